using System.Numerics;

namespace ClinicRounds.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen as scripts see it.</summary>
public struct Touch
{
    public int FingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position;
    /// <summary>Movement since the previous frame, y up.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>A finger as the device reports it: screen pixels, origin top-left, y down.</summary>
public struct TouchPoint
{
    public int FingerId;
    public Vector2 Position;
    public TouchPoint(int fingerId, Vector2 position) { FingerId = fingerId; Position = position; }
    public TouchPoint(int fingerId, float x, float y) { FingerId = fingerId; Position = new Vector2(x, y); }
}
