namespace ClinicRounds.Engine;

/// <summary>
/// A stretch of a track: when it plays (seconds into the sequence) and how long its weight takes to rise and
/// fall, plus the fields of its kind. A track type names its clip type; the file's clip keys set its public fields.
/// </summary>
public class SequenceClip
{
    public double Start;
    public double Duration;
    public double EaseIn;
    public double EaseOut;

    public double End => Start + Duration;

    /// <summary>Whether <paramref name="time"/> falls inside the clip (its end belongs to what follows).</summary>
    public bool Contains(double time) => time >= Start && time < End;

    /// <summary>0 outside the clip, 1 inside, rising linearly over the ease-in and falling over the ease-out.</summary>
    public float WeightAt(double time)
    {
        if (!Contains(time)) return 0f;
        double local = time - Start, w = 1;
        if (EaseIn > 0 && local < EaseIn) w = local / EaseIn;
        double left = End - time;
        if (EaseOut > 0 && left < EaseOut) w = Math.Min(w, left / EaseOut);
        return (float)w;
    }

    /// <summary>The clip's runtime node, made when a sequence starts playing; by default one without behaviour.</summary>
    public virtual PlayableNode CreatePlayable(PlayableGraph graph, SceneObject owner) => new(graph, null, 0);

    /// <summary>A problem with the clip's own fields that the file cannot show by type alone, or null.</summary>
    protected internal virtual string? Check() => null;
}
