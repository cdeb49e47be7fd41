namespace ClinicRounds.Engine;

/// <summary>An on-screen button that holds a named input button ("Run", "Jump") while a finger is on it.</summary>
public class OnScreenButton : GameScript
{
    public string ButtonName = "Run";

    string? _held;

    /// <summary>The button's image takes this colour while its named button is held, by a finger or a key (Shift for "Run"); alpha 0 leaves it be.</summary>
    public Color HeldColor = new(0f, 0f, 0f, 0f);

    Image? _image;
    Color _normal;
    bool _shownHeld;

    public bool IsHeld => _held != null;

    protected internal override void OnEnable()
    {
        World?.Input.RegisterVirtualButton(ButtonName);
        _image = GetComponent<Image>();
        if (_image != null && !_shownHeld) _normal = _image.Color;
    }

    protected internal override void OnDisable()
    {
        Release();
        Show(false);
    }

    protected internal override void OnUpdate() => Show(World?.Input.ButtonHeld(ButtonName) ?? false);

    void Show(bool held)
    {
        if (held == _shownHeld || _image == null || HeldColor.a <= 0f) return;
        _shownHeld = held;
        _image.Color = held ? HeldColor : _normal;
    }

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
