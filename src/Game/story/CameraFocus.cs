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

    protected override void OnStart()
    {
        if (VirtualCameraFocus.IsLive()) VirtualCameraFocus!.SceneObject.SetActive(false);
    }

    public void Focus() => StartRoutine(CloseUp());

    public void FocusEnd() => StartRoutine(ManualEnd());

    IEnumerator CloseUp()
    {
        var cam = VirtualCameraFocus!;
        if (cam.GetComponent<Animator>() is { } shake) CameraManager.Instance?.AddCameraAnimator(shake);
        yield return new WaitSeconds(StartDelay);
        SetBrainBlend(BlendModeStart);
        cam.SceneObject.SetActive(true);
        cam.Priority = Priority;
        var player = GameManager.Instance?.Player;
        if (FollowPlayer && player.IsLive()) cam.Follow = player!.Transform;
        if (LookAtPlayer && player.IsLive()) cam.LookAt = player!.Transform;
        UIManager.Instance?.Focus(OffControls);
        GameManager.Instance?.SetControlls(!OffControls);
        yield return new WaitSeconds(StartEventDelay);
        On_VirtualCameraFocus_Start?.Invoke();
        yield return new WaitSeconds(FocusTimer);
        SetBrainBlend(BlendModeEnd);
        yield return new WaitSeconds(0.1f);
        if (EndManually) yield break;
        cam.SceneObject.SetActive(false);
        cam.Priority = 0;
        yield return new WaitSeconds(EndEventDelay);
        On_VirtualCameraFocus_End?.Invoke();
        GiveBack();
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
