using System.Numerics;
using Engine.Backend;

namespace Engine.Raylib;

using DrawMode = Raylib_cs.DrawMode;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>
/// Polylines whose width and colour run linearly from start to end values by length along the
/// line; every segment is a quad with per-corner colours and the joints are rounded so bends close.
/// </summary>
internal static class LineStripRenderer
{
    /// <summary>Draws the strip in the current coordinate space.</summary>
    internal static void Draw(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed)
    {
        float total = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }

        if (total <= 0f)
        {
            return;
        }

        float along = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1];
            Vector2 b = points[i];
            float length = Vector2.Distance(a, b);
            if (length <= 0f)
            {
                continue;
            }

            float t0 = along / total;
            along += length;
            float t1 = along / total;
            float w0 = Math.Max(0f, float.Lerp(startWidth, endWidth, t0)) / 2f;
            float w1 = Math.Max(0f, float.Lerp(startWidth, endWidth, t1)) / 2f;
            var c0 = Color.Lerp(startColor, endColor, t0).ToNative();
            var c1 = Color.Lerp(startColor, endColor, t1).ToNative();
            Vector2 normal = new Vector2(-(b.Y - a.Y), b.X - a.X) / length;
            Quad(a + (normal * w0), a - (normal * w0), b - (normal * w1), b + (normal * w1), c0, c0, c1, c1);
            if (i < points.Length - 1 || closed)
            {
                Rl.DrawCircleV(b, w1, c1);
            }
        }
    }

    private static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Raylib_cs.Color c0, Raylib_cs.Color c1, Raylib_cs.Color c2, Raylib_cs.Color c3)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Triangle(p0, p1, p2, c0, c1, c2);
        Triangle(p0, p2, p3, c0, c2, c3);
        Rlgl.End();
    }

    // The batch culls back faces, so each triangle is emitted in the winding the renderer keeps
    // (clockwise in y-down coordinates) whatever the direction of the segment.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc)
    {
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
