using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Sits behind and above <see cref="playerCar"/> and looks a little ahead of it, easing after it so turns swing the
/// view round instead of snapping it. Put it on the driving camera's rig (a virtual camera or a real one).
/// </summary>
public sealed class CarChaseCamera : GameScript
{
    public Transform? playerCar;
    public float Distance = 7f;
    public float Height = 3f;
    /// <summary>Height of the point looked at, over the car's origin.</summary>
    public float LookHeight = 1.2f;
    /// <summary>How far ahead of the car the view aims.</summary>
    public float LookAhead = 2f;
    /// <summary>Per second: higher follows more tightly.</summary>
    public float PositionDamping = 4f;
    public float RotationDamping = 3f;

    float _heading;
    bool _placed;

    protected internal override void OnEnable() => _placed = false;

    protected internal override void OnLateUpdate() => Follow(GameTime.deltaTime);

    public void Follow(float dt)
    {
        if (playerCar == null) return;
        var f = playerCar.Forward;
        float target = MathF.Atan2(f.X, f.Z);
        bool snap = !_placed;
        _placed = true;
        if (snap) _heading = target;
        else _heading += WrapPi(target - _heading) * (1 - MathF.Exp(-RotationDamping * MathF.Max(0, dt)));
        var back = new Vector3(MathF.Sin(_heading), 0, MathF.Cos(_heading));
        var car = playerCar.Position;
        var wanted = car - back * Distance + new Vector3(0, Height, 0);
        var position = snap ? wanted : Vector3.Lerp(Transform.Position, wanted, 1 - MathF.Exp(-PositionDamping * MathF.Max(0, dt)));
        var look = car + back * LookAhead + new Vector3(0, LookHeight, 0);
        Transform.SetPositionAndRotation(position, Rotation.LookRotation(look - position));
    }

    static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
