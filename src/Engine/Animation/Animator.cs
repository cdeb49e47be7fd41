using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Plays the states of its controller by name and holds bool, float and int parameters. Tracks drive the
/// objects under this one by their child paths; humanoid clips and blend trees pose the bones the rig names and
/// give root motion. Setting <see cref="Controller"/> starts the new controller at its default state with its
/// default parameters; null stops posing and leaves the body to whoever drives it.
/// </summary>
public class Animator : GameScript
{
    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;
    /// <summary>Plays on unscaled time, so a paused game (time scale 0) still animates.</summary>
    public bool UnscaledTime;
    /// <summary>
    /// Moves the object by the clips' root motion each step: through the <see cref="GameScript.OnAnimatorMove"/>
    /// of the object's scripts when one has it, else by itself.
    /// </summary>
    public bool ApplyRootMotion;
    /// <summary>Which objects are the humanoid bones; null means the game's own names.</summary>
    public HumanoidRig? Rig;

    /// <summary>The root's move in world space during the last step (whether or not it was applied).</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>The root's turn in world space during the last step.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Called with the state's name whenever a state starts.</summary>
    public EventHook<string> StateEntered = new();

    struct Param
    {
        public AnimatorParameterType Type;
        public bool B;
        public float F;
        public int I;
        /// <summary>Rate of change kept between damped sets.</summary>
        public float Velocity;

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

    float _norm;
    SkeletonPose _pose = new();
    float[] _weights = new float[8];
    Dictionary<AnimationState, StateMachineBehaviour[]> _behaviours = new();

    Transform?[] _targets = Array.Empty<Transform?>();
    // The component a track drives besides the transform: the renderer of a colour, the rect or group of a UI track.
    Component?[] _parts = Array.Empty<Component?>();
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
    public float NormalizedTime { get { if (_state is { Skeletal: true }) return _norm; float d = _state?.Duration ?? 0; return d > 0 ? _time / d : 1f; } }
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
        _pose = _pose.CopyForClone();
        _weights = new float[8];
        _behaviours = new Dictionary<AnimationState, StateMachineBehaviour[]>();
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
    }

    protected internal override void OnEnable()
    {
        if (_restartPending || (_state == null && _controller != null)) Restart();
    }

    /// <summary>Starts the current controller afresh: default parameters, default state.</summary>
    void Restart()
    {
        _restartPending = false;
        if (_state != null) Exit(_state);
        _params.Clear();
        _state = null;
        _fadeLength = 0;
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        _behaviours.Clear();
        if (_controller == null) { _pose.Drive(null); return; }
        foreach (var p in _controller.Parameters)
            _params[p.Name] = new Param { Type = p.Type, B = p.DefaultBool, F = p.DefaultFloat, I = p.DefaultInt };
        int most = 1;
        foreach (var st in _controller.States)
        {
            // Each animator runs copies of its own, so a behaviour may keep state per figure.
            if (st.Behaviours.Count > 0)
            {
                var copies = new StateMachineBehaviour[st.Behaviours.Count];
                for (int i = 0; i < copies.Length; i++) copies[i] = st.Behaviours[i].Copy();
                _behaviours[st] = copies;
            }
            if (st.Blend != null) most = Math.Max(most, st.Blend.Motions.Count);
        }
        if (_weights.Length < most) _weights = new float[most];
        if (IsAttached) BindBones();
        _pose.Drive(_controller);
        if (_controller.Default is { } d) Enter(d, 0f, 0f);
    }

    void BindBones()
    {
        var rig = Rig ?? HumanoidRig.Standard;
        if (!_pose.IsBound(Transform, rig)) _pose.Bind(Transform, rig);
    }

