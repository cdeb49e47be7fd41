namespace ClinicRounds.Engine;

/// <summary>
/// One sequence playing on one director: every track bound to its scene object, with its mixer node and the
/// clips' nodes as that mixer's inputs. Made when the director starts the sequence; evaluating it sets every
/// input's weight for the graph's time and runs each mixer, and allocates nothing.
/// </summary>
public sealed class PlayableGraph
{
    readonly struct Bound
    {
        public readonly SequenceTrack Track;
        public readonly PlayableNode Mixer;
        public readonly object? PlayerData;
        public Bound(SequenceTrack track, PlayableNode mixer, object? playerData) { Track = track; Mixer = mixer; PlayerData = playerData; }
    }

    readonly Bound[] _tracks;
    readonly SequencePaths _paths;
    readonly bool[] _faulted;
    int _count;

    public SequenceAsset Asset { get; }
    public PlayableDirector Director { get; }
    /// <summary>The time being evaluated, and the one evaluated before it.</summary>
    public double Time { get; private set; }
    public double PreviousTime { get; private set; }
    /// <summary>
    /// True when playback ran from <see cref="PreviousTime"/> to <see cref="Time"/>; false in the first evaluation and
    /// after the time was set (a jump: a skip).
    /// </summary>
    public bool Continuous { get; private set; }
    /// <summary>True in the graph's first evaluation.</summary>
    public bool FirstFrame { get; private set; } = true;

    PlayableGraph(PlayableDirector director, SequenceAsset asset, SequencePaths paths, int trackCount)
    {
        Director = director;
        Asset = asset;
        _paths = paths;
        _tracks = new Bound[trackCount];
        _faulted = new bool[trackCount];
    }

    /// <summary>Binds the asset's tracks in the director's world. A track that cannot be bound is logged (file, track, field) and left out.</summary>
    internal static PlayableGraph Build(PlayableDirector director, SequenceAsset asset)
    {
        var paths = director.World is { } w ? SequencePaths.Of(w) : new SequencePaths(Array.Empty<SceneObject>());
        var graph = new PlayableGraph(director, asset, paths, asset.Tracks.Count);
        var owner = director.SceneObject;
        foreach (var track in asset.Tracks)
        {
            try
            {
                var (_, data) = paths.Bind(track);
                var mixer = track.CreateTrackMixer(graph, owner, track.Clips.Count);
                for (int i = 0; i < track.Clips.Count && i < mixer.InputCount; i++)
                    mixer.ConnectInput(i, track.Clips[i].CreatePlayable(graph, owner));
                graph._tracks[graph._count++] = new Bound(track, mixer, data);
            }
            catch (ValueError e) { Log.Error($"{asset.File}: {track.Describe()}: {e.Message}{e.Suffix}"); }
            catch (Exception e) { Log.Error($"{asset.File}: {track.Describe()}: cannot start: {e.Message}"); }
        }
        return graph;
    }

    /// <summary>
    /// Binds a hook list written in the sequence to the scene the sequence plays in. Calls that cannot be bound
    /// are logged, naming the sequence's file, and left out.
    /// </summary>
    public EventHook BindHook(SequenceHook hook, string where)
    {
        var reader = new ValueReader(_paths, Asset.FindAsset);
        EventHook result;
        try { result = (EventHook)reader.Read(hook.Json, typeof(EventHook), null)!; }
        catch (ValueError e)
        {
            Log.Error($"{Asset.File}: {where}{e.Suffix}: {e.Message}");
            return new EventHook();
        }
        foreach (var d in reader.Deferred) Log.Error($"{Asset.File}: {where}{d.Suffix}: {d.Message}");
        return result;
    }

    /// <summary>
    /// True in the one evaluation in which playback goes forward over <paramref name="at"/>, running or jumping
    /// (a skip; a sequence skipped before its first frame jumps from its start), or lands on it (within a
    /// microsecond, so "duration − 0.1" lands on a signal written at that time). A jump backwards reaches only what
    /// it lands on. Signals use it: a skip still runs them in order.
    /// </summary>
    public bool Passed(double at)
        => FirstFrame ? at <= Time + Landing
         : Time >= PreviousTime ? PreviousTime + Landing < at && at <= Time + Landing
         : Math.Abs(at - Time) <= Landing;

    /// <summary>As <see cref="Passed"/>, but a jump reaches only what it lands on: for sounds, which a skip must not pile up.</summary>
    public bool PlayedThrough(double at)
        => Continuous ? PreviousTime + Landing < at && at <= Time + Landing : Math.Abs(at - Time) <= Landing;

    const double Landing = 1e-6;

    internal void MoveTo(double time, bool continuous)
    {
        PreviousTime = FirstFrame ? time : Time;
        Time = time;
        Continuous = continuous && !FirstFrame;
    }

    /// <summary>Sets every input's weight for <see cref="Time"/> and runs the mixers, track by track in file order.</summary>
    internal void Evaluate()
    {
        var tracks = _tracks;
        for (int t = 0; t < _count; t++)
        {
            var b = tracks[t];
            var clips = b.Track.Clips;
            var mixer = b.Mixer;
            int n = Math.Min(clips.Count, mixer.InputCount);
            for (int i = 0; i < n; i++) mixer.SetInputWeight(i, clips[i].WeightAt(Time));
            if (mixer.Behaviour is not PlayableBehaviour behaviour) continue;
            try { behaviour.ProcessFrame(mixer, b.PlayerData); }
            catch (Exception e)
            {
                // Once per track and play, so a broken mixer does not fill the log every frame.
                if (!_faulted[t]) Log.Exception(e, $"{Asset.File}: {b.Track.Describe()}");
                _faulted[t] = true;
            }
            // A hook may have stopped the director or started another sequence on it.
            if (Director.Graph != this) return;
        }
        FirstFrame = false;
    }
}
