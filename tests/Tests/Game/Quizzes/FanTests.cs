using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Quizzes;

public sealed class FanTests : IDisposable
{
    // Tilted to start with, so a turn about the world's axis would differ from a turn about the fan's own.
    static readonly Quaternion Start = Rotation.Euler(30, 45, 0);

    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    Fan Make(bool x, bool y, bool z, bool clockWise = false)
    {
        var o = new SceneObject("Wheel", _world);
        o.Transform.LocalRotation = Start;
        var fan = o.AddComponent<Fan>();
        fan.x = x; fan.y = y; fan.z = z;
        fan.Clock_Wise = clockWise;
        return fan;
    }

    /// <summary>The start turned by <paramref name="degrees"/> about the fan's own axis.</summary>
    static Quaternion Turned(Vector3 axis, float degrees) =>
        axis == Vector3.Zero ? Start : Start * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<bool, bool, bool, Vector3> Axes => new()
    {
        { true, false, false, Vector3.UnitX },
        { false, true, false, Vector3.UnitY },
        { false, false, true, Vector3.UnitZ },
        { true, false, true, Vector3.UnitX },   // the first set, in the order x, y, z, wins
        { false, true, true, Vector3.UnitY },
        { true, true, true, Vector3.UnitX },
        { false, false, false, Vector3.Zero },  // no axis: it stands still
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void The_fan_turns_about_the_first_axis_set_at_its_speed(bool x, bool y, bool z, Vector3 axis)
    {
        var fan = Make(x, y, z);
        for (int i = 0; i < 4; i++) _world.Step(0.05f);
        // 250 degrees a second for 0.2 s.
        AssertRotation(Turned(axis, 50), fan.Transform.LocalRotation);
    }

    [Fact]
    public void Clockwise_turns_the_other_way_and_Change_Rotation_reverses_it()
    {
        var fan = Make(false, false, true, clockWise: true);
        fan.speed = 100;
        _world.Step(0.1f);
        AssertRotation(Turned(Vector3.UnitZ, -10), fan.Transform.LocalRotation);
        fan.Change_Rotation();
        Assert.False(fan.Clock_Wise);
        _world.Step(0.1f);
        _world.Step(0.1f);
        AssertRotation(Turned(Vector3.UnitZ, 10), fan.Transform.LocalRotation);
    }

    [Fact]
    public void Frozen_time_stops_the_fan()
    {
        var fan = Make(true, false, false);
        _world.Time.timeScale = 0;
        for (int i = 0; i < 10; i++) _world.Step(0.1f);
        AssertRotation(Start, fan.Transform.LocalRotation);
    }
}
