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
    public RectF Compute(RectF parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * scale, h = ay1 - ay0 + SizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * scale;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}
