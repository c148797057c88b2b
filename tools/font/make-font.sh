#!/usr/bin/env bash
# Builds the game's font: a subset of WenQuanYi Micro Hei (Apache-2.0) from the Debian package
# fonts-wqy-microhei, reduced to the code points the game draws, written as a plain .ttf
# (Raylib cannot read .ttc collections) together with its licence.
#
# Needs: apt-get (to fetch the package), dpkg-deb, and Python 3 with fontTools
# (Debian: apt-get install -y python3-fonttools).
set -euo pipefail
cd "$(dirname "$0")"
root="$(cd ../.. && pwd)"
out="$root/app/assets/Fonts"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Debian's fontTools lives in the system interpreter, which a pyenv shim may hide.
python=python3
if [ -x /usr/bin/python3 ] && /usr/bin/python3 -c 'import fontTools' 2>/dev/null; then
  python=/usr/bin/python3
fi
"$python" -c 'import fontTools' || { echo "fontTools is missing: apt-get install -y python3-fonttools" >&2; exit 1; }

(cd "$work" && apt-get download fonts-wqy-microhei >/dev/null)
dpkg-deb -x "$work"/fonts-wqy-microhei_*.deb "$work/pkg"
ttc="$(find "$work/pkg" -name 'wqy-microhei.ttc' | head -n 1)"
[ -n "$ttc" ] || { echo "wqy-microhei.ttc not found in the package" >&2; exit 1; }

mkdir -p "$out"
"$python" "$(pwd)/subset.py" "$ttc" "$out/WenQuanYiMicroHei-Subset.ttf" "$(pwd)/extra-text.txt"

{
  echo "WenQuanYiMicroHei-Subset.ttf is a subset of WenQuanYi Micro Hei 0.2.0-beta"
  echo "(first face of wqy-microhei.ttc), taken from the Debian package fonts-wqy-microhei"
  echo "by tools/font/make-font.sh. The font is used here under the Apache License 2.0."
  echo "Changes: reduced to the code points listed in tools/font/subset.py and extra-text.txt,"
  echo "hinting removed, and the outline of U+2164 (ROMAN NUMERAL FIVE), empty in the original,"
  echo "rebuilt from the V of U+2165."
  echo
  echo "----- Debian copyright file of fonts-wqy-microhei -----"
  cat "$work/pkg/usr/share/doc/fonts-wqy-microhei/copyright"
  if [ -f /usr/share/common-licenses/Apache-2.0 ]; then
    echo
    echo "----- Apache License 2.0 -----"
    cat /usr/share/common-licenses/Apache-2.0
  fi
} > "$out/LICENSE"

ls -l "$out"
