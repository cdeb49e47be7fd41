namespace ClinicRounds.Engine;

/// <summary>A named clip of an animator controller: tracks, a length, looping, and the state that follows a one-shot.</summary>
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
            float end = 0f;
            foreach (var t in Tracks) if (t.Keys.Count > 0) end = MathF.Max(end, t.Keys[^1].Time);
            return end;
        }
    }
}
