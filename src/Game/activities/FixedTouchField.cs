namespace ClinicRounds.Game;

/// <summary>
/// A touch area on the HUD: whether a finger is down on it, and how far that finger moved since the last
/// frame in screen pixels (y up). The tools and the tool movement read it.
/// </summary>
public class FixedTouchField : GameScript
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;

    protected override void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        // Another finger lifting does not end the press of the one that holds the field.
        if (e.PointerId == PointerId) Pressed = false;
    }

    /// <summary>Clears the press by force, for a tool that hides the field while it is held.</summary>
    public void Reset() => Pressed = false;

    protected override void OnUpdate()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        Vector2 position;
        if (PointerId >= 0)
        {
            // Look the finger up by its id: once an earlier finger lifts, ids and list positions differ.
            if (!TryFindTouch(PointerId, out position))
            {
                TouchDist = Vector2.Zero;
                return;
            }
        }
        else position = Input.MousePosition;
        TouchDist = position - PointerOld;
        PointerOld = position;
    }

    bool TryFindTouch(int fingerId, out Vector2 position)
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == fingerId)
            {
                position = t.Position;
                return true;
            }
        }
        position = default;
        return false;
    }
}
