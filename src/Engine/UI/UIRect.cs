using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Placement of a UI element inside its parent's rect. Everything is measured from the parent's TOP-LEFT
/// corner with y growing DOWN: anchors (0,0) = parent's top-left, (1,1) = bottom-right. The element's
/// pivot sits at the anchor reference point (between the anchor corners, by the pivot) plus
/// <see cref="AnchoredPosition"/>; its size is the span between the anchors plus <see cref="SizeDelta"/>.
/// Offsets and sizes are reference pixels (the canvas scales them).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Window pixels, origin top-left, refreshed by the layout pass.</summary>
    public RectF ScreenRect { get; internal set; }
    /// <summary>The frame of the layout pass that last placed this element; stale when it was not reached (inactive).</summary>
    public long LayoutFrame { get; internal set; } = -1;

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
    }

    /// <summary>Places the element inside <paramref name="parent"/> at canvas scale <paramref name="scale"/>.</summary>
    public RectF Compute(RectF parent, float scale) => Compute(parent, scale, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    internal static RectF Compute(RectF parent, float scale, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ay0 = parent.Y + anchorMin.Y * parent.Height;
        float ax1 = parent.X + anchorMax.X * parent.Width, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + sizeDelta.X * scale, h = ay1 - ay0 + sizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
    }
}
