/*
 * Walks navigation agents over a flat lot and measures how near they come to each other, to a
 * standing player and to the edge of the open ground. A test lays out the ground and surface with
 * `Lot`, adds any buildings, then creates agents, which get their destination at once. The walk
 * itself happens in loops of 0.02 s steps, with distances taken after every step, so a brief brush
 * in the middle counts as much as the final positions.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Core;
using Xunit;

namespace ClinicRounds.Tests.Navigation;

/// <summary>Agents on one lot keeping clear of each other and of a walker they do not drive.</summary>
[Collection(AllocationCollection.Name)]
public class AvoidanceTests : IDisposable
{
    const int Ground = 10, Building = 14;
    readonly World _world = new(new NullPlatform()) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    void Box(int layer, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Box", _world) { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    void Lot()
    {
        // A box 0.2 high centred at -0.1 has its top at 0, the height at which the agents are
        // placed. It reaches 20 m each way from the origin.
        Box(Ground, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();
    }

    /// <summary>
    /// Speed, acceleration and avoidance are set before the destination, so the walk starts with
    /// them. At 1.3 m/s the 12 m between typical ends take a little over 9 s, which leaves the 14 s
    /// walks room for detours.
    /// </summary>
    NavMeshAgent Agent(Vector3 at, Vector3 goal, bool avoid = true)
    {
        var o = new SceneObject("Walker", _world);
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Speed = 1.3f;
        a.Acceleration = 3f;
        a.Avoidance = avoid;
        a.SetDestination(goal);
        return a;
    }

    /// <summary>
    /// Height is left out, so a difference in Y cannot pass for clearance.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Walks the agents for <paramref name="seconds"/>; the least distance seen between the first and the others.</summary>
    float Walk(float seconds, NavMeshAgent first, params Transform[] others)
    {
        float least = float.MaxValue;
        for (float t = 0; t < seconds; t += 0.02f)
        {
            _world.Step(0.02f);
            // Two walkers meeting at 1.3 m/s close by about 5 cm per step, so a near miss cannot
            // slip between two samples.
            foreach (var o in others) least = MathF.Min(least, Flat(first.Transform.Position, o.Position));
        }
        return least;
    }

    /// <summary>
    /// The `false` row is the control: it shows that these two paths really collide, so the `true`
    /// row's clearance comes from avoidance and not from the layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_walkers_meeting_head_on_pass_each_other_with_room_to_spare(bool avoid)
    {
        Lot();
        var a = Agent(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), avoid);
        // The second walker's line lies 0.05 m beside the first's, so with neither giving way they
        // pass almost through each other.
        var b = Agent(new Vector3(6, 0, 0.05f), new Vector3(-6, 0, 0.05f), avoid);

        float least = Walk(14f, a, b.Transform);

        if (!avoid) { Assert.True(least < 0.2f, "without avoidance they walk through each other"); return; }
        Assert.True(least >= a.Radius + b.Radius, $"came within {least:0.00} m");
        Assert.True(Flat(a.Transform.Position, new Vector3(6, 0, 0)) < 0.3f && Flat(b.Transform.Position, new Vector3(-6, 0, 0.05f)) < 0.3f, "both get where they were going");
        // Measured once the walk is over and both agents are at their goals.
        Assert.Equal(0, Allocations.Least(() => _world.Step(0.02f)));
    }

    [Fact]
    public void Walkers_step_round_the_player_standing_in_the_way_and_a_crowd_keeps_apart()
    {
        Lot();
        var player = new SceneObject("Doctor", _world);
        player.Transform.Position = new Vector3(0, 0, 0);
        var body = player.AddComponent<NavMeshObstacle>();
        // The first walker heads straight for the player, the second goes the same way 0.8 m to
        // the side, and the third comes from the far end. Stepping round the player therefore
        // brings them near one another as well.
        var walkers = new[]
        {
            Agent(new Vector3(-6, 0, 0), new Vector3(6, 0, 0)),
            Agent(new Vector3(-6, 0, 0.8f), new Vector3(6, 0, 1f)),
            Agent(new Vector3(6, 0, 0.3f), new Vector3(-6, 0, 0.3f)),
        };
        float least = float.MaxValue, apart = float.MaxValue;
        for (float t = 0; t < 14f; t += 0.02f)
        {
            _world.Step(0.02f);
            for (int i = 0; i < walkers.Length; i++)
            {
                least = MathF.Min(least, Flat(walkers[i].Transform.Position, player.Transform.Position));
                // Starting at `i + 1` compares each pair once and never a walker with itself.
                for (int j = i + 1; j < walkers.Length; j++) apart = MathF.Min(apart, Flat(walkers[i].Transform.Position, walkers[j].Transform.Position));
            }
        }
        // Unlike the head-on test, this one allows 0.1 m of overlap between the bodies' radii.
        Assert.True(least >= body.Radius + walkers[0].Radius - 0.1f, $"a walker came within {least:0.00} m of the player");
        Assert.True(apart >= 2 * walkers[0].Radius - 0.1f, $"two walkers came within {apart:0.00} m");
    }

    [Fact]
    public void A_sidestep_never_takes_a_walker_off_the_open_ground()
    {
        Lot();
        // A pavement 1.4 m wide between two buildings, with the player standing on it.
        Box(Building, new Vector3(0, 2, 2.2f), new Vector3(20, 4, 3));
        // Centred 2.2 m out and 3 m deep, each building begins 0.7 m from the middle line. The
        // player at z 0.25 leaves 0.45 m on one side and 0.95 m on the other.
        Box(Building, new Vector3(0, 2, -2.2f), new Vector3(20, 4, 3));
        var player = new SceneObject("Doctor", _world);
        player.Transform.Position = new Vector3(0, 0, 0.25f);
        player.AddComponent<NavMeshObstacle>();
        var a = Agent(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        // The grid is already there before the first step, and this one reference serves the whole
        // walk. The buildings have to be placed before this point.
        var grid = _world.Navigation.Grid!;
        for (float t = 0; t < 12f; t += 0.02f)
        {
            _world.Step(0.02f);
            // Checked after every step: the position must map to a cell of the grid, and that cell
            // must be open. Arrival is not checked, only that the walker stays on open ground.
            Assert.True(grid.TryCell(a.Transform.Position, out int c) && grid.IsOpen(c), $"off the ground at {a.Transform.Position}");
        }
    }
}
