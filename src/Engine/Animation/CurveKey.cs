namespace ClinicRounds.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes arriving and leaving.</summary>
public sealed class CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey() { }

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
