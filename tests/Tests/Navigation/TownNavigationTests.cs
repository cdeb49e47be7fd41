/*
 * Opens the real Town scene from the repository's content and checks it for walking. One test
 * searches paths between named spots and samples them against the building colliders; the other
 * lets the scene run and watches its walkers. Both find objects by name, so renaming a spot or
 * walker in the scene affects them.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Navigation;

/// <summary>The town's own grid: people can walk between its spots, and do not walk through its buildings.</summary>
public class TownNavigationTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_walking_spot_and_the_clinic_door_reach_each_other_outside_the_buildings()
    {
        _world.OpenSceneNow("Town");
        _world.Step(1 / 60f);
        var nav = _world.Navigation;
        Assert.NotNull(nav.Grid);
        var spots = new List<(string name, Vector3 at)>();
        // A missing name ends the test here with a null reference. Ten spots give 10 × 9 = 90
        // searches, since each pair is tried in both directions.
        foreach (var n in new[] { "Walk1", "Walk2", "Walk3", "Walk4", "Walk5", "Walk6", "Walk7", "Walk8", "ClinicDoor", "Hall" })
            spots.Add((n, _world.FindByName(n)!.Transform.Position));
        var buildings = new List<Collider>();
        foreach (var c in PhysicsWorld.Of(_world).Colliders)
            if (c.SceneObject.Layer == 14 && !c.IsTrigger) buildings.Add(c);
        var corners = new List<Vector3>();
        foreach (var (a, pa) in spots)
        foreach (var (b, pb) in spots)
        {
            if (a == b) continue;
            Assert.True(nav.CalculatePath(pa, pb, corners), $"no path from {a} to {b}");
            for (int i = 1; i < corners.Count; i++)
            for (float t = 0; t <= 1; t += 0.05f)
            {
                // Lifted 1 m to body height, so the check meets walls and not the ground or low
                // objects.
                var p = Vector3.Lerp(corners[i - 1], corners[i], t) + new Vector3(0, 1, 0);
                // `Bounds` is a quick first test and can be larger than the shape, as with a
                // turned box. A point that is its own closest point lies in the collider itself.
                foreach (var w in buildings)
                    Assert.False(w.Bounds.Contains(p) && w.ClosestPoint(p) == p, $"{a} to {b} walks through {w}");
            }
        }
    }

    [Fact]
    public void The_passers_by_walk_their_rounds_playing_the_walk()
    {
        _world.OpenSceneNow("Town");
        var walkers = new List<Transform>();
        // Stops at the first missing number: with Walker1, Walker2 and Walker4, only two would be
        // watched.
        for (int i = 1; _world.FindByName($"Walker{i}") is { } w; i++) walkers.Add(w.Transform);
        Assert.NotEmpty(walkers);
        var start = walkers.Select(w => w.Position).ToArray();
        var walked = new bool[walkers.Count];
        // 600 steps of 1/30 make 20 seconds. The animation is read after each one because a walker
        // may be standing at any given moment; one walking frame is enough.
        for (int f = 0; f < 30 * 20; f++)
        {
            _world.Step(1 / 30f);
            for (int i = 0; i < walkers.Count; i++)
                if (walkers[i].SceneObject.GetComponent<Animator>()!.GetInteger("walk") == 1) walked[i] = true;
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(walked[i], $"{walkers[i].Name} never played the walk");
            // Measures from the start to the place reached after 20 seconds, not the distance
            // walked, so a round that ends near its start by then would fail.
            Assert.True(Vector3.Distance(start[i], walkers[i].Position) > 5, $"{walkers[i].Name} stayed at {walkers[i].Position}");
            Assert.InRange(walkers[i].Position.Y, -0.2f, 0.1f);
        }
    }
}
