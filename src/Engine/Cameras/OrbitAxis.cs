namespace ClinicRounds.Engine;

/// <summary>
/// One look axis of an orbit camera. Each frame the input value (written by a script, or read from the input
/// named by <see cref="InputAxisName"/>) asks for a speed of input × <see cref="MaxSpeed"/> units a second; the axis
/// reaches it within <see cref="AccelTime"/> and lets go of it within <see cref="DecelTime"/>, then moves its value,
/// wrapping round or stopping at the limits. A file that sets an axis writes the fields it needs: the defaults
/// are those of a heading in degrees.
/// </summary>
public sealed class OrbitAxis
{
    public float Value;
    /// <summary>This frame's input, about -1..1; read afresh each frame when <see cref="InputAxisName"/> is set.</summary>
    public float InputAxisValue;
    /// <summary>Units a second at an input of 1.</summary>
    public float MaxSpeed = 300f;
    /// <summary>Seconds to reach full speed from rest.</summary>
    public float AccelTime = 0.1f;
    /// <summary>Seconds to come to rest from full speed.</summary>
    public float DecelTime = 0.1f;
    public float MinValue = -180f;
    public float MaxValue = 180f;
    /// <summary>Past one limit the value comes round from the other (a heading); otherwise it stops there.</summary>
    public bool Wrap = true;
    /// <summary>Moving the input up turns the value down.</summary>
    public bool InvertInput;
    /// <summary>When not empty, the axis reads this named input itself each frame and overwrites <see cref="InputAxisValue"/>.</summary>
    public string InputAxisName = "";

    float _speed;

    /// <summary>The speed reached in the last update, units a second.</summary>
    public float Speed => _speed;

    public OrbitAxis Clone() => (OrbitAxis)MemberwiseClone();

    /// <summary>Stops the axis where it is.</summary>
    public void Halt() => _speed = 0f;

    /// <summary>One frame of <paramref name="dt"/> seconds: reads the named input, eases the speed, moves and bounds the value.</summary>
    public void Update(float dt, Input? input)
    {
        if (InputAxisName.Length > 0 && input != null) InputAxisValue = input.GetAxis(InputAxisName);
        if (!(dt > 0f)) return;
        float input01 = float.IsFinite(InputAxisValue) ? InputAxisValue : 0f;
        float target = (InvertInput ? -input01 : input01) * MaxSpeed;
        bool speedingUp = MathF.Abs(target) > MathF.Abs(_speed) && (target == 0 || _speed == 0 || MathF.Sign(target) == MathF.Sign(_speed));
        float time = speedingUp ? AccelTime : DecelTime;
        float full = MathF.Max(MathF.Abs(MaxSpeed), MathF.Abs(target));
        _speed = time > 0f && full > 0f ? Mathf.MoveTowards(_speed, target, full / time * dt) : target;
        Value = Bound(Value + _speed * dt);
    }

    /// <summary>The value brought into the axis's range, as a move would leave it.</summary>
    public float Bound(float value)
    {
        if (!float.IsFinite(value)) return MinValue;
        float range = MaxValue - MinValue;
        if (!(range > 0f)) return MinValue;
        if (Wrap)
        {
            if (value >= MinValue && value <= MaxValue) return value;
            float v = (value - MinValue) % range;
            if (v < 0) v += range;
            return MinValue + v;
        }
        if (value <= MinValue) { _speed = MathF.Max(_speed, 0f); return MinValue; }
        if (value >= MaxValue) { _speed = MathF.Min(_speed, 0f); return MaxValue; }
        return value;
    }
}
