using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// Cuts the view to a designer-placed close-up for a while, optionally following or watching the player, with
/// the HUD and controls withdrawn meanwhile, and hooks at set delays. Ends by itself, or waits for <see cref="FocusEnd"/>.
/// </summary>
public class CameraFocus : GameScript
{
    public float FocusTimer = 5f;
    public int Priority = 11;
    public CameraBlend BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlend BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);
    public bool OffControls = true;
    public bool OnControls = true;
    public float StartDelay;
    public float StartEventDelay;
    public float EndEventDelay;
    public bool EndManually;
    public VirtualCamera? VirtualCameraFocus;
    public bool FollowPlayer;
    public bool LookAtPlayer;
    public bool DisableAtEnd = true;
    public EventHook? On_VirtualCameraFocus_Start;
    public EventHook? On_VirtualCameraFocus_End;

    // The close-up runs on a body and a routine kept for it, begun again once idle: it is started from hooks in the
    // middle of play. One asked for while another still runs gets a body of its own, as separate starts always did.
    CloseUpBody? _closeUp;
    Routine? _closingUp;

    protected override void OnCreate()
    {
        _closeUp = new CloseUpBody(this);
        _closingUp = KeptRoutine();
    }

    protected override void OnStart()
    {
        if (VirtualCameraFocus.IsLive()) VirtualCameraFocus!.SceneObject.SetActive(false);
    }

    public void Focus()
    {
        if (_closeUp?.Owner != this || _closingUp is { IsDone: false })
        {
            _closeUp = new CloseUpBody(this);
            _closingUp = null;
        }
        _closingUp = RestartRoutine(_closingUp, _closeUp.Begin());
    }

    public void FocusEnd() => StartRoutine(ManualEnd());

    /// <summary>
    /// Waits the start delay, cuts to the close-up (taking the HUD and controls), tells its start after the start
    /// event delay, holds it the focus time, and unless it ends manually, leaves it and tells its end after the end
    /// event delay. The delays are read as each is reached.
    /// </summary>
    sealed class CloseUpBody : IEnumerator
    {
        public readonly CameraFocus Owner;
        readonly WaitSeconds _wait = new(0f);
        VirtualCamera? _cam;
        int _step;

        public CloseUpBody(CameraFocus owner) { Owner = owner; }

        public CloseUpBody Begin()
        {
            _step = 0;
            return this;
        }

        public object? Current { get; private set; }

        bool Wait(float seconds)
        {
            Current = _wait.For(seconds);
            return true;
        }

        public bool MoveNext()
        {
            var f = Owner;
            Current = null;
            switch (_step++)
            {
                case 0:
                    var cam = _cam = f.VirtualCameraFocus!;
                    if (cam.GetComponent<Animator>() is { } shake) CameraManager.Instance?.AddCameraAnimator(shake);
                    return Wait(f.StartDelay);
                case 1:
                    SetBrainBlend(f.BlendModeStart);
                    _cam!.SceneObject.SetActive(true);
                    _cam.Priority = f.Priority;
                    var player = GameManager.Instance?.Player;
                    if (f.FollowPlayer && player.IsLive()) _cam.Follow = player!.Transform;
                    if (f.LookAtPlayer && player.IsLive()) _cam.LookAt = player!.Transform;
                    UIManager.Instance?.Focus(f.OffControls);
                    GameManager.Instance?.SetControlls(!f.OffControls);
                    return Wait(f.StartEventDelay);
                case 2:
                    f.On_VirtualCameraFocus_Start?.Invoke();
                    return Wait(f.FocusTimer);
                case 3:
                    SetBrainBlend(f.BlendModeEnd);
                    return Wait(0.1f);
                case 4:
                    if (f.EndManually) { _step = 6; return false; }
                    _cam!.SceneObject.SetActive(false);
                    _cam.Priority = 0;
                    return Wait(f.EndEventDelay);
                case 5:
                    f.On_VirtualCameraFocus_End?.Invoke();
                    f.GiveBack();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }

    IEnumerator ManualEnd()
    {
        if (VirtualCameraFocus.IsLive())
        {
            VirtualCameraFocus!.SceneObject.SetActive(false);
            VirtualCameraFocus.Priority = 0;
        }
        yield return new WaitSeconds(EndEventDelay);
        On_VirtualCameraFocus_End?.Invoke();
        GiveBack();
        SceneObject.SetActive(!DisableAtEnd);
    }

    void GiveBack()
    {
        UIManager.Instance?.Focus(!OnControls);
        GameManager.Instance?.SetControlls(OnControls);
    }

    static void SetBrainBlend(CameraBlend blend)
    {
        if (CameraManager.Instance?.CameraBrain is { } brain && blend != null) brain.DefaultBlend = blend;
    }
}
