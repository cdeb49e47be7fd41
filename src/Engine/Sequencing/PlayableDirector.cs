namespace ClinicRounds.Engine;

public enum PlayState { Stopped, Playing, Paused }

/// <summary>What a director does when its sequence reaches the end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Evaluate the last frame, then stop (<see cref="PlayableDirector.Stopped"/> and <c>OnStopped</c> run).</summary>
    None,
    /// <summary>Keep evaluating the last frame until stopped or given another sequence.</summary>
    Hold,
}

/// <summary>
/// Plays a <see cref="SequenceAsset"/> in the scene: binds its tracks when it starts, then, in its own place in
/// the frame (after routines, before the animators), advances by the scaled delta and evaluates it once.
/// Setting <see cref="Time"/> jumps (a skip sets it near the end): the signals jumped over run in order, the sounds do not.
/// </summary>
public sealed class PlayableDirector : GameScript
{
    /// <summary>The sequence <see cref="Play()"/> plays.</summary>
    public SequenceAsset? Playable;
    public bool PlayOnAwake;
    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.None;
    /// <summary>Runs after the sequence stopped, by reaching its end or by <see cref="Stop"/>.</summary>
    public EventHook OnStopped = new();

    /// <summary>Code's side of <see cref="OnStopped"/>, run before it.</summary>
    public event Action<PlayableDirector>? Stopped;

    PlayableGraph? _graph;
    double _time;
    double _duration = -1;
    bool _fresh, _jumped;

    internal override EnginePass Pass => EnginePass.Sequencer;

    public DirectorWrapMode WrapMode { get => ExtrapolationMode; set => ExtrapolationMode = value; }
    public PlayState State { get; private set; }
    /// <summary>The playing sequence's bound tracks; null while stopped.</summary>
    public PlayableGraph? Graph => _graph;
    /// <summary>The sequence playing or paused, else <see cref="Playable"/>.</summary>
    public SequenceAsset? Asset => _graph?.Asset ?? Playable;

    /// <summary>Seconds into the sequence. Setting it jumps there (kept within 0..<see cref="Duration"/>), evaluated in the next sequencer pass.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Math.Max(0, Duration));
            _jumped = true;
        }
    }

    /// <summary>The sequence's length in seconds; setting it shortens or lengthens this playing only (until the next <see cref="Play()"/>).</summary>
    public double Duration
    {
        get => _duration >= 0 ? _duration : Asset?.Duration ?? 0;
        set => _duration = double.IsFinite(value) && value >= 0 ? value : -1;
    }

    public void Play() => Play(Playable);

    /// <summary>Starts <paramref name="asset"/> from its beginning (a paused one carries on). Null is logged and changes nothing.</summary>
    public void Play(SequenceAsset? asset)
    {
        if (asset == null) { Log.Error($"{SceneObject.Path}: PlayableDirector.Play: no sequence to play"); return; }
        if (State == PlayState.Paused && _graph != null && _graph.Asset == asset) { State = PlayState.Playing; return; }
        _graph = null;
        _duration = -1;
        Playable = asset;
        var graph = PlayableGraph.Build(this, asset);
        _graph = graph;
        _time = 0;
        _fresh = true;
        _jumped = false;
        State = PlayState.Playing;
    }

    public void Pause() { if (State == PlayState.Playing) State = PlayState.Paused; }

    public void Resume() { if (State == PlayState.Paused) State = PlayState.Playing; }

    /// <summary>Ends the sequence where it is; the stopped event and hook run. Stopping a stopped director does nothing.</summary>
    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        _graph = null;
        _time = 0;
        _duration = -1;
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"{this}.Stopped"); }
        OnStopped?.Invoke();
    }

    /// <summary>Evaluates the sequence at <see cref="Time"/> now, outside the frame's pass.</summary>
    public void Evaluate()
    {
        if (_graph == null) return;
        _graph.MoveTo(_time, continuous: !_jumped);
        _jumped = false;
        _graph.Evaluate();
    }

    internal override void EngineStep()
    {
        if (_graph == null) return;
        if (State == PlayState.Paused)
        {
            if (_jumped) Evaluate();
            return;
        }
        if (!_fresh && !_jumped) _time += World?.Clock.DeltaTime ?? 0;
        _fresh = false;
        double end = Duration;
        if (_time < end) { Evaluate(); return; }
        _time = end;
        Evaluate();
        if (ExtrapolationMode == DirectorWrapMode.None && _graph != null && State == PlayState.Playing && _time >= Duration) Stop();
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake && Playable != null && State == PlayState.Stopped) Play();
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _graph = null;
        State = PlayState.Stopped;
        _time = 0;
        _duration = -1;
        Stopped = null;
    }
}
