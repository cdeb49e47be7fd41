/*
 * Checks the world's searches and its pause broadcast on generated trees of marker scripts. Names
 * spell out each object's path, which makes the walk order readable in the assertions. One test
 * measures allocation during searches; the other changes the scene from inside a broadcast.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class WorldSearchTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    sealed class Marker : GameScript
    {
        public readonly List<string> Heard = new();
        public Action<Marker>? OnPause;
        protected internal override void OnApplicationPause(bool paused) { Heard.Add(SceneObject.Name); OnPause?.Invoke(this); }
    }

    /// <summary>
    /// Builds depth first and names each child after its parent plus its index. Depth 3 and width 4
    /// give 1 + 4 + 16 + 64 = 85 objects.
    /// </summary>
    SceneObject Tree(string name, int depth, int width)
    {
        var o = new SceneObject(name, _world);
        o.AddComponent<Marker>();
        if (depth > 0)
            for (int i = 0; i < width; i++)
                Tree($"{name}.{i}", depth - 1, width).Transform.SetParent(o.Transform, keepWorld: false);
        return o;
    }

    [Fact]
    public void Searches_over_a_deep_tree_allocate_nothing_and_find_the_first_in_walk_order()
    {
        Tree("a", 3, 4);
        var last = Tree("b", 3, 4);
        last.Transform.GetChild(3).GetChild(3).SceneObject.Tag = "Goal";
        _world.Step(1 / 60f);

        Assert.Same(_world.FindByName("a"), _world.FindFirst<Marker>()!.SceneObject);
        // A search ahead of the measurement keeps any first-call allocation out of the count.
        _world.FindWithTag("Goal");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = _world.FindWithTag("Goal");
        var byName = _world.FindByName("b.3.3");
        var none = _world.FindFirst<Camera>();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(found, byName);
        Assert.Null(none);
    }

    [Fact]
    public void A_broadcast_that_changes_the_scene_reaches_each_script_there_at_its_start_once()
    {
        Tree("a", 1, 2);
        var b = Tree("b", 1, 2);
        _world.Step(1 / 60f);
        var first = _world.FindFirst<Marker>()!;
        // The first hook adds objects and destroys a later subtree on the way.
        first.OnPause = m =>
        {
            // Clearing the hook first means it can change the scene once only.
            m.OnPause = null;
            Tree("late", 1, 2);
            new SceneObject("child", _world).Transform.SetParent(m.Transform, keepWorld: false);
            _world.DestroyNow(b.Transform.GetChild(0).SceneObject);
        };

        _world.ApplicationPause(true);

        // This walk also meets the markers of the late tree, whose lists must be empty because
        // they joined after the broadcast began. The destroyed b.0 is no longer there to
        // contribute.
        var heard = _world.AllScripts().OfType<Marker>().SelectMany(m => m.Heard).ToArray();
        Assert.Equal(new[] { "a", "a.0", "a.1", "b", "b.1" }, heard);
    }
}
