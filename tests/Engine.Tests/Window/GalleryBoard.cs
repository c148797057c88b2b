/*
 * Draws a board of tiles as one render pass, for a picture of the engine's drawing calls. The
 * constructor paints one render target per glyph and works out the camera. Render then only reuses
 * those textures, so the tiles have to stay undisposed while a frame may still draw them. World
 * units are tiles of 0.75 by 1 with y growing downward, and CellCenter turns a column and row into
 * that space for the overlays here and for tests.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;

namespace Engine.Tests.Window;

/// <summary>
/// The world layer of the gallery: a 17 x 8 board of tiles made in code (a body and a glyph drawn
/// into render targets), a connecting line of three segments and a ring around one tile.
/// </summary>
internal sealed class GalleryBoard : IRenderPass, IDisposable
{
    public const int Columns = 17;
    public const int Rows = 8;
    public const float TileWidth = 0.75f;
    public const float TileHeight = 1f;

    /// <summary>The 34 tile glyphs: characters, circled numbers, Roman numerals, dragons and winds.</summary>
    public const string Glyphs = "一二三四五六七八九①②③④⑤⑥⑦⑧⑨ⅠⅡⅢⅣⅤⅥⅦⅧⅨ白發中東南西北";

    private readonly List<IRenderTarget> _tiles = [];

    public GalleryBoard(IBackend backend, IFont font, Rect viewport)
    {
        Viewport = viewport;
        foreach (var (glyph, index) in Glyphs.Select((g, i) => (g.ToString(), i)))
        {
            _tiles.Add(MakeTile(backend, font, glyph, index));
        }

        // Board plus a one-tile margin on each side, fitted into the viewport.
        float worldWidth = (Columns + 2) * TileWidth;
        float worldHeight = (Rows + 2) * TileHeight;
        // The value is half the visible world height, so the larger need wins. For an 820 x 720
        // viewport the height needs 10 / 2 = 5 and the width needs 7.125 * 720 / 820, about 6.26,
        // so the width decides.
        float ortho = Math.Max(worldHeight / 2f, worldWidth / 2f * viewport.Height / viewport.Width);
        View = new WorldView(new Vector2(Columns * TileWidth / 2f, Rows * TileHeight / 2f), ortho, viewport);
    }

    public int Order => 0;

    public Rect Viewport { get; }

    public WorldView View { get; }

    /// <summary>One tile picture, for the UI's image sample.</summary>
    public ITexture SampleTile => _tiles[31].Texture;

    public static Vector2 CellCenter(int column, int row) => new((column + 0.5f) * TileWidth, (row + 0.5f) * TileHeight);

    public void Render(IBackend backend)
    {
        // The background is placed in screen coordinates, so it is drawn before BeginWorld
        // switches to the board's view.
        backend.DrawRectangle(Viewport, Color.FromBytes(22, 84, 52));
        backend.BeginWorld(View);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                // The 136 cells run through the 34 tiles exactly four times. Column 4 of row 2
                // gives 38 % 34 = 4, the fifth glyph.
                var texture = _tiles[((row * Columns) + column) % _tiles.Count].Texture;
                bool selected = column == 4 && row == 2;
                // Flipping both axes equals a half turn, and the last cell, 135 % 34 = 33, shows
                // it on the last glyph.
                bool upsideDown = column == 16 && row == 7;
                backend.DrawSprite(new SpriteDraw(
                    texture,
                    new Rect(0, 0, texture.Width, texture.Height),
                    new Vector2(column * TileWidth, row * TileHeight),
                    new Vector2(TileWidth, TileHeight),
                    Vector2.Zero,
                    0f,
                    selected ? Color.FromBytes(255, 236, 120) : Color.White,
                    FlipX: upsideDown,
                    FlipY: upsideDown));
            }
        }

        // A route of three segments leaving the board through the top margin.
        ReadOnlySpan<Vector2> route =
        [
            CellCenter(2, 1),
            new Vector2(CellCenter(2, 1).X, -0.5f),
            new Vector2(CellCenter(9, 0).X, -0.5f),
            CellCenter(9, 0),
        ];
        backend.DrawLineStrip(route, 0.06f, 0.18f, Color.FromBytes(255, 170, 40), Color.FromBytes(230, 40, 40), closed: false);
        // A radius of 0.62 nearly reaches the tile's corners, which lie 0.625 from its centre.
        backend.DrawRing(CellCenter(12, 5), 0.62f, 0.08f, Color.FromBytes(40, 220, 255), 48);
        backend.EndWorld();
    }

    public void Dispose()
    {
        // The board owns its render targets, SampleTile's texture included; the font stays with
        // the caller.
        foreach (var tile in _tiles)
        {
            tile.Dispose();
        }
    }

    private static IRenderTarget MakeTile(IBackend backend, IFont font, string glyph, int index)
    {
        // Integer division splits the glyphs into nines: 0-8, 9-17, 18-26, and the last seven,
        // 27-33, take the default.
        var suitColor = (index / 9) switch
        {
            0 => Color.FromBytes(180, 30, 30),
            1 => Color.FromBytes(30, 70, 170),
            2 => Color.FromBytes(20, 120, 60),
            _ => Color.FromBytes(30, 30, 30),
        };
        var target = backend.CreateRenderTarget(96, 128);
        backend.BeginRenderTarget(target, Color.Clear);
        backend.DrawRectangle(new Rect(2, 2, 92, 124), Color.FromBytes(120, 100, 70));
        backend.DrawRectangle(new Rect(4, 4, 86, 116), Color.FromBytes(250, 246, 232));
        backend.DrawRectangle(new Rect(4, 110, 86, 10), Color.FromBytes(210, 200, 175));
        var size = backend.MeasureText(font, glyph, 72, 0);
        // Centres the glyph at (47, 57), the middle of the light face above the strip that starts
        // at y 110.
        backend.DrawText(font, glyph, new Vector2((94 - size.X) / 2f, (114 - size.Y) / 2f), 72, 0, suitColor);
        backend.EndRenderTarget();
        return target;
    }
}
