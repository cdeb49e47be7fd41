/*
 * Checks the hand-over between walking and driving that MoxCameraManager performs, plus a few
 * small scene helpers. The constructor builds both camera rigs, the two sets of controls, a HUD,
 * the doctor and two cars, starting in the walking state, and wires them into the manager. Tests
 * call Hud, CarEnable or CarTranfrom and compare State, a snapshot of which rigs and controls are
 * on and whom the HUD follows. The steps inside a hand-over have a fixed order, which the test
 * with short lists pins by stopping them midway.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class DrivingHandOverTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly MoxCameraManager _mox;
    readonly NavigationHud _hud;
    readonly SceneObject _walkRig, _driveRig, _walkControls, _carControls, _doctor, _car, _car2;
    readonly Camera _walkCamera, _driveCamera;
    readonly CarChaseCamera _chase;

    public DrivingHandOverTests()
    {
        var w = _rig.World;
        _walkRig = new SceneObject("WalkCam", w);
        _walkCamera = _walkRig.AddComponent<Camera>();
        _driveRig = new SceneObject("DriveCam", w);
        _chase = _driveRig.AddComponent<CarChaseCamera>();
        var lens = new SceneObject("Lens", w);
        // The driving camera hangs below its rig, unlike the walking one, so the HUD must be given
        // a camera that is not on the rig object itself.
        lens.Transform.SetParent(_driveRig.Transform);
        _driveCamera = lens.AddComponent<Camera>();
        _driveRig.SetActive(false);
        _walkControls = new SceneObject("Walk", w);
        _carControls = new SceneObject("Drive", w);
        _carControls.SetActive(false);
        var ui = new SceneObject("HUD", w).AddComponent<UIManager>();
        ui.PlayerControls = new[] { _walkControls };
        ui.CarControls = new[] { _carControls };
        _hud = new SceneObject("Nav", w).AddComponent<NavigationHud>();
        _doctor = new SceneObject("Doctor", w);
        _car = new SceneObject("Car", w);
        _car2 = new SceneObject("Car2", w);
        _car2.SetActive(false);
        var managers = new SceneObject("Managers", w);
        _mox = managers.AddComponent<MoxCameraManager>();
        _mox.MainCamera = _walkRig;
        _mox.Mox_Camera = _driveRig;
        // Order matters: the hand-over picks by index, with the doctor at 0 and the first car at
        // 1.
        _mox.players = new List<SceneObject> { _doctor, _car, _car2 };
        _mox.cars = new List<SceneObject> { _car, _car2 };
        _mox.mox_Cam2 = _chase;
        _rig.Frames(1);
        Log.ClearCapture();
    }

    public void Dispose() => _rig.Dispose();

    (bool walkRig, bool driveRig, bool walkControls, bool carControls, Transform? player, Camera? camera) State()
        => (_walkRig.ActiveSelf, _driveRig.ActiveSelf, _walkControls.ActiveSelf, _carControls.ActiveSelf, _hud.PlayerController, _hud.PlayerCamera);

    [Fact]
    public void Getting_in_and_out_swaps_cameras_controls_and_the_huds_player_and_back()
    {
        _mox.Hud(0);
        var walking = State();
        Assert.Equal((true, false, true, false, _doctor.Transform, _walkCamera), walking);

        _mox.CarEnable(true);
        Assert.Equal((false, true, false, true, _car.Transform, _driveCamera), State());
        Assert.Equal(new[] { "DriveTrue", "PlayerFalse" }, GameRig.Logged());

        _mox.CarEnable(false);
        Assert.Equal(walking, State());
    }

    [Fact]
    public void A_state_outside_the_table_changes_nothing()
    {
        _mox.Hud(0);
        var before = State();
        // 5 and -1 lie outside the known states; the call returns without a throw, a message or a
        // change.
        _mox.Hud(5);
        _mox.Hud(-1);
        Assert.Equal(before, State());
        Assert.Empty(GameRig.Logged());
    }

    [Fact]
    public void Taking_over_a_car_swaps_the_cars_and_keeps_the_driving_set_even_when_already_driving()
    {
        _mox.CarEnable(true);
        // A HUD on the manager's own object: taking over a car updates this one, while the scene's
        // HUD keeps following the first car.
        var own = _mox.SceneObject.AddComponent<NavigationHud>();
        Log.ClearCapture();

        _mox.CarTranfrom(_car2.Transform);

        Assert.Equal((false, true, false, true), (_walkRig.ActiveSelf, _driveRig.ActiveSelf, _walkControls.ActiveSelf, _carControls.ActiveSelf));
        Assert.Same(_car2.Transform, _chase.playerCar);
        Assert.Equal((true, false), (_car2.ActiveSelf, _car.ActiveSelf));
        Assert.Equal((_car2.Transform, _driveCamera), (own.PlayerController, own.PlayerCamera));
        Assert.Equal("hhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhh", GameRig.Logged()[^1]);
        Assert.Same(_car.Transform, _hud.PlayerController); // the scene's HUD is left alone in this state

        // Getting out does not undo the car swap.
        _mox.CarEnable(false);
        Assert.Equal((true, false), (_car2.ActiveSelf, _car.ActiveSelf));
        Assert.True(_walkRig.ActiveSelf && _walkControls.ActiveSelf);
    }

    [Fact]
    public void Too_short_lists_stop_the_hand_over_at_that_step_after_the_earlier_ones()
    {
        // Entry 1 is now missing. The camera rigs have already been swapped when the lookup
        // throws, and the controls have not, so a failure leaves a half-done state.
        _mox.players = new List<SceneObject> { _doctor };
        Assert.Throws<ArgumentOutOfRangeException>(() => _mox.CarEnable(true));
        Assert.Equal((false, true), (_walkRig.ActiveSelf, _driveRig.ActiveSelf));
        Assert.False(_carControls.ActiveSelf, "the controls swap came after the failing step");

        // With one car listed, the chase camera gets its new target before the lookup of the
        // second car throws, so the first car is still on.
        _mox.cars = new List<SceneObject> { _car };
        Assert.Throws<ArgumentOutOfRangeException>(() => _mox.CarTranfrom(_car2.Transform));
        Assert.Same(_car2.Transform, _chase.playerCar);
        Assert.True(_car.ActiveSelf);
    }

    [Fact]
    public void World_helpers_snap_unparent_ease_and_wake_the_city()
    {
        var w = _rig.World;
        var spot = new SceneObject("Spot", w);
        spot.Transform.SetPositionAndRotation(new Vector3(3, 0, 4), Rotation.Euler(new Vector3(0, 90, 0)));
        var parent = new SceneObject("Parent", w);
        parent.Transform.Position = new Vector3(1, 0, 0);
        var thing = new SceneObject("Thing", w);
        // The parent is 1 m off the origin, so the checks below would notice local and world
        // positions being mixed up.
        thing.Transform.SetParent(parent.Transform);
        var body = thing.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Velocity = new Vector3(5, 0, 0);
        var set = thing.AddComponent<PositionRotationSet>();
        set.SetPositionAndRotation(spot.Transform);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(spot.Transform.Position, thing.Transform.Position);
        set.UnParent();
        Assert.Null(thing.Transform.Parent);
        Assert.Equal(spot.Transform.Position, thing.Transform.Position);

        var follower = new SceneObject("Follower", w).AddComponent<moveMyCamera>();
        follower.target = spot.Transform;
        _rig.Frames(1, 0f);
        Assert.Equal(Vector3.Zero, follower.Transform.Position); // a zero frame time does not move
        _rig.Frames(1, 1 / 60f);
        // Rate 5 over 1/60 s covers 5/60 of the way from the origin: (0.25, 0, 0.333) of (3, 0,
        // 4).
        Assert.Equal(spot.Transform.Position * (5 / 60f), follower.Transform.Position, new Near());

        var city = new SceneObject("City", w);
        city.SetActive(false);
        new SceneObject("Activator", w).AddComponent(new CityActivator { city = city });
        _rig.Frames(1);
        Assert.True(city.ActiveSelf);
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
