namespace ClinicRounds.Game;

/// <summary>
/// Sits on a parent of the tools: slides them across the patient with the finger's drag, tilts them toward
/// the close-up camera and zooms that camera in while the finger is down. All three run in the physics step,
/// so disabling this script stops them together.
/// </summary>
public class ToolMovement : GameScript
{
    public bool enableMovement = true;
    public bool overrideLimits;
    public bool applyRotationalSway = true;
    public bool overrideSmoothness;
    public float movementSpeed;
    public float movementSmoothness;
    public float smoothness;
    public Vector2 xLimit, yLimit;
    public Vector2 limitX, limitY;

    Vector3 startPosition;
    Vector3 smoothVelocity;
    Vector3 movePosition;
    Vector3 finalPosition;
    bool started;
    Vector2 _pendingDrag;

    public bool adjustFOV = true;
    public float normalFOV, focusedFOV;
    public float camFOV;
    public VirtualCamera? makeupCam;
    public FixedTouchField? touchField;
    public bool forward, Down, Right;

    /// <summary>Shortest smoothing time, so the spring never divides by zero.</summary>
    public const float MinSmoothness = 0.0001f;

    /// <summary>
    /// Window height the designers' speeds are set for. A drag counts in pixels of a window this high, so a tool
    /// that keeps pace with the pointer there keeps pace in a bigger or smaller window too.
    /// </summary>
    public const float ReferenceHeight = 720f;

    // Resolved at creation: the tools below copy the touch field when they start, and their start may come first.
    protected override void OnCreate() => ResolveTouchField();

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        started = true;
        ResolveTouchField();
    }

    /// <summary>Finds the touch field if none is set yet; returns it.</summary>
    public FixedTouchField? ResolveTouchField()
    {
        if (!touchField.IsLive()) touchField = FindFirst<FixedTouchField>();
        return touchField;
    }

    protected override void OnFixedUpdate()
    {
        if (!overrideLimits)
        {
            limitX = xLimit;
            limitY = yLimit;
        }
        if (!overrideSmoothness) smoothness = movementSmoothness;

        if (enableMovement)
        {
            var drag = TakeDrag() * DragScale(Platform?.ScreenHeight ?? 0);
            if (TryDragVector(drag, out var dragVector))
            {
                var target = dragVector * movementSpeed * 0.001f;
                movePosition = Smooth(movePosition, target, ref smoothVelocity, smoothness, GameTime.fixedDeltaTime);
            }
            finalPosition += movePosition;
            finalPosition.X = Mathf.Clamp(finalPosition.X, limitX.X, limitX.Y);
            finalPosition.Y = Mathf.Clamp(finalPosition.Y, limitY.X, limitY.Y);
            Transform.Position = startPosition + finalPosition;
        }
        else _pendingDrag = Vector2.Zero;

        if (applyRotationalSway && makeupCam.IsLive())
            Transform.LocalEulerAngles = Transform.Forward * SwayAngle(makeupCam!.Transform.Position, Transform.Position);

        if (adjustFOV)
            camFOV = Input.GetButton("Fire1") && touchField.IsLive() && touchField!.Pressed ? focusedFOV : normalFOV;

        if (makeupCam.IsLive())
            makeupCam!.FieldOfView += (camFOV - makeupCam.FieldOfView) * 0.1f;
    }

    /// <summary>Brings the tools back to where they started, at rest, as if they had never been dragged.</summary>
    public void ReturnToStart()
    {
        finalPosition = movePosition = smoothVelocity = Vector3.Zero;
        _pendingDrag = Vector2.Zero;
        if (started) Transform.Position = startPosition;
    }

    // Each frame's drag is gathered once, after the touch field has measured it, and the next physics step takes
    // all that has gathered: the tools travel exactly as far as the finger whatever the frame rate, where reading
    // the field in every step would count a frame's drag twice or not at all.
    protected override void OnLateUpdate()
    {
        if (touchField.IsLive()) _pendingDrag += touchField!.TouchDist;
    }

    protected override void OnEnable() => _pendingDrag = Vector2.Zero;

    Vector2 TakeDrag()
    {
        var d = _pendingDrag;
        _pendingDrag = Vector2.Zero;
        return d;
    }

    /// <summary>Pixels of the reference window per pixel of a window <paramref name="screenHeight"/> high.</summary>
    public static float DragScale(int screenHeight) => screenHeight > 0 ? ReferenceHeight / screenHeight : 1f;

    /// <summary>The drag in tool space from the first orientation flag set; false when none is.</summary>
    bool TryDragVector(Vector2 d, out Vector3 v)
    {
        if (forward) v = new Vector3(d.X, d.Y, 0);
        else if (Down) v = new Vector3(-d.X, 0, -d.Y);
        else if (Right) v = new Vector3(0, d.Y, d.X);
        else { v = default; return false; }
        return true;
    }

    /// <summary>Critically damped spring toward the target, without a speed limit.</summary>
    public static Vector3 Smooth(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
        => Mathf.SmoothDamp(current, target, ref velocity, MathF.Max(MinSmoothness, smoothTime), dt);

    /// <summary>Bearing of the tool from the camera, magnified tenfold and held within ±40 degrees.</summary>
    public static float SwayAngle(Vector3 camera, Vector3 tool)
    {
        var v = tool - camera;
        float len = v.Length();
        if (len <= 0) return 0;
        var d = v / len;
        return Mathf.Clamp(MathF.Atan2(d.X, d.Z) * 57.29578f * 10f, -40f, 40f);
    }
}
