using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// What scripts read: the current world's input with screen positions flipped to origin bottom-left, y up.
/// "Fire1" is the left mouse button or a finger on the screen. With no world running everything reads as idle.
/// </summary>
public static class Input
{
    static InputState? State => World.Current?.Input;
    static float ScreenHeight => World.Current?.Platform.ScreenHeight ?? 0;

    /// <summary>A device position (top-left origin) as scripts see it (bottom-left origin).</summary>
    public static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, ScreenHeight - topLeft.Y);
    /// <summary>A script position (bottom-left origin) as the UI lays out (top-left origin).</summary>
    public static Vector2 ToTopLeft(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    public static bool GetButton(string name) => State?.ButtonHeld(name) ?? false;
    public static bool GetButtonDown(string name) => State?.ButtonPressed(name) ?? false;
    public static bool GetButtonUp(string name) => State?.ButtonReleased(name) ?? false;

    public static float GetAxis(string name) => State?.Axis(name) ?? 0f;
    public static float GetAxisRaw(string name) => State?.AxisRaw(name) ?? 0f;

    public static bool GetMouseButton(int button) => State?.MouseHeld(button) ?? false;
    public static bool GetMouseButtonDown(int button) => State?.MousePressed(button) ?? false;
    public static bool GetMouseButtonUp(int button) => State?.MouseReleased(button) ?? false;

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => State is { } s ? ToScreen(s.PointerPosition) : Vector2.Zero;
    /// <summary>Mouse movement since the last frame in pixels, y up.</summary>
    public static Vector2 MouseDelta => State is { } s ? new Vector2(s.PointerDelta.X, -s.PointerDelta.Y) : Vector2.Zero;
    public static Vector2 MouseScrollDelta => State?.Scroll ?? Vector2.Zero;

    /// <summary>Fingers of this frame: those down, then those lifted since the last frame (phase Ended). The mouse is not a touch.</summary>
    public static int TouchCount => State?.TouchCount ?? 0;
    public static bool TouchSupported => World.Current?.Platform.IsMobile ?? false;

    /// <summary>The touch at <paramref name="index"/> in this frame's list, position y up.</summary>
    public static Touch GetTouch(int index)
    {
        var s = State ?? throw new ArgumentOutOfRangeException(nameof(index), index, "there are 0 touches");
        var t = s.TouchAt(index);
        t.Position = ToScreen(t.Position);
        t.DeltaPosition = new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y);
        return t;
    }

    public static bool GetKey(Key key) => State?.KeyHeld(key) ?? false;
    public static bool GetKeyDown(Key key) => State?.KeyPressed(key) ?? false;
    public static bool GetKeyUp(Key key) => State?.KeyReleased(key) ?? false;
    public static bool AnyKeyDown => State?.AnyKeyPressed ?? false;
    /// <summary>Characters typed this frame (no control characters).</summary>
    public static string InputString => State?.InputString ?? "";
}
