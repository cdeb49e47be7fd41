using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// An on-screen joystick on a UI element. Pressing and dragging inside it gives a vector of length up to 1
/// (x right, y up) measured from the element's centre, fed to the named axes until the finger lets go.
/// </summary>
public class OnScreenStick : GameScript, IPointerDragHandler
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    /// <summary>Reference pixels from the centre for full deflection; 0 = half the element's smaller side.</summary>
    public float MovementRange;
    /// <summary>Deflections below this fraction read as 0; the rest is rescaled to 0..1.</summary>
    public float DeadZone = 0.05f;
    /// <summary>Optional knob moved with the finger.</summary>
    public UIRect? Knob;

    public Vector2 Value { get; private set; }
    public bool IsHeld => _pointer != NoPointer;

    const int NoPointer = int.MinValue;
    int _pointer = NoPointer;

    protected internal override void OnEnable()
    {
        World?.Input.RegisterVirtualAxis(HorizontalAxis);
        World?.Input.RegisterVirtualAxis(VerticalAxis);
    }

    protected internal override void OnDisable() => Release();

    /// <summary>While no finger holds it, the knob shows where the keyboard's stick keys push (only the knob: the keys feed the axes themselves).</summary>
    public bool KnobShowsKeys = true;

    protected internal override void OnUpdate()
    {
        if (IsHeld || !KnobShowsKeys || !Knob.IsLive() || World is not { } w) return;
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float range = MovementRange > 0 ? MovementRange : MathF.Min(rect.ScreenRect.Width, rect.ScreenRect.Height) * 0.5f / scale;
        var keys = new Vector2(w.Input.Axis(HorizontalAxis) - Value.X, w.Input.Axis(VerticalAxis) - Value.Y);
        if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
        Knob!.AnchoredPosition = new Vector2(keys.X * range, -keys.Y * range);
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (e.PointerId == _pointer) Follow(e.Position);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _pointer) Release();
    }

    void Follow(Vector2 screenYUp)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float range = MovementRange > 0 ? MovementRange * scale : MathF.Min(r.Width, r.Height) * 0.5f;
        if (range <= 0) return;
        var p = Input.ToTopLeft(screenYUp);
        var d = (p - r.Center) / range;
        d.Y = -d.Y;
        float len = d.Length();
        if (len > 1f) { d /= len; len = 1f; }
        Vector2 v = len <= DeadZone || DeadZone >= 1f ? Vector2.Zero : d / len * ((len - DeadZone) / (1f - DeadZone));
        Apply(v, d * range / scale);
    }

    void Release()
    {
        if (!IsHeld) return;
        _pointer = NoPointer;
        Apply(Vector2.Zero, Vector2.Zero);
    }

    void Apply(Vector2 value, Vector2 knobYUp)
    {
        Value = value;
        var input = World?.Input;
        input?.SetVirtualAxis(HorizontalAxis, value.X);
        input?.SetVirtualAxis(VerticalAxis, value.Y);
        if (Knob.IsLive()) Knob!.AnchoredPosition = new Vector2(knobYUp.X, -knobYUp.Y);
    }
}
