using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// The engine sample's moving parts: fades a canvas group in with a routine (again whenever
/// <see cref="FadeIn"/> is called, say from a button) and, every few seconds, switches a second virtual
/// camera on or off so the camera brain blends between the two views.
/// </summary>
public class EngineSampleFader : GameScript
{
    public CanvasGroup? Group;
    public float FadeSeconds = 1.5f;
    /// <summary>Shown and hidden in turn; leave empty for a still camera.</summary>
    public SceneObject? SecondCamera;
    public float CameraSeconds = 4f;

    Routine? _fade;

    protected override void OnStart()
    {
        FadeIn();
        if (SecondCamera != null && CameraSeconds > 0) StartRoutine(SwitchCameras());
    }

    public void FadeIn()
    {
        if (Group == null) return;
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(Group));
    }

    IEnumerator Fade(CanvasGroup group)
    {
        float seconds = MathF.Max(0.01f, FadeSeconds);
        for (float t = 0; t < seconds; t += GameTime.deltaTime)
        {
            group.Alpha = t / seconds;
            yield return null;
        }
        group.Alpha = 1f;
    }

    IEnumerator SwitchCameras()
    {
        var wait = new WaitSeconds(CameraSeconds);
        while (SecondCamera != null)
        {
            yield return wait;
            SecondCamera.SetActive(!SecondCamera.ActiveSelf);
        }
    }
}
