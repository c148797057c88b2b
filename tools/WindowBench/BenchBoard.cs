/*
 * Gives the benchmark a steady drawing load that looks like a tile board. The constructor draws
 * one texture per glyph and works out a view that fits the board into the viewport; Render then
 * only places those textures, plus a line and a ring, so the cost of drawing text is paid once.
 * The render targets belong to this object and are freed by Dispose.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;

namespace WindowBench;

/// <summary>A 17 x 8 board of glyph tiles drawn into render targets, with a connecting line and a ring.</summary>
internal sealed class BenchBoard : IRenderPass, IDisposable
{
    private const int Columns = 17;
    private const int Rows = 8;
    private const float TileWidth = 0.75f;
    /// <summary>
    /// These 34 glyphs fill two rows of 17, so the 136 cells show each glyph four times.
    /// </summary>
    private const string Glyphs = "一二三四五六七八九①②③④⑤⑥⑦⑧⑨ⅠⅡⅢⅣⅤⅥⅦⅧⅨ白發中東南西北";

    private readonly List<IRenderTarget> _tiles = [];
    private readonly WorldView _view;
    private readonly Rect _viewport;

    public BenchBoard(IBackend backend, IFont font, Rect viewport)
    {
        _viewport = viewport;
        foreach (char glyph in Glyphs)
        {
            // 96 x 128 has the same 3:4 shape as a cell of 0.75 x 1, so the glyphs are not
            // distorted.
            var target = backend.CreateRenderTarget(96, 128);
            backend.BeginRenderTarget(target, Color.Clear);
            backend.DrawRectangle(new Rect(2, 2, 92, 124), Color.FromBytes(120, 100, 70));
            backend.DrawRectangle(new Rect(4, 4, 86, 116), Color.FromBytes(250, 246, 232));
            var size = backend.MeasureText(font, glyph.ToString(), 72, 0);
            // The face spans x from 4 to 90, so its middle is 47, half of 94.
            backend.DrawText(font, glyph.ToString(), new Vector2((94 - size.X) / 2f, (114 - size.Y) / 2f), 72, 0, Color.FromBytes(150, 30, 30));
            backend.EndRenderTarget();
            _tiles.Add(target);
        }

        // Takes the larger of the half heights needed for rows and for columns, with one spare
        // cell on each side. For 820 x 720 that is max(5, 6.26), so the width decides.
        float ortho = Math.Max((Rows + 2) / 2f, (Columns + 2) * TileWidth / 2f * viewport.Height / viewport.Width);
        _view = new WorldView(new Vector2(Columns * TileWidth / 2f, Rows / 2f), ortho, viewport);
    }

    public int Order => 0;

    public void Render(IBackend backend)
    {
        backend.DrawRectangle(_viewport, Color.FromBytes(22, 84, 52));
        backend.BeginWorld(_view);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var texture = _tiles[((row * Columns) + column) % _tiles.Count].Texture;
                backend.DrawSprite(new SpriteDraw(texture, new Rect(0, 0, texture.Width, texture.Height),
                    new Vector2(column * TileWidth, row), new Vector2(TileWidth, 1f), Vector2.Zero, 0f, Color.White));
            }
        }

        // World units: the route leaves the board by half a row, at y = -0.5, and comes back seven
        // columns further on.
        ReadOnlySpan<Vector2> route = [new(1.9f, 1.5f), new(1.9f, -0.5f), new(7.1f, -0.5f), new(7.1f, 0.5f)];
        backend.DrawLineStrip(route, 0.06f, 0.18f, Color.FromBytes(255, 170, 40), Color.FromBytes(230, 40, 40), closed: false);
        backend.DrawRing(new Vector2(9.4f, 5.5f), 0.62f, 0.08f, Color.FromBytes(40, 220, 255), 48);
        backend.EndWorld();
    }

    public void Dispose()
    {
        foreach (var tile in _tiles)
        {
            tile.Dispose();
        }
    }
}
