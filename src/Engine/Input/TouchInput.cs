namespace ClinicRounds.Engine;

/// <summary>
/// The touch-input layer: named axes and buttons that merge the keyboard and mouse with the on-screen
/// controls (<see cref="OnScreenStick"/>, <see cref="OnScreenButton"/>, <see cref="OnScreenLookPad"/>).
/// "Horizontal"/"Vertical": A/D, W/S and the arrows, smoothed, plus sticks, -1..1.
/// "Mouse X"/"Mouse Y": 0.1 per pixel of mouse movement while the right button is held (or the left one
/// pressed outside the UI on the right 60 % of the window), plus look pads. "Run": Shift or an on-screen button;
/// "Jump": Space. While a text field has the keyboard, the keys type and do not walk.
/// </summary>
public sealed class TouchInput
{
    readonly World? _world;

    public static readonly TouchInput Idle = new(null);

    internal TouchInput(World? world) { _world = world; }

    InputState? State => _world?.Input;

    public float GetAxis(string name) => State?.Axis(name) ?? 0f;
    public float GetAxisRaw(string name) => State?.AxisRaw(name) ?? 0f;
    public bool GetButton(string name) => State?.ButtonHeld(name) ?? false;
    public bool GetButtonDown(string name) => State?.ButtonPressed(name) ?? false;
    public bool GetButtonUp(string name) => State?.ButtonReleased(name) ?? false;

    public bool GetKey(Key key) => State?.KeyHeld(key) ?? false;
    public bool GetKeyDown(Key key) => State?.KeyPressed(key) ?? false;
    public bool GetKeyUp(Key key) => State?.KeyReleased(key) ?? false;

    /// <summary>Presses a named button from code (a scripted control); pair with <see cref="ReleaseButton"/>.</summary>
    public void PressButton(string name) => State?.PressVirtualButton(name);
    public void ReleaseButton(string name) => State?.ReleaseVirtualButton(name);
    public void SetAxis(string name, float value) => State?.SetVirtualAxis(name, value);
    /// <summary>Takes the arrow keys for walking this frame and the next: menus do not move their highlight with them meanwhile.</summary>
    public void ClaimArrowKeys() => State?.ClaimArrowKeys();
}
