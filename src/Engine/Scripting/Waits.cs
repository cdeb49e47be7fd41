namespace ClinicRounds.Engine;

/// <summary>
/// Wait this many seconds of scaled time: a time scale of 0 holds it. The length is read when the wait is yielded,
/// so a routine that keeps one may set a new length (<see cref="For"/>) before each yield instead of making a new wait.
/// </summary>
public sealed class WaitSeconds
{
    public float Seconds { get; private set; }
    public WaitSeconds(float seconds) { Seconds = seconds; }

    /// <summary>This wait, now <paramref name="seconds"/> long.</summary>
    public WaitSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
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
