using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A pointer press or release delivered to the scripts on a UI element.</summary>
public sealed class PointerEvent
{
    /// <summary>A touch's finger id (0 and up), or a negative id for mouse buttons (-1 left).</summary>
    public int PointerId;
    /// <summary>Screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 Position;
    /// <summary>The object that received the press.</summary>
    public SceneObject? PressTarget;
}
