namespace ClinicRounds.Engine;

/// <summary>An on-screen button that holds a named input button ("Run", "Jump") while a finger is on it.</summary>
public class OnScreenButton : GameScript
{
    public string ButtonName = "Run";

    string? _held;

    public bool IsHeld => _held != null;

    protected internal override void OnEnable() => World?.Input.RegisterVirtualButton(ButtonName);
    protected internal override void OnDisable() => Release();

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (_held != null) return;
        _held = ButtonName;
        World?.Input.PressVirtualButton(_held);
    }

    protected internal override void OnPointerUp(PointerEvent e) => Release();

    void Release()
    {
        if (_held == null) return;
        World?.Input.ReleaseVirtualButton(_held);
        _held = null;
    }
}
