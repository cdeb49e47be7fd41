namespace ClinicRounds.Engine;

/// <summary>
/// One line of a sequence: clips of one kind acting on one bound scene object. The engine's kinds are
/// <see cref="ActivationTrack"/>, <see cref="AnimatorTrack"/>, <see cref="AudioTrack"/> and <see cref="SignalTrack"/>;
/// a game adds its own by deriving from this class (found by class name, as scripts are). When a sequence
/// starts, the track makes a mixer node with one input per clip; every evaluated frame the engine sets each
/// input's weight and hands the mixer's behaviour the node and the bound object.
/// </summary>
public abstract class SequenceTrack
{
    /// <summary>The bound object's scene path, from the scene's roots ("/HUD/Story/Subtitles").</summary>
    public string Bind = "";
    public readonly List<SequenceClip> Clips = new();

    /// <summary>The track's place in its file and its type as written there, for messages.</summary>
    public int Index { get; internal set; }
    public string TypeName { get; internal set; } = "";

    /// <summary>The clip type whose fields the file's clips set.</summary>
    public virtual Type ClipType => typeof(SequenceClip);

    /// <summary>
    /// The component the mixer is handed from the bound object; null hands the object itself. A bound object
    /// without it hands the object, so the mixer can tell and do nothing.
    /// </summary>
    public virtual Type? BindingType => null;

    /// <summary>False for tracks that need no bound object (signals name their own targets).</summary>
    public virtual bool NeedsBinding => true;

    /// <summary>The track's mixer node, with <paramref name="inputCount"/> inputs, one per clip in order.</summary>
    public virtual PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) => new(graph, null, inputCount);

    /// <summary>What is wrong with the object the track is bound to in a scene (checked before play); by default, a missing <see cref="BindingType"/>.</summary>
    protected internal virtual IEnumerable<string> CheckBinding(SceneObject bound)
    {
        if (BindingType is { } wanted && bound.GetComponent(wanted) == null)
            yield return $"bind: '{bound.Path}' has no {wanted.Name}, which {TypeName} tracks act on";
    }

    /// <summary>Where messages point: "track 2 (SubtitleTrack on '/HUD/Story/Subtitles')".</summary>
    public string Describe() => Bind.Length > 0 ? $"track {Index} ({TypeName} on '{Bind}')" : $"track {Index} ({TypeName})";
}
