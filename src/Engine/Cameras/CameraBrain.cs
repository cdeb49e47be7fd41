namespace ClinicRounds.Engine;

/// <summary>
/// On the real camera: every frame, after the late updates, shows the live virtual camera of highest priority (the one enabled
/// last wins a tie) and blends position, rotation and lens to a newly chosen one with <see cref="DefaultBlend"/>.
/// A blend that is interrupted starts the next one from wherever the view is.
/// </summary>
public class CameraBrain : GameScript
{
    public CameraBlend DefaultBlend = new();
    /// <summary>Blends on unscaled time, so they finish while the game is paused.</summary>
    public bool IgnoreTimeScale;
    /// <summary>Called with the newly chosen virtual camera.</summary>
    public EventHook<VirtualCamera> CameraActivated = new();

    VirtualCamera? _active;
    CameraState _from;
    CameraState _output;
    CameraBlend? _blend;
    // The running blend is a copy (the default may change mid-blend), kept and refilled so a switch allocates nothing.
    CameraBlend _blendCopy = new();
    float _elapsed;
    bool _cutNext;
    Camera? _camera;

    public VirtualCamera? ActiveVirtualCamera => _active.IsLive() ? _active : null;
    public bool IsBlending => _blend != null;
    /// <summary>The blend under way (a copy of the default taken when it began), or null.</summary>
    public CameraBlend? ActiveBlend => _blend;
    /// <summary>What the real camera shows since the last frame's camera pass.</summary>
    public CameraState Output => _output;

    /// <summary>
    /// The next change of live camera cuts instead of blending, once: for a jump no flight should show, such as from
    /// a doorstep across town to a close-up.
    /// </summary>
    public void CutNext() => _cutNext = true;

    /// <summary>A copy gets its own default blend, so retuning one brain leaves the other alone.</summary>
    protected internal override void AfterClone()
    {
        DefaultBlend = DefaultBlend?.Clone() ?? new CameraBlend();
        _blendCopy = new CameraBlend();
        if (_blend != null) _blend = _blendCopy.CopyFrom(_blend);
    }

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        _output = new CameraState(Transform.Position, Transform.Rotation, _camera?.FieldOfView ?? 60f);
    }

    internal override EnginePass Pass => EnginePass.Cameras;

    internal override void EngineStep()
    {
        var cams = World is { } w ? CameraWorld.Of(w) : null;
        var live = cams?.Live;
        float dt = IgnoreTimeScale ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
        if (live == null)
        {
            _active = null;
            _blend = null;
            return;
        }
        if (!ReferenceEquals(live, _active))
        {
            bool first = _active == null;
            _active = live;
            var blend = DefaultBlend;
            if (first || _cutNext || blend == null || blend.IsCut) _blend = null;
            else
            {
                _from = _output;
                _blend = _blendCopy.CopyFrom(blend);
                _elapsed = 0f;
                dt = 0f;
            }
            _cutNext = false;
            CameraActivated.Invoke(live);
        }
        var target = live.Refresh(dt);
        if (_blend != null)
        {
            _elapsed += dt;
            float p = _elapsed / _blend.Duration;
            if (p >= 1f) { _blend = null; _output = target; }
            else _output = CameraState.Lerp(_from, target, _blend.Evaluate(p));
        }
        else _output = target;
        Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
        if (_camera != null) _camera.FieldOfView = _output.FieldOfView;
    }
}