    /// <summary>
    /// Finds the bones again by the present <see cref="Rig"/>: after another rig description was set, or another of
    /// several bodies under the figure was shown (the shown body's bones are taken).
    /// </summary>
    public void Rebind()
    {
        if (!IsAttached) return;
        _pose.Bind(Transform, Rig ?? HumanoidRig.Standard);
        _pose.Drive(_controller);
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
        if (_state != null) Exit(_state);
        _state = state;
        _time = time;
        float d = state.Duration;
        _norm = d > 0 ? time / d : 0f;
        _finished = false;
        Bind(state);
        _fadeLength = fade > 0 ? fade : 0f;
        _fadeTime = 0f;
        if (_fadeLength > 0) { CaptureFrom(state); _pose.CaptureFrom(); }
        float w = _fadeLength > 0 ? 0f : 1f;
        if (state.Skeletal) Pose(state, w);
        Apply(state, _time, w);
        StateEntered.Invoke(state.Name);
        if (_behaviours.TryGetValue(state, out var list))
            foreach (var b in list) GuardBehaviour(b, state, 0);
    }

    void Exit(AnimationState state)
    {
        if (_behaviours.TryGetValue(state, out var list))
            foreach (var b in list) GuardBehaviour(b, state, 2);
    }

    void GuardBehaviour(StateMachineBehaviour b, AnimationState state, int step)
    {
        try
        {
            if (step == 0) b.OnStateEnter(this, state.Name, 0);
            else if (step == 1) b.OnStateUpdate(this, state.Name, 0);
            else b.OnStateExit(this, state.Name, 0);
        }
        catch (Exception e) { Log.Exception(e, $"{this}: {b.GetType().Name} of state '{state.Name}'"); }
    }

    // ---- parameters ---------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, new Param { Type = AnimatorParameterType.Bool, B = value });
    public void SetFloat(string name, float value) => Set(name, new Param { Type = AnimatorParameterType.Float, F = value });
    public void SetInteger(string name, int value) => Set(name, new Param { Type = AnimatorParameterType.Int, I = value });
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Number != 0f;
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Number : 0f;
    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? (p.Type == AnimatorParameterType.Int ? p.I : (int)p.Number) : 0;
    public bool HasParameter(string name) => _params.ContainsKey(name);

