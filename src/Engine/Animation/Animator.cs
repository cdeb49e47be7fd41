using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Plays the states of its controller by name and holds bool, float and int parameters. Tracks drive the
/// objects under this one by their child paths. Setting <see cref="Controller"/> starts the new controller
/// at its default state with its default parameters.
/// </summary>
public class Animator : GameScript
{
    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;
    /// <summary>Plays on unscaled time, so a paused game (time scale 0) still animates.</summary>
    public bool UnscaledTime;

    /// <summary>Called with the state's name whenever a state starts.</summary>
    public EventHook<string> StateEntered = new();

    struct Param
    {
        public AnimatorParameterType Type;
        public bool B;
        public float F;
        public int I;

        public readonly float Number => Type switch { AnimatorParameterType.Bool => B ? 1f : 0f, AnimatorParameterType.Int => I, _ => F };
    }

    struct FadeFrom
    {
        public Vector3 Vector;
        public Quaternion Rotation;
        public Color Color;
    }

    AnimatorController? _controller;
    bool _restartPending;
    Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    HashSet<string> _warned = new(StringComparer.Ordinal);

    AnimationState? _state;
    float _time;
    bool _finished;
    float _fadeLength, _fadeTime;

    Transform?[] _targets = Array.Empty<Transform?>();
    MeshRenderer?[] _renderers = Array.Empty<MeshRenderer?>();
    FadeFrom[] _from = Array.Empty<FadeFrom>();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            // Before the object is alive its children may not exist yet; start once it is enabled.
            if (IsActiveAndEnabled) Restart();
            else _restartPending = true;
        }
    }

    /// <summary>Name of the state playing (or holding its last pose), or null.</summary>
    public string? CurrentState => _state?.Name;
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;
    /// <summary>0 at the start of the current state, 1 at its end (a looping state wraps back to 0).</summary>
    public float NormalizedTime { get { float d = _state?.Duration ?? 0; return d > 0 ? _time / d : 1f; } }
    /// <summary>False once a one-shot state without a next state has reached its end.</summary>
    public bool IsPlaying => _state != null && !_finished;
    public bool IsInTransition => _fadeLength > 0;
    public bool IsInState(string state) => _state != null && _state.Name == state;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        // A copy starts its controller afresh, with parameters of its own.
        _params = new Dictionary<string, Param>(StringComparer.Ordinal);
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _state = null;
        _fadeLength = 0;
        _restartPending = _controller != null;
    }

    protected internal override void OnEnable()
    {
        if (_restartPending || (_state == null && _controller != null)) Restart();
    }

    /// <summary>Starts the current controller afresh: default parameters, default state.</summary>
    void Restart()
    {
        _restartPending = false;
        _params.Clear();
        _state = null;
        _fadeLength = 0;
        if (_controller == null) return;
        foreach (var p in _controller.Parameters)
            _params[p.Name] = new Param { Type = p.Type, B = p.DefaultBool, F = p.DefaultFloat, I = p.DefaultInt };
        if (_controller.Default is { } d) Enter(d, 0f, 0f);
    }

    /// <summary>Starts a state; the state already playing goes on undisturbed.</summary>
    public void Play(string state)
    {
        if (_state != null && _state.Name == state) return;
        if (Resolve(state) is { } s) Enter(s, 0f, 0f);
    }

    /// <summary>Starts a state at a point of its length (0..1), even when it is the one playing.</summary>
    public void Play(string state, float normalizedTime)
    {
        if (Resolve(state) is { } s) Enter(s, 0f, Mathf.Clamp01(normalizedTime) * s.Duration);
    }

    /// <summary>Starts a state, blending from the present pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (_state != null && _state.Name == state) return;
        if (Resolve(state) is { } s) Enter(s, seconds, 0f);
    }

    AnimationState? Resolve(string state)
    {
        // A play or a parameter before the object is enabled still starts from the new controller.
        if (_restartPending && IsAttached) Restart();
        var s = _controller?.FindState(state);
        if (s == null && _controller != null && _warned.Add(state))
            Log.Warning($"{this}: the controller '{_controller.Name}' has no state '{state}'");
        return s;
    }

    void Enter(AnimationState state, float fade, float time)
    {
        _state = state;
        _time = time;
        _finished = false;
        Bind(state);
        _fadeLength = fade > 0 ? fade : 0f;
        _fadeTime = 0f;
        if (_fadeLength > 0) CaptureFrom(state);
        Apply(state, _time, _fadeLength > 0 ? 0f : 1f);
        StateEntered.Invoke(state.Name);
    }

    // ---- parameters ---------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, new Param { Type = AnimatorParameterType.Bool, B = value });
    public void SetFloat(string name, float value) => Set(name, new Param { Type = AnimatorParameterType.Float, F = value });
    public void SetInteger(string name, int value) => Set(name, new Param { Type = AnimatorParameterType.Int, I = value });
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Number != 0f;
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Number : 0f;
    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? (p.Type == AnimatorParameterType.Int ? p.I : (int)p.Number) : 0;
    public bool HasParameter(string name) => _params.ContainsKey(name);

    void Set(string name, Param value)
    {
        if (_restartPending && IsAttached) Restart();
        _params[name] = value;
    }

    /// <summary>The object with that name under this animator's object, or null.</summary>
    public Transform? GetBoneTransform(string bone) => IsAttached ? Transform.FindDeep(bone) : null;

    // ---- playback -----------------------------------------------------------------------------------

    internal override EnginePass Pass => EnginePass.Animation;

    internal override void EngineStep()
    {
        if (_state == null || _controller == null) return;
        float dt = (UnscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime) * Speed;
        CheckTransitions();
        Advance(dt * _state.Speed);
        if (_state == null) return;
        float w = 1f;
        if (_fadeLength > 0)
        {
            _fadeTime += dt;
            if (_fadeTime >= _fadeLength) _fadeLength = 0;
            else w = _fadeTime / _fadeLength;
        }
        Apply(_state, _time, w);
    }

    void CheckTransitions()
    {
        var list = _controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.To == _state!.Name || !t.AppliesFrom(_state.Name)) continue;
            if (!Passes(t)) continue;
            if (_controller.FindState(t.To) is { } to) { Enter(to, t.Fade, 0f); return; }
        }
    }

    bool Passes(AnimatorTransition t)
    {
        float v = _params.TryGetValue(t.Parameter, out var p) ? p.Number : 0f;
        return t.Test switch
        {
            TransitionTest.If => v != 0f,
            TransitionTest.IfNot => v == 0f,
            TransitionTest.Greater => v > t.Threshold,
            TransitionTest.Less => v < t.Threshold,
            TransitionTest.Equals => v == t.Threshold,
            TransitionTest.NotEqual => v != t.Threshold,
            _ => false,
        };
    }

    void Advance(float dt)
    {
        if (_finished) return;
        _time += dt;
        // A chain of very short states may pass several in one frame; the cap stops a loop of empty ones.
        for (int hop = 0; hop < 8 && _state != null; hop++)
        {
            float len = _state.Duration;
            if (_time < len) return;
            if (_state.Loop && len > 0) { _time %= len; return; }
            var next = string.IsNullOrEmpty(_state.Next) ? null : _controller!.FindState(_state.Next);
            if (next == null)
            {
                if (!string.IsNullOrEmpty(_state.Next) && _warned.Add(_state.Next))
                    Log.Warning($"{this}: state '{_state.Name}' names a next state '{_state.Next}' that does not exist");
                _time = len;
                _finished = true;
                return;
            }
            float over = _time - len;
            Enter(next, _state.NextFade, 0f);
            _time = over;
        }
    }

    // ---- binding and sampling -----------------------------------------------------------------------

    void Bind(AnimationState state)
    {
        int n = state.Tracks.Count;
        if (_targets.Length < n)
        {
            _targets = new Transform?[n];
            _renderers = new MeshRenderer?[n];
            _from = new FadeFrom[n];
        }
        for (int i = 0; i < n; i++)
        {
            var track = state.Tracks[i];
            var t = FindPath(Transform, track.Path);
            _targets[i] = t;
            _renderers[i] = track.Property == AnimatedProperty.Color ? t?.SceneObject.GetComponent<MeshRenderer>() : null;
        }
    }

    /// <summary>Walks a slash-separated path of child names without splitting (no garbage on state changes).</summary>
    static Transform? FindPath(Transform root, string path)
    {
        var t = root;
        int i = 0;
        while (i < path.Length)
        {
            int end = path.IndexOf('/', i);
            if (end < 0) end = path.Length;
            if (end > i)
            {
                var part = path.AsSpan(i, end - i);
                Transform? next = null;
                for (int c = 0; c < t.ChildCount; c++)
                    if (part.SequenceEqual(t.GetChild(c).Name)) { next = t.GetChild(c); break; }
                if (next == null) return null;
                t = next;
            }
            i = end + 1;
        }
        return t;
    }

    void CaptureFrom(AnimationState state)
    {
        for (int i = 0; i < state.Tracks.Count; i++)
        {
            var t = _targets[i];
            if (t == null) continue;
            ref var f = ref _from[i];
            switch (state.Tracks[i].Property)
            {
                case AnimatedProperty.LocalPosition: f.Vector = t.LocalPosition; break;
                case AnimatedProperty.LocalScale: f.Vector = t.LocalScale; break;
                case AnimatedProperty.LocalRotation: f.Rotation = t.LocalRotation; break;
                case AnimatedProperty.Color: f.Color = _renderers[i]?.DrawColor ?? Color.White; break;
            }
        }
    }

    void Apply(AnimationState state, float time, float weight)
    {
        var tracks = state.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = _targets[i];
            if (t == null || !t.SceneObject.IsAlive) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                {
                    var v = track.SampleVector(time);
                    t.LocalPosition = weight < 1f ? Vector3.Lerp(_from[i].Vector, v, weight) : v;
                    break;
                }
                case AnimatedProperty.LocalScale:
                {
                    var v = track.SampleVector(time);
                    t.LocalScale = weight < 1f ? Vector3.Lerp(_from[i].Vector, v, weight) : v;
                    break;
                }
                case AnimatedProperty.LocalRotation:
                {
                    var q = Engine.Rotation.Euler(track.SampleVector(time));
                    t.LocalRotation = weight < 1f ? Quaternion.Slerp(_from[i].Rotation, q, weight) : q;
                    break;
                }
                case AnimatedProperty.Active:
                {
                    bool on = track.SampleFlag(time);
                    if (t.SceneObject.ActiveSelf != on) t.SceneObject.SetActive(on);
                    break;
                }
                case AnimatedProperty.Color:
                {
                    var r = _renderers[i];
                    if (r == null) break;
                    var c = track.SampleColor(time);
                    if (weight < 1f) c = Color.Lerp(_from[i].Color, c, weight);
                    if (r.SharedMaterial != null) r.Material.Color = c;
                    else r.Color = c;
                    break;
                }
            }
        }
    }
}
