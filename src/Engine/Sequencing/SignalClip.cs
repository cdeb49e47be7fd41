namespace ClinicRounds.Engine;

/// <summary>A clip of a <see cref="SignalTrack"/>: its hook runs once when playback passes its start.</summary>
public sealed class SignalClip : SequenceClip
{
    public SequenceHook? Hook;

    protected internal override string? Check()
        => Hook == null || Hook.CallCount == 0 ? "hook: a Signal clip needs a list of calls" : null;
}
