namespace ClinicRounds.Engine;

/// <summary>
/// A clip of an <see cref="AnimatorTrack"/>: either a state the bound animator plays when the clip begins
/// (cross-faded over the ease-in), or a path of keys the bound object follows while the clip plays.
/// </summary>
public sealed class AnimatorClip : SequenceClip
{
    /// <summary>A state of the bound object's animator.</summary>
    public string? State;
    /// <summary>
    /// Rows of [t, x, y, z, yawDeg, pitchDeg]: world position and heading, t seconds after the clip's start, in
    /// rising order. Between two keys the place moves linearly and the heading turns the short way; before the
    /// first key and after the last the object holds that key.
    /// </summary>
    public float[][]? Keys;

    protected internal override string? Check()
    {
        if ((State == null) == (Keys == null)) return "an Animation clip has either \"state\" or \"keys\"";
        if (State != null) return State.Length == 0 ? "state: the name is empty" : null;
        if (Keys!.Length == 0) return "keys: the path has no keys";
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i] == null || Keys[i].Length != 6) return $"keys[{i}]: a key reads [t, x, y, z, yawDeg, pitchDeg]";
            if (i > 0 && Keys[i][0] < Keys[i - 1][0]) return $"keys[{i}]: time {Keys[i][0]} comes before the key above it ({Keys[i - 1][0]})";
        }
        return null;
    }
}
