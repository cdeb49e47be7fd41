/*
 * Drives a car through simulated keys or written pedals in a small world with a flat road, then
 * checks speed, steering, collisions, allocations and the chase camera. xUnit builds a new
 * instance for each test case, so the constructor's world and car start fresh and Dispose ends
 * them. Tests set keys with Hold, advance time with Frames, and read the car's state afterwards;
 * keys stay down until released.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Vehicles;

[Collection(AllocationCollection.Name)]
public sealed class CarControllerTests : IDisposable
{
    /// <summary>
    /// Seconds per step, so 50 frames make one simulated second.
    /// </summary>
    const float Dt = 0.02f;
    readonly World _world = new(new NullPlatform());
    readonly CarController _car;

    public CarControllerTests()
    {
        _world.Clock.MaximumDeltaTime = 1f;
        // Centred half a unit down with a height of 1, so the road's top lies at y = 0, and it
        // reaches 100 units each way from the car.
        Solid("Road", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), 10);
        var o = new SceneObject("Car", _world);
        _car = o.AddComponent<CarController>();
        var wheel = new SceneObject("WheelFL", _world);
        wheel.Transform.SetParent(o.Transform);
        // Lays the wheel on its side: its local Y axis, the axle, then points across the car.
        wheel.Transform.LocalRotation = Rotation.Euler(new Vector3(0, 0, 90));
        _car.WheelFL = wheel.Transform;
    }

    public void Dispose() => _world.Dispose();

    void Solid(string name, Vector3 centre, Vector3 size, int layer)
    {
        var o = new SceneObject(name, _world) { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
    }

    void Hold(Key key, bool down) => _world.Input.SetKey(key, down);

    void Frames(int n) { for (int i = 0; i < n; i++) _world.Step(Dt); }

    [Fact]
    public void Keys_accelerate_up_to_the_cap_brake_to_a_stop_then_reverse()
    {
        Hold(Key.W, true);
        // Half a second of throttle, short enough that the speed is still climbing.
        Frames(25);
        float early = _car.Speed;
        Assert.InRange(early, 2f, 4f);
        Frames(300);
        Assert.Equal(_car.MaxSpeed, _car.Speed, 3);
        Assert.True(_car.Transform.Position.Z > 20f);
        Assert.Equal(0f, _car.Transform.Position.X, 3);
        Assert.Equal(0f, _car.Transform.Position.Y, 3); // rides the road's top

        Hold(Key.W, false);
        Hold(Key.S, true);
        Frames(10);
        // After 0.2 s the same key is still braking: the car rolls forward but has lost over 2
        // units of speed.
        Assert.True(_car.Brake > 0 && _car.Speed > 0 && _car.Speed < _car.MaxSpeed - 2f);
        Frames(60);
        Assert.True(_car.Speed < 0, "held after stopping, the brake drives backwards");
        Frames(300);
        Assert.Equal(-_car.MaxReverseSpeed, _car.Speed, 3);

        Hold(Key.S, false);
        Frames(200);
        // Compared without a tolerance, so the coasting speed must land on zero itself.
        Assert.Equal(0f, _car.Speed); // coasts to a stop, no creeping
    }

    [Fact]
    public void Steering_turns_the_front_wheels_at_once_but_the_car_only_while_it_moves()
    {
        Hold(Key.D, true);
        Frames(30);
        // Held steering for 0.6 s at standstill must leave the body's rotation untouched.
        Assert.Equal(Quaternion.Identity, _car.Transform.Rotation);
        Assert.Equal(_car.MaxSteerAngle, _car.SteerAngle, 3);
        var wheelAxle = _car.WheelFL!.TransformDirection(Vector3.UnitY); // the cylinder's axis is the axle
        // The axle's Z part is the sine of the steering angle, so this range allows about 27 to 40
        // degrees.
        Assert.InRange(MathF.Abs(wheelAxle.Z), 0.45f, 0.65f); // the axle swings round by the steering angle

        Hold(Key.W, true);
        Frames(60);
        var f = _car.Transform.Forward;
        Assert.True(f.X > 0.3f, $"turns right, forward {f}");
        Assert.True(_car.Transform.Position.X > 0.5f);
    }

    [Theory]
    [InlineData(14, 3f)]    // a house wall
    [InlineData(15, 0.15f)] // a kerb, its top under the bonnet
    public void A_solid_ahead_stops_the_car_at_its_bumper(int layer, float height)
    {
        // Centred at half its height, so it stands on the road whichever height is given.
        Solid("Obstacle", new Vector3(0, height / 2, 12), new Vector3(10, height, 0.4f), layer);
        Hold(Key.W, true);
        Frames(300);
        Assert.Equal(0f, _car.Speed, 3);
        float nose = _car.Transform.Position.Z + _car.HalfSize.Y;
        // The obstacle is 0.4 deep around z = 12, so its near face is at 11.8 and the nose may
        // stop up to 0.2 short.
        Assert.InRange(nose, 11.6f, 11.8f);

        Hold(Key.W, false);
        Hold(Key.S, true);
        Frames(60);
        Assert.True(_car.Transform.Position.Z + _car.HalfSize.Y < 11f, "backs away from it");
    }

    [Fact]
    public void Without_input_the_car_follows_the_written_pedals_only()
    {
        _car.InputEnabled = false;
        Hold(Key.W, true);
        Frames(20);
        Assert.Equal(0f, _car.Speed);
        // Set once and not rewritten, the pedal must keep its value over the next 20 frames.
        _car.Throttle = 1;
        Frames(20);
        Assert.True(_car.Speed > 0);
        _car.Halt();
        // Read with no frame in between, so Halt itself must clear the speed.
        Assert.Equal(0f, _car.Speed);
    }

    [Fact]
    public void Driving_round_in_circles_allocates_nothing()
    {
        Solid("Wall", new Vector3(0, 1, 30), new Vector3(4, 2, 0.4f), 14);
        Hold(Key.W, true);
        Hold(Key.A, true);
        // A warm-up of 200 frames lets first-use allocations happen before counting starts.
        Frames(200);
        // The counter belongs to the current thread, so only work done on the test's own thread is
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_chase_camera_starts_behind_and_above_and_eases_round_a_turn()
    {
        var cam = new SceneObject("Cam", _world).AddComponent<CarChaseCamera>();
        cam.playerCar = _car.Transform;
        Frames(1);
        var p = cam.Transform.Position;
        // The car is unrotated, facing +Z, so behind it means a negative Z offset.
        Assert.Equal(new Vector3(0, cam.Height, -cam.Distance), p - _car.Transform.Position, new ApproxVec(0.05f));
        Assert.True(cam.Transform.Forward.Z > 0.8f);

        _car.Transform.Rotation = Rotation.Euler(new Vector3(0, 90, 0));
        Frames(1);
        var behind = -cam.Transform.Position + _car.Transform.Position;
        // The vector runs from camera to car: its Z starts near Distance and shrinks towards 0 as
        // the camera comes round.
        Assert.True(behind.Z > 4f, "one frame later it has only begun to swing round");
        Frames(200);
        var settled = cam.Transform.Position - _car.Transform.Position;
        // Facing +X after the quarter turn, the car has its camera at minus Distance on X.
        Assert.Equal(-cam.Distance, settled.X, 1);
    }

    sealed class ApproxVec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance count as equal and equal values must share a hash, so the hash
        /// is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
