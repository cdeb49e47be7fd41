namespace ClinicRounds.Game;

/// <summary>
/// Owns the third-person orbit camera: feeds the look input into its two axes every frame, shakes the camera
/// animators together, turns the heading on request, and is where others reach the camera brain.
/// </summary>
public class CameraManager : SingletonManager<CameraManager>, IUpdateOptimizer
{
    /// <summary>Layer of the small props, and how far away they are still drawn.</summary>
    public const int SmallPropsLayer = 11;
    public const float SmallPropsDistance = 35f;

    /// <summary>Kept for designer hooks; the camera logic here does not read it.</summary>
    public Transform? Target;
    public CameraBrain? CameraBrain;
    /// <summary>The orbit rig with the heading and vertical look axes.</summary>
    public new VirtualCamera? MainCamera;
    public Animator? MainCameraAnimator;
    public Camera? camera;
    public GameManager? gameManager;
    /// <summary>Animators that play "HitCamera" together when the camera shakes.</summary>
    public List<Animator> CameraAnimators = new();

    protected override bool InitsAtOwnStart => true;

    public override void Init()
    {
        gameManager = GameManager.Instance;
        if (MainCamera != null && MainCamera.GetComponent<Animator>() is { } rigAnimator) CameraAnimators.Add(rigAnimator);
        camera = CameraBrain != null ? CameraBrain.GetComponent<Camera>() : null;
        if (MainCamera != null)
        {
            // Only this manager drives the look axes.
            MainCamera.XAxis.InputAxisName = "";
            MainCamera.YAxis.InputAxisName = "";
        }
        if (camera != null)
        {
            var distances = new float[32];
            distances[SmallPropsLayer] = SmallPropsDistance;
            camera.LayerCullDistances = distances;
        }
    }

    public void TickUpdate() => CameraInputCheck();

    public void CameraInputCheck()
    {
        if (MainCamera == null) return;
        var x = MainCamera.XAxis;
        var y = MainCamera.YAxis;
        x.InputAxisValue = TouchInput.GetAxis("Mouse X") * 0.1f;
        y.InputAxisValue = TouchInput.GetAxis("Mouse Y") * 0.1f;
        if (gameManager == null || !gameManager.Mobile || World is not { } world) return;

        // Fingers on the right 60 % of the screen turn the camera; buttons and the stick keep theirs.
        var ui = UISystem.Of(world);
        float lookFrom = (Platform?.ScreenWidth ?? 0) / 2.5f;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (ui.IsPointerOverUI(touch.FingerId)) continue;
            if (touch.Phase == TouchPhase.Ended)
            {
                x.InputAxisValue = 0f;
                y.InputAxisValue = 0f;
            }
            else if (touch.Phase == TouchPhase.Moved && touch.Position.X > lookFrom)
            {
                x.InputAxisValue = touch.DeltaPosition.X * 0.1f;
                y.InputAxisValue = touch.DeltaPosition.Y * 0.1f;
            }
        }
    }

    public void Shake()
    {
        for (int i = 0; i < CameraAnimators.Count; i++) CameraAnimators[i]?.Play("HitCamera", 0f);
    }

    public void CameraRotateTo(float X)
    {
        if (MainCamera != null) MainCamera.XAxis.Value = X;
    }

    public void SetTarget(Transform t) => Target = t;

    public void AddCameraAnimator(Animator a)
    {
        if (a != null && !CameraAnimators.Contains(a)) CameraAnimators.Add(a);
    }
}