    /// <summary>
    /// Moves a float toward <paramref name="value"/> as a critically damped spring that settles in about
    /// <paramref name="dampTime"/> seconds, by one step of <paramref name="deltaTime"/>. Called every step, the
    /// parameter eases rather than jumps; a step of 0 changes nothing, a damping time of 0 sets at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (_restartPending && IsAttached) Restart();
        _params.TryGetValue(name, out var p);
        if (p.Type != AnimatorParameterType.Float) p = new Param { Type = AnimatorParameterType.Float, F = p.Number };
        if (dampTime <= 0f) { p.F = value; p.Velocity = 0f; }
        else if (deltaTime > 0f) p.F = Mathf.SmoothDamp(p.F, value, ref p.Velocity, dampTime, deltaTime);
        _params[name] = p;
    }

    void Set(string name, Param value)
    {
        if (_restartPending && IsAttached) Restart();
        _params[name] = value;
    }

    /// <summary>The object with that name under this animator's object, or null.</summary>
    public Transform? GetBoneTransform(string bone) => IsAttached ? Transform.FindDeep(bone) : null;

    /// <summary>The object that plays <paramref name="bone"/> on this figure, or null when it has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (!IsAttached) return null;
        BindBones();
        return _pose.Bone((int)bone);
    }

    /// <summary>A bone by the figure's object name or by its <see cref="HumanBone"/> name ("LeftForeArm" or "LeftLowerArm").</summary>
    public Transform? FindBone(string name)
    {
        if (!IsAttached) return null;
        if ((Rig ?? HumanoidRig.Standard).TryFind(name, out var bone) && GetBoneTransform(bone) is { } t) return t;
        return Transform.FindDeep(name);
    }

    // ---- playback -----------------------------------------------------------------------------------

    internal override EnginePass Pass => EnginePass.Animation;

    internal override void EngineStep()
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (_state == null || _controller == null) return;
        float dt = (UnscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime) * Speed;
        CheckTransitions();
        if (_state.Skeletal) AdvanceSkeletal(dt * _state.Speed);
        else Advance(dt * _state.Speed);
        if (_state == null) return;
        float w = 1f;
        if (_fadeLength > 0)
        {
            _fadeTime += dt;
            if (_fadeTime >= _fadeLength) _fadeLength = 0;
            else w = _fadeTime / _fadeLength;
        }
        if (_state.Skeletal) Pose(_state, w);
        Apply(_state, _time, w);
        if (_behaviours.TryGetValue(_state, out var list))
            foreach (var b in list) GuardBehaviour(b, _state, 1);
        if (ApplyRootMotion) MoveRoot();
    }

    // ---- humanoid clips -----------------------------------------------------------------------------

    /// <summary>The weights of the state's motions for the present parameters, and the mixed length in seconds.</summary>
    float Weigh(AnimationState state)
    {
        if (state.Clip != null) { _weights[0] = 1f; return state.Clip.Duration; }
        var tree = state.Blend!;
        int n = tree.Motions.Count;
        if (n == 0) return 0f;
        tree.Weights(GetFloat(tree.ParameterX), tree.ParameterY.Length > 0 ? GetFloat(tree.ParameterY) : 0f, _weights.AsSpan(0, n));
        float length = 0f;
        for (int i = 0; i < n; i++)
        {
            var m = tree.Motions[i];
            if (m.Clip != null && m.Speed > 0) length += _weights[i] * m.Clip.Duration / m.Speed;
        }
        return length;
    }

    bool Loops(AnimationState state) => state.Blend != null || state.Loop || state.Clip!.Loop;

    void AdvanceSkeletal(float dt)
    {
        var state = _state!;
        float length = Weigh(state);
        if (_finished || length <= 0f) return;
        float from = _norm;
        _norm += dt / length;
        bool wrapped = false;
        if (_norm >= 1f)
        {
            if (Loops(state)) { _norm -= MathF.Floor(_norm); wrapped = true; }
            else
            {
                _norm = 1f;
                Root(state, from, 1f, false, dt);
                var next = string.IsNullOrEmpty(state.Next) ? null : _controller!.FindState(state.Next);
                if (next != null) { Enter(next, state.NextFade, 0f); return; }
                if (!string.IsNullOrEmpty(state.Next) && _warned.Add(state.Next))
                    Log.Warning($"{this}: state '{state.Name}' names a next state '{state.Next}' that does not exist");
                _finished = true;
                _time = state.Duration;
                return;
            }
        }
        _time = _norm * state.Duration;
        Root(state, from, _norm, wrapped, dt);
    }

    /// <summary>The root motion of the motions between two normalised times, weighted, turned into world space.</summary>
    void Root(AnimationState state, float from, float to, bool wrapped, float dt)
    {
        var move = Vector3.Zero;
        float yaw = 0f;
        if (state.Clip != null) state.Clip.RootDelta(from * state.Clip.Duration, to * state.Clip.Duration, wrapped, out move, out yaw);
        else
        {
            var motions = state.Blend!.Motions;
            for (int i = 0; i < motions.Count; i++)
            {
                var clip = motions[i].Clip;
                float w = _weights[i];
                if (clip == null || w <= 0f) continue;
                clip.RootDelta(from * clip.Duration, to * clip.Duration, wrapped, out var m, out var y);
                move += w * m;
                yaw += w * y;
            }
        }
        if (dt <= 0f) return;
        var rotation = Transform.Rotation;
        DeltaPosition = Vector3.Transform(move * Transform.LossyScale.Y, rotation);
        var local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        DeltaRotation = Quaternion.Normalize(rotation * local * Quaternion.Inverse(rotation));
    }

    void Pose(AnimationState state, float fade)
    {
        _pose.Clear();
        bool loop = Loops(state);
        if (state.Clip != null) _pose.Add(state.Clip, _norm * state.Clip.Duration, 1f, loop);
        else
        {
            Weigh(state);
            var motions = state.Blend!.Motions;
            for (int i = 0; i < motions.Count; i++)
                if (motions[i].Clip is { } clip && _weights[i] > 0f) _pose.Add(clip, _norm * clip.Duration, _weights[i], loop);
        }
        _pose.Apply(fade);
    }

    void MoveRoot()
    {
        // A script that takes root motion itself (a locomotion script setting a body's velocity) stops the default move.
        bool hooked = false;
        var comps = SceneObject.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameScript s || !s.TypeInfo.HasAnimatorMove || !s.IsActiveAndEnabled) continue;
            hooked = true;
            try { s.OnAnimatorMove(); }
            catch (Exception e) { Log.Exception(e, $"{s}.OnAnimatorMove"); }
        }
        if (hooked) return;
        var t = Transform;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity) t.Rotation = DeltaRotation * t.Rotation;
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
        if (t.Parameter.Length > 0 && !Passes(t.Parameter, t.Test, t.Threshold)) return false;
        var more = t.Conditions;
        for (int i = 0; i < more.Count; i++)
            if (!Passes(more[i].Parameter, more[i].Test, more[i].Threshold)) return false;
        return t.Parameter.Length > 0 || more.Count > 0;
    }

    bool Passes(string parameter, TransitionTest test, float threshold)
    {
        float v = _params.TryGetValue(parameter, out var p) ? p.Number : 0f;
        return test switch
        {
            TransitionTest.If => v != 0f,
            TransitionTest.IfNot => v == 0f,
            TransitionTest.Greater => v > threshold,
            TransitionTest.Less => v < threshold,
            TransitionTest.Equals => v == threshold,
            TransitionTest.NotEqual => v != threshold,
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
            _parts = new Component?[n];
            _from = new FadeFrom[n];
        }
        for (int i = 0; i < n; i++)
        {
            var track = state.Tracks[i];
            var t = FindPath(Transform, track.Path);
            _targets[i] = t;
            _parts[i] = track.Property switch
            {
                AnimatedProperty.Color => t?.SceneObject.GetComponent<MeshRenderer>(),
                AnimatedProperty.AnchoredPosition => t?.SceneObject.GetComponent<UIRect>(),
                AnimatedProperty.Alpha => t?.SceneObject.GetComponent<CanvasGroup>(),
                _ => null,
            };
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
                case AnimatedProperty.Color: f.Color = (_parts[i] as MeshRenderer)?.DrawColor ?? Color.White; break;
                case AnimatedProperty.AnchoredPosition: f.Vector = _parts[i] is UIRect r ? new Vector3(r.AnchoredPosition, 0f) : Vector3.Zero; break;
                case AnimatedProperty.Alpha: f.Vector = new Vector3((_parts[i] as CanvasGroup)?.Alpha ?? 1f, 0f, 0f); break;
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
                    if (_parts[i] is not MeshRenderer r) break;
                    var c = track.SampleColor(time);
                    if (weight < 1f) c = Color.Lerp(_from[i].Color, c, weight);
                    if (r.SharedMaterial != null) r.Material.Color = c;
                    else r.Color = c;
                    break;
                }
                case AnimatedProperty.AnchoredPosition:
                {
                    if (_parts[i] is not UIRect rect) break;
                    var v = track.SampleVector(time);
                    if (weight < 1f) v = Vector3.Lerp(_from[i].Vector, v, weight);
                    rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                }
                case AnimatedProperty.Alpha:
                {
                    if (_parts[i] is not CanvasGroup group) break;
                    float a = track.SampleVector(time).X;
                    group.Alpha = weight < 1f ? _from[i].Vector.X + (a - _from[i].Vector.X) * weight : a;
                    break;
                }
            }
        }
    }
}
