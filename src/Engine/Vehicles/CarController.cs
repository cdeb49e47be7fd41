using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// An arcade car: speed along its nose, a bicycle turn from the steered front wheels, so it only turns while moving,
/// and rays against the solid layers (buildings, kerbs, large props) that stop it dead instead of letting it push
/// through. It rides the ground layers below it. Reads the keys and the on-screen pedals while <see cref="InputEnabled"/>;
/// otherwise whoever drives it writes <see cref="Throttle"/>, <see cref="Brake"/> and <see cref="Steer"/>.
/// </summary>
public sealed class CarController : GameScript
{
    /// <summary>-1..1: forward drive, negative drives backwards once the car has stopped.</summary>
    public float Throttle;
    /// <summary>0..1.</summary>
    public float Brake;
    /// <summary>-1 (left) .. 1 (right).</summary>
    public float Steer;

    public bool InputEnabled = true;
    public string ThrottleAxis = "Vertical";
    public string SteerAxis = "Horizontal";
    public string GasButton = "Gas";
    public string BrakeButton = "Brake";
    public string LeftButton = "SteerLeft";
    public string RightButton = "SteerRight";

    public float MaxSpeed = 14f;
    public float MaxReverseSpeed = 5f;
    public float Acceleration = 6f;
    public float BrakeDeceleration = 16f;
    /// <summary>Slowing with no pedal pressed, m/s².</summary>
    public float Coast = 2f;
    public float MaxSteerAngle = 34f;
    /// <summary>Degrees per second the front wheels swing towards the wanted angle.</summary>
    public float SteerSpeed = 160f;
    public float WheelBase = 2.7f;
    public float WheelRadius = 0.32f;
    /// <summary>Half the footprint: across and along.</summary>
    public Vector2 HalfSize = new(0.9f, 2.15f);
    /// <summary>Height of the bumper rays over the car's origin: under a kerb's top.</summary>
    public float BumperHeight = 0.08f;
    public int ObstacleMask = (1 << 14) | (1 << 15) | (1 << 16);
    public int GroundMask = 1 << 10;

    public Transform? WheelFL, WheelFR, WheelRL, WheelRR;

    /// <summary>Signed speed along the nose, m/s.</summary>
    public float Speed { get; private set; }
    public float SteerAngle { get; private set; }
    /// <summary>Whether the last step ran into something.</summary>
    public bool Blocked { get; private set; }

    float _roll;
    Quaternion _baseFL, _baseFR, _baseRL, _baseRR;
    const float Skin = 0.05f;

    protected internal override void OnStart()
    {
        _baseFL = WheelFL?.LocalRotation ?? Quaternion.Identity;
        _baseFR = WheelFR?.LocalRotation ?? Quaternion.Identity;
        _baseRL = WheelRL?.LocalRotation ?? Quaternion.Identity;
        _baseRR = WheelRR?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Stops the car where it stands (getting out, being placed on a spot).</summary>
    public void Halt() { Speed = 0; Throttle = 0; Brake = 0; Steer = 0; }

    protected internal override void OnUpdate()
    {
        if (!InputEnabled) return;
        float v = Input.GetAxisRaw(ThrottleAxis);
        if (Input.GetButton(GasButton)) v += 1;
        if (Input.GetButton(BrakeButton)) v -= 1;
        v = Math.Clamp(v, -1f, 1f);
        float s = Input.GetAxisRaw(SteerAxis);
        if (Input.GetButton(LeftButton)) s -= 1;
        if (Input.GetButton(RightButton)) s += 1;
        Steer = Math.Clamp(s, -1f, 1f);
        // One pedal pair: pressing against the motion brakes, and once stopped it drives that way.
        if (v != 0 && MathF.Abs(Speed) > 0.3f && MathF.Sign(v) != MathF.Sign(Speed)) { Brake = MathF.Abs(v); Throttle = 0; }
        else { Brake = 0; Throttle = v; }
    }

    protected internal override void OnFixedUpdate() => StepCar(GameTime.deltaTime);

    /// <summary>One physics step of the car; public so a harness can drive it without a frame.</summary>
    public void StepCar(float dt)
    {
        if (!(dt > 0)) return;
        float throttle = Math.Clamp(Throttle, -1f, 1f), brake = Math.Clamp(Brake, 0f, 1f);
        float speed = Speed;
        if (brake > 0) speed = MoveTowards(speed, 0, BrakeDeceleration * brake * dt);
        if (throttle != 0)
        {
            if (speed != 0 && MathF.Sign(throttle) != MathF.Sign(speed)) speed = MoveTowards(speed, 0, BrakeDeceleration * MathF.Abs(throttle) * dt);
            else speed += throttle * Acceleration * dt;
        }
        else if (brake == 0) speed = MoveTowards(speed, 0, Coast * dt);
        speed = Math.Clamp(speed, -MaxReverseSpeed, MaxSpeed);

        SteerAngle = MoveTowards(SteerAngle, Math.Clamp(Steer, -1f, 1f) * MaxSteerAngle, SteerSpeed * dt);
        // Heading read back each step, so a car placed on a spot by a script keeps that heading.
        var nose = Transform.Forward;
        float yaw = MathF.Atan2(nose.X, nose.Z) + speed * dt / WheelBase * MathF.Tan(SteerAngle * MathF.PI / 180f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);

        var position = Transform.Position;
        float step = speed * dt;
        Blocked = false;
        if (step != 0)
        {
            float room = Room(position, forward, right, MathF.Sign(step), MathF.Abs(step));
            if (room < MathF.Abs(step)) { Blocked = true; step = MathF.Sign(step) * room; speed = 0; }
            position += forward * step;
        }
        if (Physics.Raycast(position + new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var ground, 3f, GroundMask, QueryTriggerInteraction.Ignore))
            position.Y = ground.Point.Y;
        Speed = speed;
        Transform.SetPositionAndRotation(position, rotation);
        Spin(step);
    }

    /// <summary>How far the car may move along its nose (or tail) before a bumper touches something solid.</summary>
    float Room(Vector3 position, Vector3 forward, Vector3 right, float sign, float wanted)
    {
        var dir = forward * sign;
        float reach = HalfSize.Y + wanted + Skin, room = wanted;
        var lift = new Vector3(0, BumperHeight, 0);
        for (int i = -1; i <= 1; i++)
        {
            var origin = position + lift + right * (HalfSize.X * 0.95f * i);
            // Twice: at the bumper (kerbs) and at the bonnet (walls that stand on a plinth).
            for (int h = 0; h < 2; h++)
            {
                var o = origin + new Vector3(0, h * 0.5f, 0);
                if (Physics.Raycast(o, dir, out var hit, reach, ObstacleMask, QueryTriggerInteraction.Ignore))
                    room = MathF.Min(room, MathF.Max(0, hit.Distance - HalfSize.Y - Skin));
            }
        }
        return room;
    }

    void Spin(float step)
    {
        _roll += step / MathF.Max(0.05f, WheelRadius);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _roll);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        if (WheelFL != null) WheelFL.LocalRotation = turn * roll * _baseFL;
        if (WheelFR != null) WheelFR.LocalRotation = turn * roll * _baseFR;
        if (WheelRL != null) WheelRL.LocalRotation = roll * _baseRL;
        if (WheelRR != null) WheelRR.LocalRotation = roll * _baseRR;
    }

    static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
