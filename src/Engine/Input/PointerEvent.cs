using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A pointer press, drag or release delivered to the scripts on a UI element. The UI system reuses one
/// instance per pointer, so a handler that keeps values copies them.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>A touch's finger id (0 and up), or a negative id for mouse buttons (-1 left).</summary>
    public int PointerId;
    /// <summary>Screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 Position;
    /// <summary>Movement since the pointer's previous event, y up.</summary>
    public Vector2 Delta;
    /// <summary>The object that received the press.</summary>
    public SceneObject? PressTarget;
}

/// <summary>Scripts that follow a pointer while it is held after pressing their object (sliders, sticks, look pads).</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}
