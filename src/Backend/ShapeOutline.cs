using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Backend;

/// <summary>
/// Convex outlines of UI shapes as point lists, counter-clockwise on screen as a triangle fan wants, and their
/// cut to a rect. A partly filled bar is drawn as its cut outline rather than under a scissor: changing the
/// scissor flushes the draw batch, and the first flush after the 3D view makes the main thread wait for the
/// rasteriser to finish that view.
/// </summary>
internal static class ShapeOutline
{
    /// <summary>Points a rounded rect with <paramref name="segments"/> per corner needs, before and after a cut.</summary>
    public static int Capacity(int segments) => 4 * (segments + 1) + 4;

    /// <summary>Writes the outline of a rect with corners of <paramref name="radius"/> (clamped to half its short side); returns the count.</summary>
    public static int RoundedRect(RectF r, float radius, int segments, Span<Vector2> into)
    {
        float rad = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        segments = Math.Max(1, segments);
        int n = 0;
        // Screen y points down, so turning through negative angles goes counter-clockwise on screen.
        n = Corner(into, n, r.Right - rad, r.Y + rad, rad, 0f, segments);
        n = Corner(into, n, r.X + rad, r.Y + rad, rad, -MathF.PI * 0.5f, segments);
        n = Corner(into, n, r.X + rad, r.Bottom - rad, rad, -MathF.PI, segments);
        return Corner(into, n, r.Right - rad, r.Bottom - rad, rad, -MathF.PI * 1.5f, segments);
    }

    static int Corner(Span<Vector2> into, int n, float cx, float cy, float rad, float from, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = from - i * (MathF.PI * 0.5f) / segments;
            into[n++] = new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
        }
        return n;
    }

    /// <summary>Cuts the convex outline in <paramref name="poly"/> to <paramref name="clip"/> in place (with <paramref name="scratch"/> as room); returns the new count.</summary>
    public static int Clip(Span<Vector2> poly, int count, RectF clip, Span<Vector2> scratch)
    {
        count = Edge(poly, count, scratch, 0, clip.X, keepAbove: true);
        count = Edge(scratch, count, poly, 0, clip.Right, keepAbove: false);
        count = Edge(poly, count, scratch, 1, clip.Y, keepAbove: true);
        count = Edge(scratch, count, poly, 1, clip.Bottom, keepAbove: false);
        return count;
    }

    /// <summary>One side of the cut: keeps what lies on the kept side of the line where the axis equals <paramref name="at"/>.</summary>
    static int Edge(ReadOnlySpan<Vector2> src, int count, Span<Vector2> dst, int axis, float at, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            float da = (axis == 0 ? a.X : a.Y) - at, db = (axis == 0 ? b.X : b.Y) - at;
            if (!keepAbove) { da = -da; db = -db; }
            if (da >= 0) dst[n++] = a;
            if ((da >= 0) != (db >= 0)) dst[n++] = a + (b - a) * (da / (da - db));
        }
        return n;
    }
}
