namespace ClinicRounds.Engine;

/// <summary>Wait this many seconds of scaled time: a time scale of 0 holds it.</summary>
public sealed class WaitSeconds
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait this many seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Wait one frame. Yielding null does the same.</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
}
