/*
 * Value type that carries a placed element's bounds through layout, clipping and hit testing, with
 * the far edges worked out from position and size on demand.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public struct RectF : IEquatable<RectF>
{
    /// <summary>
    /// Negative sizes are stored as given; with a zero or negative Width or Height, Contains is
    /// false for every point.
    /// </summary>
    public float X, Y, Width, Height;

    public RectF(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public readonly float Right => X + Width;
    public readonly float Bottom => Y + Height;
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>Left and top edges inclusive, right and bottom exclusive, so touching rects never both claim a point.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public readonly RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        // Rects that don't overlap give a zero size, not a negative one: X spans 0..10 and 20..25
        // give x0 = 20, x1 = 10, so width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Exact float comparison with no tolerance; the operators and the object overload rely on it.
    /// </summary>
    public readonly bool Equals(RectF o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(RectF a, RectF b) => a.Equals(b);
    public static bool operator !=(RectF a, RectF b) => !a.Equals(b);
    public override readonly string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}x{Height:0.##})";
}
