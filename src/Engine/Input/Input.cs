using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// What scripts read: a world's input with screen positions flipped to origin bottom-left, y up.
/// "Fire1" is the left mouse button or a finger on the screen. A script in no world reads everything as idle.
/// </summary>
public sealed class Input
{
    readonly World? _world;

    public static readonly Input Idle = new(null);

    internal Input(World? world) { _world = world; }

    InputState? State => _world?.Input;
    float ScreenHeight => _world?.Platform.ScreenHeight ?? 0;

    /// <summary>A device position (top-left origin) as scripts see it (bottom-left origin).</summary>
    public Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, ScreenHeight - topLeft.Y);
    /// <summary>A script position (bottom-left origin) as the UI lays out (top-left origin).</summary>
    public Vector2 ToTopLeft(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    public bool GetButton(string name) => State?.ButtonHeld(name) ?? false;
    public bool GetButtonDown(string name) => State?.ButtonPressed(name) ?? false;
    public bool GetButtonUp(string name) => State?.ButtonReleased(name) ?? false;

    public float GetAxis(string name) => State?.Axis(name) ?? 0f;
    public float GetAxisRaw(string name) => State?.AxisRaw(name) ?? 0f;

    public bool GetMouseButton(int button) => State?.MouseHeld(button) ?? false;
    public bool GetMouseButtonDown(int button) => State?.MousePressed(button) ?? false;
    public bool GetMouseButtonUp(int button) => State?.MouseReleased(button) ?? false;

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition => State is { } s ? ToScreen(s.PointerPosition) : Vector2.Zero;
    /// <summary>Mouse movement since the last frame in pixels, y up.</summary>
    public Vector2 MouseDelta => State is { } s ? new Vector2(s.PointerDelta.X, -s.PointerDelta.Y) : Vector2.Zero;
    public Vector2 MouseScrollDelta => State?.Scroll ?? Vector2.Zero;

    /// <summary>Fingers of this frame: those down, then those lifted since the last frame (phase Ended). The mouse is not a touch.</summary>
    public int TouchCount => State?.TouchCount ?? 0;
    public bool TouchSupported => _world?.Platform.IsMobile ?? false;

    /// <summary>The touch at <paramref name="index"/> in this frame's list, position y up.</summary>
    public Touch GetTouch(int index)
    {
        var s = State ?? throw new ArgumentOutOfRangeException(nameof(index), index, "there are 0 touches");
        var t = s.TouchAt(index);
        t.Position = ToScreen(t.Position);
        t.DeltaPosition = new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y);
        return t;
    }

    public bool GetKey(Key key) => State?.KeyHeld(key) ?? false;
    public bool GetKeyDown(Key key) => State?.KeyPressed(key) ?? false;
    public bool GetKeyUp(Key key) => State?.KeyReleased(key) ?? false;
    public bool AnyKeyDown => State?.AnyKeyPressed ?? false;
    /// <summary>This frame's keys were typed into a text field.</summary>
    public bool KeysTakenByText => State?.KeysTakenByText ?? false;
    /// <summary>Characters typed this frame (no control characters).</summary>
    public string InputString => State?.InputString ?? "";
}
