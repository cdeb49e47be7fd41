namespace ClinicRounds.Engine;

/// <summary>A touch area whose drags feed the look axes, like moving the mouse.</summary>
public class OnScreenLookPad : GameScript, IPointerDragHandler
{
    public string XAxis = "Mouse X";
    public string YAxis = "Mouse Y";
    /// <summary>Axis units per pixel of drag.</summary>
    public float Sensitivity = 0.1f;

    protected internal override void OnEnable()
    {
        World?.Input.RegisterVirtualAxis(XAxis);
        World?.Input.RegisterVirtualAxis(YAxis);
    }

    protected internal override void OnPointerDown(PointerEvent e) { }

    public void OnPointerDrag(PointerEvent e)
    {
        var input = World?.Input;
        input?.AddVirtualAxisDelta(XAxis, e.Delta.X * Sensitivity);
        input?.AddVirtualAxisDelta(YAxis, e.Delta.Y * Sensitivity);
    }
}
