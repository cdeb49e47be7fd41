namespace ClinicRounds.Engine;

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn over its rect, optionally partly filled (progress bars, radial timers).</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public ImageFillMethod FillMethod = ImageFillMethod.None;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool RaycastTarget = true;
    public bool PreserveAspect;

    float _fill = 1f;

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
