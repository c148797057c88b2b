"""Writes the first face of a .ttc collection as a .ttf reduced to the game's code points.

usage: subset.py <input.ttc> <output.ttf> <extra-text.txt>
"""
import copy
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection
from fontTools.ttLib.tables._g_l_y_f import GlyphCoordinates

RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1 Supplement
    (0x0100, 0x017F),  # Latin Extended-A
    (0x2000, 0x206F),  # General Punctuation
    (0x2190, 0x21FF),  # Arrows
    (0x2200, 0x22FF),  # Mathematical Operators
    (0x2308, 0x230B),  # floor and ceiling brackets
    (0x2160, 0x216F),  # Roman numerals (tile glyphs)
    (0x2460, 0x2473),  # circled numbers (tile glyphs)
    (0x25A0, 0x25FF),  # Geometric Shapes
    (0x3000, 0x303F),  # CJK Symbols and Punctuation (ideographic space, brackets)
    (0x3040, 0x309F),  # Hiragana
    (0x30A0, 0x30FF),  # Katakana
    (0xFF01, 0xFF5E),  # full-width ASCII forms
]

# Ideographs of the tile glyph table.
TILE_GLYPHS = "一二三四五六七八九白發中東南西北"


def rebuild_roman_five(font) -> None:
    """The face ships an empty outline for U+2164 (Roman numeral five); make it from the V of U+2165."""
    cmap = font.getBestCmap()
    glyf = font["glyf"]
    five, six = glyf[cmap[0x2164]], glyf[cmap[0x2165]]
    if five.numberOfContours != 0:
        return
    # U+2165 is V followed by I; the V is the contour that starts furthest left.
    starts = [0] + [e + 1 for e in six.endPtsOfContours[:-1]]
    contours = [(s, e) for s, e in zip(starts, six.endPtsOfContours)]
    first, last = min(contours, key=lambda c: min(six.coordinates[i][0] for i in range(c[0], c[1] + 1)))
    points = [six.coordinates[i] for i in range(first, last + 1)]
    advance = font["hmtx"][cmap[0x2164]][0]
    shift = advance // 2 - (min(x for x, _ in points) + max(x for x, _ in points)) // 2
    glyph = copy.deepcopy(six)
    glyph.coordinates = GlyphCoordinates([(x + shift, y) for x, y in points])
    glyph.flags = bytearray(six.flags[first:last + 1])
    glyph.endPtsOfContours = [last - first]
    glyph.numberOfContours = 1
    glyph.recalcBounds(glyf)
    glyf[cmap[0x2164]] = glyph
    font["hmtx"][cmap[0x2164]] = (advance, glyph.xMin)


def main() -> None:
    source, target, extra_path = sys.argv[1:4]
    with open(extra_path, encoding="utf-8") as f:
        extra = "".join(line for line in f if not line.startswith("#"))

    codepoints = set()
    for first, last in RANGES:
        codepoints.update(range(first, last + 1))
    codepoints.update(ord(c) for c in TILE_GLYPHS + extra if not c.isspace())

    font = TTCollection(source).fonts[0]
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(codepoints))
    subsetter.subset(font)
    rebuild_roman_five(font)
    font.save(target)

    kept = set(font.getBestCmap().keys())
    missing = [c for c in TILE_GLYPHS + extra if not c.isspace() and ord(c) not in kept]
    empty = [chr(c) for c in range(0x2160, 0x2169) if font["glyf"][font.getBestCmap()[c]].numberOfContours == 0]
    if missing or empty:
        sys.exit("the font lacks: " + "".join(missing + empty))
    print(f"{target}: {len(kept)} code points")


if __name__ == "__main__":
    main()
