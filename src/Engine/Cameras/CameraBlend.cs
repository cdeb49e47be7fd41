namespace ClinicRounds.Engine;

public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, HardIn, HardOut, Linear, Custom }

/// <summary>How the camera brain moves from one virtual camera to the next.</summary>
public sealed class CameraBlend
{
    public CameraBlendStyle Style = CameraBlendStyle.EaseInOut;
    /// <summary>Seconds; 0 or less cuts.</summary>
    public float Duration = 2f;
    /// <summary>For <see cref="CameraBlendStyle.Custom"/>: weight (0 = old camera, 1 = new) over normalised time 0..1. Without it the blend is linear.</summary>
    public AnimationCurve? Curve;

    public CameraBlend() { }

    public CameraBlend(CameraBlendStyle style, float duration, AnimationCurve? curve = null)
    {
        Style = style;
        Duration = duration;
        Curve = curve;
    }

    public bool IsCut => Style == CameraBlendStyle.Cut || !(Duration > 0f);

    /// <summary>Weight of the new camera at normalised time <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        if (IsCut) return 1f;
        t = Mathf.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            // Slow start, arriving at full speed.
            CameraBlendStyle.EaseIn => t * t * (2f - t),
            // Leaving at full speed, settling slowly.
            CameraBlendStyle.EaseOut => t * (1f + t - t * t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            CameraBlendStyle.Custom => Curve is { Keys.Count: > 0 } c ? c.Evaluate(t) : t,
            _ => t,
        };
    }

    public CameraBlend Clone() => new(Style, Duration, Curve);

    /// <summary>This blend, set to <paramref name="other"/>'s style, length and curve.</summary>
    public CameraBlend CopyFrom(CameraBlend other)
    {
        (Style, Duration, Curve) = (other.Style, other.Duration, other.Curve);
        return this;
    }

    public override string ToString() => $"{Style} {Duration:0.##}s";
}
