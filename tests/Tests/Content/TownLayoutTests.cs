using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

/// <summary>
/// What the town's layout must keep as it is edited: the treatment room inside the clinic stays clear (the
/// close-ups look into it), and the house call's road from the doctor's car outside the clinic to the patient's driveway is
/// ground all the way with room for a car.
/// </summary>
public sealed class TownLayoutTests : IDisposable
{
    const int Ground = 1 << 10, SmallProps = 1 << 11, Buildings = 1 << 14, Kerbs = 1 << 15, LargeProps = 1 << 16;
    readonly World _world = new(new NullPlatform(), new SceneLibrary()) { ParseInBackground = World.ParseInline };

    public TownLayoutTests()
    {
        _world.OpenSceneNow("Town");
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    Vector3 Marker(string name) => (_world.ActiveScene.Find($"Town/Markers/{name}") ?? throw new InvalidOperationException($"no marker {name}")).Transform.Position;

    [Fact]
    public void Nothing_of_the_town_stands_inside_the_treatment_room()
    {
        // The room's inside, a little in from its walls, floor and ceiling.
        var room = new Bounds(new Vector3(-2.9f, 0.05f, -2.9f), new Vector3(2.9f, 3.1f, 2.3f));
        var town = _world.ActiveScene.Find("Town")!;
        var inside = new List<string>();
        foreach (var r in town.GetComponentsInChildren<MeshRenderer>())
            if (MeshBounds.World(r.Mesh, r.Transform.WorldMatrix).Intersects(room)) inside.Add(Path(r.SceneObject));
        foreach (var c in town.GetComponentsInChildren<Collider>())
            if (c.Bounds.Intersects(room)) inside.Add(Path(c.SceneObject));
        Assert.Empty(inside);
    }

    static string Path(SceneObject o) => o.Transform.Parent is { } p ? $"{Path(p.SceneObject)}/{o.Name}" : o.Name;

    [Fact]
    public void The_house_call_drives_on_ground_all_the_way_with_room_for_a_car()
    {
        // From the kerb outside the clinic east along Main Street, up East Street, west along North Street
        // (clear of the cars parked on its north side) and up the patient's driveway.
        var park = Marker("CarSpot");
        var drive = Marker("PatientParking");
        var route = new[] { park, new(park.X, 0, -18), new(50, 0, -18), new(50, 0, 38), new(drive.X, 0, 38), drive };
        float length = 0;
        var faults = new List<string>();
        for (int i = 1; i < route.Length; i++)
        {
            float leg = Vector3.Distance(route[i - 1], route[i]);
            length += leg;
            for (float d = 0; d <= leg; d += 0.5f)
            {
                var at = Vector3.Lerp(route[i - 1], route[i], d / leg);
                if (!_world.Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 4f, Ground | SmallProps | Buildings | Kerbs | LargeProps)
                    || hit.Collider!.SceneObject.Layer != 10)
                    faults.Add($"{at}: no ground under the car ({(hit.Collider is { } c ? Path(c.SceneObject) : "nothing")})");
                // Half a car's width and a little more: what it would scrape past.
                foreach (var c in _world.Physics.OverlapSphere(at + new Vector3(0, 0.8f, 0), 1.1f, SmallProps | Buildings | Kerbs | LargeProps))
                    faults.Add($"{at}: {Path(c.SceneObject)} in the way");
            }
        }
        Assert.Empty(faults.Distinct());
        Assert.InRange(length, 150f, 250f);
    }

    CarController ParkCar()
    {
        var spot = _world.ActiveScene.Find("Town/Markers/CarSpot")!.Transform;
        var car = _world.Templates.Instantiate("Car", spot.Position, spot.Rotation).GetComponent<CarController>()!;
        car.InputEnabled = true;
        return car;
    }

    [Fact]
    public void From_its_spot_the_gas_alone_drives_the_car_off_along_Main_Street()
    {
        var car = ParkCar();
        var start = car.Transform.Position;
        _world.Input.SetKey(Key.W, true);
        for (int i = 0; i < 180; i++) _world.Step(1 / 60f);
        var p = car.Transform.Position;
        Assert.True(MathF.Abs(p.X - start.X) > 15f && !car.Blocked, $"the car went from {start} to {p}, blocked {car.Blocked}");
        Assert.InRange(p.Z, -22.5f, -17.5f);
    }

    [Fact]
    public void A_walker_is_kept_out_of_the_parked_car()
    {
        var car = ParkCar().Transform;
        // A body pushed sideways into the car from the pavement, as the walking doctor is by his legs.
        var walker = new SceneObject("Walker", _world);
        walker.Transform.Position = car.Position + new Vector3(0, 0, 2.5f);
        var body = walker.AddComponent<Rigidbody>();
        body.UseGravity = false;
        walker.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1f, 0), Radius = 0.28f, Height = 1.6f });
        for (int i = 0; i < 120; i++)
        {
            body.Velocity = new Vector3(0, 0, -1.5f);
            _world.Step(1 / 60f);
        }
        // The car's half width (0.9) and the walker's radius.
        Assert.True(walker.Transform.Position.Z - car.Position.Z > 1.1f, $"the walker got to {walker.Transform.Position}, the car is at {car.Position}");
    }
}
