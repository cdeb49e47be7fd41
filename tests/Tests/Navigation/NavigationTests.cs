/*
 * Builds small worlds out of boxes and checks the engine's path search over them, both called
 * directly and through walking agents. A test lays ground and buildings, adds a surface that turns
 * them into a grid, then either asks `_world.Navigation` for a path or gives an agent a
 * destination and steps the world. Distances, corner counts and search counts are compared with
 * figures worked out from the box sizes, so moving a box means working out its bounds again. xUnit
 * makes a new instance for each test, so the world and the corner list start fresh.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Core;
using Xunit;

namespace ClinicRounds.Tests.Navigation;

/// <summary>Paths over a grid built from a small block of ground and buildings, and agents walking them.</summary>
[Collection(AllocationCollection.Name)]
public class NavigationTests : IDisposable
{
    /// <summary>
    /// Layer numbers for the boxes. Paths run over the tops of layer 10 and have to go round layer
    /// 14, unless a box there is high overhead or nearly flat.
    /// </summary>
    const int Ground = 10, Building = 14;
    /// <summary>
    /// Grid builds go through the `ParseInBackground` delegate. Running them inline lets a test
    /// assert `HasPath` straight after `SetDestination`, with no step between; the test that holds
    /// builds back swaps the delegate.
    /// </summary>
    readonly World _world = new(new NullPlatform()) { ParseInBackground = World.ParseInline };
    /// <summary>
    /// Filled by `CalculatePath` with the start, the bends and the goal; a failed search must leave
    /// it empty.
    /// </summary>
    readonly List<Vector3> _corners = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// `centre` is the middle of the box, so its top is at centre.Y + size.Y / 2: the lot at -0.1
    /// with height 0.2 has its top at 0.
    /// </summary>
    BoxCollider Box(string name, int layer, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, _world) { Layer = layer };
        o.Transform.Position = centre;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>A 40 × 40 lot with its top at y = 0 and the surface that walks it.</summary>
    NavMeshSurface Lot(float cell = 0.25f)
    {
        // Reaches from -20 to 20 on X and Z, so a point at z = 60 has no ground under it.
        Box("Lot", Ground, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        var s = new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();
        s.CellSize = cell;
        return s;
    }

    NavMeshAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Walker", _world);
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Adds up the legs on X and Z only, so kerbs and steps add nothing. Fewer than two corners
    /// give 0.
    /// </summary>
    static float Length(List<Vector3> corners)
    {
        float l = 0;
        for (int i = 1; i < corners.Count; i++) l += Vector2.Distance(new(corners[i - 1].X, corners[i - 1].Z), new(corners[i].X, corners[i].Z));
        return l;
    }

    /// <summary>Samples each leg finely and fails on a point closer to the box than the agent's radius allows.</summary>
    static void AssertClearOf(List<Vector3> corners, Vector2 min, Vector2 max, float margin)
    {
        // Each leg is sampled at hundredths of its length, so a 24 m leg is checked about every
        // 0.24 m.
        for (int i = 1; i < corners.Count; i++)
        for (float t = 0; t <= 1; t += 0.01f)
        {
            var p = Vector3.Lerp(corners[i - 1], corners[i], t);
            // The Y of `min` and `max` holds world Z. With a box from -5 to 5 and a margin of
            // 0.25, a point fails when both X and Z lie between -5.25 and 5.25.
            bool inside = p.X > min.X - margin && p.X < max.X + margin && p.Z > min.Y - margin && p.Z < max.Y + margin;
            Assert.False(inside, $"leg {i} passes {p} inside the building");
        }
    }

    /// <summary>
    /// The house covers -5 to 5 on X and Z and so cuts the direct line from z = 1 to z = 2. The
    /// fewest corners possible are four: start, two bends at the house and goal. The limit of six
    /// leaves room for two extra bends but fails a path that follows the grid cell by cell.
    /// </summary>
    [Fact]
    public void A_path_goes_round_a_building_in_a_few_straight_legs()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var nav = _world.Navigation;

        Assert.True(nav.CalculatePath(new Vector3(-12, 0, 1), new Vector3(12, 0, 2), _corners));

        Assert.Equal(new Vector3(-12, 0, 1), _corners[0]);
        Assert.Equal(new Vector3(12, 0, 2), _corners[^1]);
        Assert.InRange(_corners.Count, 4, 6);
        AssertClearOf(_corners, new Vector2(-5, -5), new Vector2(5, 5), 0.25f);
        // Hugging the house: straight there would be 24; round two corners of it about 28.
        Assert.InRange(Length(_corners), 24f, 29.5f);
    }

    /// <summary>
    /// The pavement covers z from -1.5 to 1.5 and the shops begin at its edge. The lamp stands at
    /// the other edge, z from -1.5 to -1.3, while the direct line passes x = 5 at about z = 0.04,
    /// well clear of it. Two corners means start and goal alone; the sideways shift of 0.4 makes
    /// the length 36.002, which still rounds to 36.00.
    /// </summary>
    [Fact]
    public void A_path_along_a_pavement_between_buildings_is_one_straight_leg()
    {
        Box("Pavement", Ground, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 3));
        Box("Shops", Building, new Vector3(0, 3, 3), new Vector3(40, 6, 3));
        Box("Lamp", 11, new Vector3(5, 2, -1.4f), new Vector3(0.2f, 4, 0.2f));
        new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();

        Assert.True(_world.Navigation.CalculatePath(new Vector3(-18, 0, 0.3f), new Vector3(18, 0, -0.1f), _corners));

        Assert.Equal(2, _corners.Count);
        Assert.Equal(36f, Length(_corners), 2);
    }

    [Fact]
    public void A_path_turns_a_corner_with_few_legs()
    {
        // An L of pavement: east along z = 0, then north along x = 18.
        Box("Along", Ground, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 3));
        // Covers x from 17 to 20 and z from 0 to 20, overlapping the first strip, so the inner
        // corner of the L is at (17, 1.5). By that corner the way is 35.03 + 16.57 = 51.6 long,
        // while going square along both axes would be 36.5 + 18 = 54.5 and fail the upper bound.
        Box("Up", Ground, new Vector3(18.5f, -0.1f, 10), new Vector3(3, 0.2f, 20));
        new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();

        Assert.True(_world.Navigation.CalculatePath(new Vector3(-18, 0, 0), new Vector3(18.5f, 0, 18), _corners));

        Assert.InRange(_corners.Count, 3, 4);
        // Cutting the inner corner: about 35 along, then 16.6 up.
        Assert.InRange(Length(_corners), 51.3f, 53f);
    }

    [Fact]
    public void A_path_keeps_off_a_dear_road_and_crosses_it_at_the_crossing()
    {
        // The road's top is at -0.12 and the pavements' at 0, so the path also has to step down a
        // kerb and up again.
        var road = Box("Road", Ground, new Vector3(0, -0.22f, 0), new Vector3(40, 0.2f, 8));
        road.SceneObject.AddComponent<NavMeshArea>().Cost = 8;
        Box("South", Ground, new Vector3(0, -0.1f, -5.5f), new Vector3(40, 0.2f, 3));
        Box("North", Ground, new Vector3(0, -0.1f, 5.5f), new Vector3(40, 0.2f, 3));
        var crossing = new SceneObject("Crossing", _world);
        // The crossing has no collider of its own. Its area covers x from 8.5 to 11.5 and the
        // whole width of the road, z from -4 to 4, and has to win over the road's cost of 8 there.
        crossing.Transform.Position = new Vector3(10, -0.12f, 0);
        var area = crossing.AddComponent<NavMeshArea>();
        area.Size = new Vector3(3, 1, 8);
        new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();

        // Start and goal face each other across the road, only 11 apart. A length of 44 or more
        // can therefore only come from the detour by the crossing.
        Assert.True(_world.Navigation.CalculatePath(new Vector3(-10, 0, -5.5f), new Vector3(-10, 0, 5.5f), _corners));

        // Never on the road away from the stripes.
        for (int i = 1; i < _corners.Count; i++)
        for (float t = 0; t <= 1; t += 0.01f)
        {
            var p = Vector3.Lerp(_corners[i - 1], _corners[i], t);
            // The limits allow 0.1 of slack: the road's half width is 4 and that of the stripes
            // 1.5.
            Assert.False(MathF.Abs(p.Z) < 3.9f && MathF.Abs(p.X - 10) > 1.6f, $"leg {i} crosses the road at {p}");
        }
        // About 18.6 to the stripes, 8 over, 18.6 back.
        Assert.InRange(Length(_corners), 44f, 50f);
    }

    /// <summary>
    /// The third case lies straight above the agent's own start, so only its height makes it
    /// unreachable. The first is on open ground, but the four walls overlap at their ends and leave
    /// no gap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]      // in the walled yard
    [InlineData(0, 0, 60)]     // far off the lot
    [InlineData(-12, 30, 0)]   // high above the ground
    public void An_unreachable_destination_gives_no_path_and_the_agent_stays(float x, float y, float z)
    {
        Lot();
        Box("WallN", Building, new Vector3(0, 1, 4), new Vector3(8, 2, 0.4f));
        Box("WallS", Building, new Vector3(0, 1, -4), new Vector3(8, 2, 0.4f));
        Box("WallE", Building, new Vector3(4, 1, 0), new Vector3(0.4f, 2, 8));
        Box("WallW", Building, new Vector3(-4, 1, 0), new Vector3(0.4f, 2, 8));
        var agent = Agent(new Vector3(-12, 0, 0));

        Assert.False(_world.Navigation.CalculatePath(new Vector3(-12, 0, 0), new Vector3(x, y, z), _corners));
        Assert.Empty(_corners);
        agent.SetDestination(new Vector3(x, y, z));
        // One second of steps. The position is then compared exactly, so even a small drift
        // towards the goal fails.
        for (int i = 0; i < 30; i++) _world.Step(1 / 30f);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-12, 0, 0), agent.Transform.Position);
    }

    /// <summary>
    /// The first point is only brought down to the ground and keeps its X and Z. The last is in the
    /// middle of the house, 5 from the nearest wall, so a reach of 1 finds nothing.
    /// </summary>
    [Fact]
    public void Sampling_finds_the_nearest_open_ground_or_nothing()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var nav = _world.Navigation;

        Assert.True(nav.SamplePosition(new Vector3(7, 0.5f, 7), 1, out var onLot));
        Assert.Equal(new Vector3(7, 0, 7), onLot);
        // Beside the wall the nearest open ground is the radius out from it.
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 5.1f), 1, out var byWall));
        Assert.InRange(byWall.Z, 5.2f, 5.6f);
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 0), 1, out _));
    }

    [Fact]
    public void An_agent_walks_to_its_stopping_distance_and_stops()
    {
        Lot();
        var agent = Agent(new Vector3(-10, 0, -10));
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(10, 0, -10));
        Assert.True(agent.HasPath);

        // Ten seconds. The agent has 20 - 1.5 = 18.5 m to cover, so its default speed must average
        // more than 1.85 m/s for the test to pass.
        for (int i = 0; i < 600; i++) _world.Step(1 / 60f);

        float left = Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, -10));
        Assert.InRange(left, 1.45f, 1.6f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.InRange(agent.RemainingDistance, 1.45f, 1.6f);
        // Facing the way it walked.
        Assert.True(Vector3.Transform(Vector3.UnitZ, agent.Transform.Rotation).X > 0.99f);
    }

    [Fact]
    public void An_agent_walks_round_a_building_at_its_speed()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var agent = Agent(new Vector3(-12, 0, 1));
        agent.Speed = 2;
        agent.SetDestination(new Vector3(12, 0, 2));
        float most = 0;
        // Twenty seconds at speed 2 is enough for 40 m, while the way round the house is below 30
        // m. The position is checked after each step, so cutting a corner of the house fails on
        // the frame it happens.
        for (int i = 0; i < 60 * 20; i++)
        {
            _world.Step(1 / 60f);
            most = MathF.Max(most, agent.Velocity.Length());
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 5 && MathF.Abs(p.Z) < 5, $"walked into the house at {p}");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(12, 0, 2)) < 0.05f);
        // The lower bound shows that the agent gets up to its speed; the upper one leaves only
        // rounding room above 2.
        Assert.InRange(most, 1.9f, 2.001f);
    }

    [Fact]
    public void A_destination_set_every_frame_to_a_walking_target_searches_only_now_and_then()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var agent = Agent(new Vector3(-12, 0, 0));
        agent.StoppingDistance = 1;
        // Read before any step, so the inline build must already have produced the grid. The
        // counter is compared on this same object, and no box is added after this point.
        var grid = _world.Navigation.Grid!;
        int before = grid.Searches;
        var target = new Vector3(12, 0, -8);
        for (int i = 0; i < 120; i++)
        {
            target.Z += 1f / 60; // 1 m/s, 2 m in all
            agent.SetDestination(target);
            _world.Step(1 / 60f);
        }
        // 120 calls may cost six searches at most.
        Assert.InRange(grid.Searches - before, 1, 6);
        Assert.True(agent.HasPath);
        // The target moves about 0.017 a frame, so a match to three decimals shows that the path's
        // end is that of the latest call and not an older one.
        Assert.Equal(target.Z, agent.Corners[^1].Z, 3);
    }

    /// <summary>
    /// `SetDestination` searches at once while the frame's budget lasts; later callers are left
    /// pending. With a budget of 2, five agents are served 2 + 2 + 1: two on asking and the rest
    /// over the next two steps.
    /// </summary>
    [Fact]
    public void Searches_beyond_the_frame_budget_wait_for_later_frames()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var nav = _world.Navigation;
        nav.MaxSearchesPerFrame = 2;
        _world.Step(1 / 60f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 5; i++) agents.Add(Agent(new Vector3(-12, 0, i - 2)));
        foreach (var a in agents) a.SetDestination(new Vector3(12, 0, 0));
        Assert.Equal(2, agents.Count(a => a.HasPath));
        Assert.Equal(3, agents.Count(a => a.PathPending));
        _world.Step(1 / 60f);
        _world.Step(1 / 60f);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    /// <summary>
    /// The four stuck agents ask before the free one in each frame, and the budget is a single
    /// search. The free agent must still have its path after the very first step, so hopeless
    /// requests must not use the budget up.
    /// </summary>
    [Fact]
    public void Agents_chasing_unreachable_goals_neither_search_every_frame_nor_eat_the_budget()
    {
        Lot();
        Box("WallN", Building, new Vector3(0, 1, 4), new Vector3(8, 2, 0.4f));
        Box("WallS", Building, new Vector3(0, 1, -4), new Vector3(8, 2, 0.4f));
        Box("WallE", Building, new Vector3(4, 1, 0), new Vector3(0.4f, 2, 8));
        Box("WallW", Building, new Vector3(-4, 1, 0), new Vector3(0.4f, 2, 8));
        var nav = _world.Navigation;
        nav.MaxSearchesPerFrame = 1;
        _world.Step(1 / 60f);
        var stuck = new List<NavMeshAgent>();
        for (int i = 0; i < 4; i++) stuck.Add(Agent(new Vector3(-12, 0, i)));
        var free = Agent(new Vector3(-12, 0, -6));
        for (int f = 0; f < 30; f++)
        {
            // The goal flips between x = 0 and 0.1, so skipping a destination equal to the last
            // one would not be enough to keep searches down.
            foreach (var a in stuck) a.SetDestination(new Vector3(0.1f * (f % 2), 0, 0)); // inside the yard
            free.SetDestination(new Vector3(12, 0, 8));
            _world.Step(1 / 60f);
            Assert.True(free.HasPath);
        }
        Assert.All(stuck, a => Assert.False(a.HasPath));
        // 30 frames with five requests each make 150 calls, yet the grid may count only one or two
        // searches.
        Assert.InRange(nav.Grid!.Searches, 1, 2);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_step()
    {
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            // Starts form a block of 8 by 5 in one corner of the lot and goals lie in the opposite
            // corner, so the agents are still under way when the measuring ends after 1.5 seconds.
            var a = Agent(new Vector3(-15 + i % 8, 0, -15 + i / 8));
            a.SetDestination(new Vector3(15 - i % 5, 0, 15 - i / 5));
            agents.Add(a);
        }
        var target = new Vector3(10, 0, -12);
        // Steps taken before measuring let buffers grow and first-call work finish, so that only
        // the steady state is counted.
        for (int i = 0; i < 30; i++) _world.Step(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The target moves 3 m over the measured second, so new searches are counted along
            // with plain walking.
            target.X -= 0.05f; // re-searched every ten frames
            agents[0].SetDestination(target);
            _world.Step(1 / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    /// <summary>
    /// The roof's underside is at 2.85 and the mat is 0.1 high, so both must be ignored although
    /// they are on the building layer: two corners means a straight walk across. The kerb of 0.12
    /// in the road test can be stepped over, but the stage edge of 0.8 cannot.
    /// </summary>
    [Fact]
    public void Roofs_overhead_and_mats_underfoot_do_not_block_and_a_tall_step_does()
    {
        Lot();
        Box("Roof", Building, new Vector3(0, 3, 0), new Vector3(10, 0.3f, 10));
        Box("Mat", Building, new Vector3(0, 0.05f, 0), new Vector3(2, 0.1f, 2));
        Box("Stage", Ground, new Vector3(0, 0.4f, 15), new Vector3(6, 0.8f, 6)); // 0.8 up: no step
        var nav = _world.Navigation;

        Assert.True(nav.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), _corners));
        Assert.Equal(2, _corners.Count);
        Assert.False(nav.CalculatePath(new Vector3(-8, 0, 15), new Vector3(0, 0.8f, 15), _corners));
    }

    /// <summary>
    /// With no surface `SetDestination` returns false. That differs from a grid still being built,
    /// where it returns true and the agent is left pending.
    /// </summary>
    [Fact]
    public void A_scene_without_a_surface_has_no_grid_and_agents_stay()
    {
        Box("Lot", Ground, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        var agent = Agent(Vector3.Zero);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        _world.Step(1 / 60f);
        Assert.Null(_world.Navigation.Grid);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void Agents_asking_before_the_grid_is_built_wait_and_get_their_path_when_it_lands()
    {
        // Replaces the inline delegate before the lot exists, so the first grid build is already
        // held back.
        var builds = new HeldParses { Holding = true };
        _world.ParseInBackground = builds.Run;
        Lot();
        Box("House", Building, new Vector3(0, 3, 0), new Vector3(10, 6, 10));
        var agent = Agent(new Vector3(-12, 0, 1));

        // True here means that the request was accepted, not that a path exists: the agent stays
        // pending and must not move.
        Assert.True(agent.SetDestination(new Vector3(12, 0, 2)));
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-12, 0, 1), agent.Transform.Position);

        builds.Release();
        _world.Step(1 / 60f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 2), agent.Corners[^1]) < 0.01f);
        // A caller asking outright while a build is held gets an answer on the spot.
        _world.Navigation.Invalidate();
        builds.Holding = true;
        // Gives the world a frame to react to the invalidation while builds are held, so the
        // direct call below meets a grid that is not up to date.
        _world.Step(1 / 60f);
        Assert.True(_world.Navigation.CalculatePath(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), _corners));
    }
}
