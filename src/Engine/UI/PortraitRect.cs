using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Where an element goes when its canvas lays out for a window taller than wide (<see cref="Canvas.PortraitLayout"/>):
/// each value given here replaces the one of the element's <see cref="UIRect"/>; values left out keep it.
/// </summary>
public sealed class PortraitRect : Component
{
    public Vector2? AnchorMin;
    public Vector2? AnchorMax;
    public Vector2? Pivot;
    public Vector2? AnchoredPosition;
    public Vector2? SizeDelta;
    /// <summary>Grows the element and everything in it (sizes, offsets, text) about its anchor: a control sized for
    /// a wide window reads small across a narrow one.</summary>
    public float? Scale;

    /// <summary>The element's rect in portrait, from its landscape placement and these changes.</summary>
    public RectF Compute(UIRect landscape, RectF parent, float scale) => UIRect.Compute(parent, scale,
        AnchorMin ?? landscape.AnchorMin, AnchorMax ?? landscape.AnchorMax, Pivot ?? landscape.Pivot,
        AnchoredPosition ?? landscape.AnchoredPosition, SizeDelta ?? landscape.SizeDelta);
}
