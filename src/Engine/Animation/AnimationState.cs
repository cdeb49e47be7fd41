namespace ClinicRounds.Engine;

/// <summary>
/// A named state of an animator controller: property tracks, and for a figure a clip or a blend tree of clips,
/// a length, looping, the state that follows a one-shot, and the behaviours told when it is entered, updated and left.
/// </summary>
public sealed class AnimationState
{
    public string Name = "";
    /// <summary>Seconds; 0 or less means the time of the last key of any track.</summary>
    public float Length;
    public bool Loop;
    /// <summary>Played when this one-shot state ends; null or empty holds the last pose.</summary>
    public string? Next;
    /// <summary>Cross-fade into <see cref="Next"/>, in seconds.</summary>
    public float NextFade;
    public float Speed = 1f;
    public List<AnimationTrack> Tracks = new();
    /// <summary>A humanoid clip this state plays (its own loop flag counts too).</summary>
    public AnimationClip? Clip;
    /// <summary>Clips mixed by parameters; always loops.</summary>
    public BlendTree? Blend;
    public List<StateMachineBehaviour> Behaviours = new();

    /// <summary>Poses bones and gives root motion.</summary>
    public bool Skeletal => Clip != null || Blend != null;

    public AnimationState() { }

    public AnimationState(string name, float length, bool loop = false, string? next = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Next = next;
    }

    public AnimationState With(params AnimationTrack[] tracks) { Tracks.AddRange(tracks); return this; }

    /// <summary>The playing length: the set one, else the last key time.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            if (Clip != null) return Clip.Duration;
            if (Blend is { Motions.Count: > 0 } b && b.Motions[0].Clip is { } first) return first.Duration;
            float end = 0f;
            foreach (var t in Tracks) if (t.Keys.Count > 0) end = MathF.Max(end, t.Keys[^1].Time);
            return end;
        }
    }
}
