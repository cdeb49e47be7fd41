using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Rendering;

/// <summary>What a frame draws and in how many calls: culling, static batches, instanced runs, transparent order.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DrawPlanTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    readonly Camera _camera;
    readonly DrawPlan _plan = new();
    RenderWorld Render => RenderWorld.Of(_world);

    public DrawPlanTests()
    {
        // At the origin looking along +Z.
        _camera = new SceneObject("Main Camera", _world) { Tag = "MainCamera" }.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.FarClip = 100f;
    }

    public void Dispose() => _world.Dispose();

    MeshRenderer Mesh(Vector3 at, PrimitiveMesh shape = PrimitiveMesh.Cube, Material? material = null, Color? color = null, SceneObject? parent = null, int layer = 0)
    {
        var o = new SceneObject("M", _world) { Layer = layer };
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = shape;
        r.SharedMaterial = material;
        if (color is { } c) r.Color = c;
        return r;
    }

    void Plan()
    {
        // What the end of a frame does before anything is drawn.
        Render.Statics.Update();
        _plan.Build(Render, _camera, 16f / 9f);
    }

    [Theory]
    [InlineData(0, 0, 10, 0, true)]      // ahead
    [InlineData(0, 0, -10, 0, false)]    // behind
    [InlineData(60, 0, 10, 0, false)]    // far off to the right
    [InlineData(-60, 0, 10, 0, false)]   // far off to the left
    [InlineData(0, 40, 10, 0, false)]    // above
    [InlineData(0, 0, 150, 0, false)]    // past the far clip
    [InlineData(6.1f, 0, 10, 0, true)]   // its corner pokes into the view
    [InlineData(0, 0, 30, 11, true)]     // layer 11 within its 35 units
    [InlineData(0, 0, 40, 11, false)]    // layer 11 beyond them
    [InlineData(0, 0, 10, 5, false)]     // a layer the camera leaves out
    public void Meshes_outside_the_view_or_their_layer_distance_are_not_drawn(float x, float y, float z, int layer, bool drawn)
    {
        _camera.SetLayerCullDistance(11, 35f);
        _camera.CullingMask = ~(1 << 5);
        Mesh(new Vector3(x, y, z), layer: layer).SceneObject.Transform.LocalScale = new Vector3(2f);

        Plan();

        Assert.Equal((1, drawn ? 1 : 0, drawn ? 1 : 0), (_plan.MeshesInScene, _plan.MeshesDrawn, _plan.DrawCalls));
    }

    [Fact]
    public void An_orthographic_camera_culls_by_its_box()
    {
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5f;
        Mesh(new Vector3(0, 4, 20));
        Mesh(new Vector3(0, 8, 20));
        Mesh(new Vector3(12, 0, 20));
        Plan();
        Assert.Equal(1, _plan.MeshesDrawn);
    }

    [Fact]
    public void Runs_of_one_shape_and_look_are_instanced_and_transparent_meshes_come_last_farthest_first()
    {
        var steel = new Material("Steel");
        var glass = new Material("Glass") { Color = new Color(1, 1, 1, 0.5f) };
        for (int i = 0; i < 5; i++) Mesh(new Vector3(i - 2, 0, 10), material: steel);
        var mirrored = Mesh(new Vector3(0, 2, 10), material: steel);
        mirrored.SceneObject.Transform.LocalScale = new Vector3(-1, 1, 1);
        Mesh(new Vector3(0, -2, 10), PrimitiveMesh.Sphere, color: Color.Red);
        Mesh(new Vector3(1, -2, 10), PrimitiveMesh.Sphere, color: Color.Red);
        var near = Mesh(new Vector3(0, 0, 5), material: glass);
        var far = Mesh(new Vector3(0, 0, 20), material: glass);
        var mid = Mesh(new Vector3(0, 0, 12), material: glass);

        Plan();

        var c = _plan.Commands.ToArray();
        Assert.Equal(7, c.Length);
        var instanced = Assert.Single(c, x => x.Kind == DrawKind.Instanced);
        Assert.Equal(5, instanced.Count);
        Assert.All(Enumerable.Range(instanced.Start, 5), i => Assert.Same(steel, _plan.ItemAt(i).SharedMaterial));
        Assert.Same(mirrored, _plan.ItemAt(Assert.Single(c, x => x.Mirrored).Start));
        Assert.Equal(2, c.Count(x => x.Kind == DrawKind.Single && !x.Transparent && !x.Mirrored));
        Assert.Equal(new[] { far, mid, near }, c.Skip(4).Select(x => _plan.ItemAt(x.Start)));
        Assert.All(c.Skip(4), x => Assert.True(x.Transparent));
        Assert.Equal(11, _plan.MeshesDrawn);
    }

    [Fact]
    public void A_run_of_one_shape_in_several_colours_is_one_instanced_call_and_glow_or_unlit_keep_apart()
    {
        var colours = new[] { Color.Red, new Color(0, 0, 1, 1), new Color(0.2f, 0.7f, 0.1f, 1) };
        var plain = new MeshRenderer[6];
        for (int i = 0; i < 6; i++) plain[i] = Mesh(new Vector3(i - 3, 0, 10), color: colours[i % 3]);
        // A plain lit material looks like a coloured renderer and joins the run.
        var skin = Mesh(new Vector3(3, 0, 10), material: new Material("Skin") { Color = new Color(0.9f, 0.7f, 0.6f, 1) });
        for (int i = 0; i < 3; i++)
        {
            Mesh(new Vector3(i - 1, 2, 10), material: new Material("Lamp" + i) { Color = colours[i], Emission = new Color(1, 1, 0.5f, 1) });
            Mesh(new Vector3(i - 1, -2, 10), material: new Material("Sign" + i) { Color = colours[i], Unlit = true });
        }

        Plan();

        var runs = _plan.Commands.ToArray().Where(c => c.Kind == DrawKind.Instanced).ToArray();
        Assert.Equal(new[] { 7, 3, 3 }, runs.Select(c => c.Count).OrderDescending());
        Assert.DoesNotContain(_plan.Commands.ToArray(), c => c.Kind == DrawKind.Single);
        var big = runs.Single(c => c.Count == 7);
        var items = Enumerable.Range(big.Start, 7).Select(_plan.ItemAt).ToArray();
        Assert.Equal(plain.Append(skin).ToHashSet(), items.ToHashSet());
        Assert.Equal(colours.Append(skin.SharedMaterial!.Color).ToHashSet(), items.Select(r => r.SharedMaterial?.Color ?? r.Color).ToHashSet());
        foreach (var c in runs.Where(c => c.Count == 3))
        {
            var group = Enumerable.Range(c.Start, 3).Select(i => _plan.ItemAt(i).SharedMaterial!).ToArray();
            Assert.Single(group.Select(m => (m.Emission, m.Unlit)).Distinct());
            Assert.Equal(colours.ToHashSet(), group.Select(m => m.Color).ToHashSet());
        }
    }

    [Fact]
    public void Scenery_placed_a_share_a_frame_ends_in_the_same_batches_and_one_switched_off_meanwhile_stays_out()
    {
        var room = new SceneObject("Room", _world) { IsStatic = true };
        var tiles = new Material("Tiles") { Texture = "tiles" };
        var all = new List<MeshRenderer>();
        // Two looks in each of two patches of ground, interleaved as a scene file would enable them.
        for (int i = 0; i < 100; i++)
            all.Add(Mesh(new Vector3(i % 2 * StaticBatches.CellSize, 0, 10 + i * 0.01f), material: i % 4 < 2 ? tiles : null, parent: room));
        var late = all[90];

        var statics = Render.Statics;
        statics.Update(deadline: 0);
        Assert.InRange(statics.Pending, 1, 99);
        late.Enabled = false;
        int frames = 1;
        while (statics.Pending > 0 && frames++ < 100) statics.Update(deadline: 0);

        Assert.Equal(0, statics.Pending);
        Assert.Null(late.Batch);
        Assert.Equal(4, statics.Count);
        Assert.Equal(99, Enumerable.Range(0, statics.Count).Sum(b => statics[b].Count));
        Assert.All(all.Where(r => r != late), r => Assert.NotNull(r.Batch));
    }

    [Fact]
    public void Static_scenery_is_drawn_in_one_call_per_look_and_a_member_that_moves_is_drawn_alone()
    {
        var room = new SceneObject("Room", _world) { IsStatic = true };
        var tiles = new Material("Tiles") { Texture = "tiles" };
        var walls = new MeshRenderer[4];
        for (int i = 0; i < 4; i++) walls[i] = Mesh(new Vector3(i, 0, 10), color: i % 2 == 0 ? Color.Red : new Color(0, 0, 1, 1), parent: room);
        Mesh(new Vector3(0, 1, 10), material: tiles, parent: room);
        Mesh(new Vector3(0, 1, 10), material: new Material("Glass") { Color = new Color(1, 1, 1, 0.3f) }, parent: room);
        Mesh(new Vector3(0, -1, 10));

        Plan();
        Assert.Equal(2, Render.Statics.Count);
        // Two batches (colours live in the vertices, the texture does not), the glass and the loose cube.
        Assert.Equal((7, 7, 4), (_plan.MeshesInScene, _plan.MeshesDrawn, _plan.DrawCalls));

        var batch = walls[0].Batch!;
        int version = batch.Version;
        walls[1].Color = new Color(0, 1, 0, 1);
        Plan();
        Assert.Equal((4, version + 1), (batch.Count, batch.Version));

        walls[2].Transform.Position += Vector3.UnitY;
        Plan();
        Assert.Equal((3, 5), (batch.Count, _plan.DrawCalls));

        foreach (var w in walls) w.Enabled = false;
        Plan();
        Assert.Same(batch, Render.Statics.TakeRetired());
        Assert.Null(Render.Statics.TakeRetired());
    }

    [Fact]
    public void Meshes_get_coarser_shapes_the_smaller_they_are_on_screen_none_below_a_pixel_and_are_not_instanced_with_other_sizes()
    {
        var steel = new Material("Steel");
        // About 270 pixels across: the full shape.
        for (int i = 0; i < 3; i++) Mesh(new Vector3(i - 1, 0, 4), PrimitiveMesh.Sphere, steel);
        // About 55: near, but not worth the full shape.
        for (int i = 0; i < 3; i++) Mesh(new Vector3(i * 3 - 3, 0, 20), PrimitiveMesh.Sphere, steel);
        for (int i = 0; i < 3; i++) Mesh(new Vector3(i * 4 - 4, 0, 90), PrimitiveMesh.Sphere, steel);
        // A few pixels across: the coarsest shape.
        for (int i = 0; i < 3; i++) Mesh(new Vector3(i * 4 - 4, 2, 90), PrimitiveMesh.Sphere, steel).SceneObject.Transform.LocalScale = new Vector3(0.3f);
        // Under a pixel: not drawn at all.
        _plan.DroppedBelowPixels = 2f;
        for (int i = 0; i < 3; i++) Mesh(new Vector3(i * 4 - 4, 4, 90), PrimitiveMesh.Sphere, steel).SceneObject.Transform.LocalScale = new Vector3(0.02f);

        Plan();

        var runs = _plan.Commands.ToArray();
        Assert.Equal(4, runs.Length);
        Assert.All(runs, c => Assert.Equal((DrawKind.Instanced, 3), (c.Kind, c.Count)));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3 }, Enumerable.Range(0, 12).Select(i => _plan.ItemAt(i).PlannedDetail).Order());
        Assert.All(runs, c => Assert.Single(Enumerable.Range(c.Start, c.Count).Select(i => _plan.ItemAt(i).PlannedDetail).Distinct()));
    }

    /// <summary>A 10 m room round the camera with a 2 m doorway in the wall ahead, its plane at z = 4.8 in a wall ending at 5.</summary>
    void Room()
    {
        var room = new SceneObject("Clinic", _world);
        room.AddComponent<Interior>().Size = new Vector3(10, 4, 10);
        Doorway(room, 4.8f);
    }

    /// <summary>A 2 m doorway in the room's wall at local <paramref name="z"/>.</summary>
    void Doorway(SceneObject room, float z)
    {
        var door = new SceneObject("Doorway", _world);
        door.Transform.SetParent(room.Transform, keepWorld: false);
        door.Transform.LocalPosition = new Vector3(0, 0, z);
        door.AddComponent<InteriorOpening>().Size = new Vector2(2, 2);
    }

    /// <summary>The same cube twice at one spot, loose and as scenery (merged), so both ways of drawing are culled alike; returns the loose one.</summary>
    MeshRenderer LooseAndMerged(Vector3 at)
    {
        var loose = Mesh(at);
        Mesh(at, parent: new SceneObject("Town", _world) { IsStatic = true });
        return loose;
    }

    [Theory]
    [InlineData(0, 0, 10, true)]      // through the doorway
    [InlineData(4, 0, 10, false)]     // in view, but behind the wall beside the doorway
    [InlineData(0, 3, 10, false)]     // behind the wall above it
    [InlineData(3, 0, 4, true)]       // inside the room
    [InlineData(0, 0, -8, false)]     // behind the camera anyway
    public void From_inside_an_interior_the_outside_is_drawn_only_through_its_openings(float x, float y, float z, bool drawn)
    {
        Room();
        var loose = LooseAndMerged(new Vector3(x, y, z));

        Plan();

        Assert.Null(loose.Batch);
        Assert.Equal(drawn ? 2 : 0, _plan.MeshesDrawn);
    }

    [Fact]
    public void Scenery_inside_and_outside_walls_never_shares_a_batch_and_nothing_is_hidden_from_outside_or_in_the_doorway()
    {
        Room();
        var scenery = new SceneObject("Town", _world) { IsStatic = true };
        // One patch of ground, half in the room and half outside it beside the doorway.
        var inside = Mesh(new Vector3(2, 0, 3), parent: scenery);
        var outside = Mesh(new Vector3(4, 0, 10), parent: scenery);

        Plan();
        Assert.NotSame(inside.Batch, outside.Batch);
        Assert.Equal((1, 1), (_plan.MeshesDrawn, _plan.DrawCalls));

        // Deep inside; in the doorway past its plane (still in the box), where either side may be in view; outdoors.
        foreach (var (z, seen) in new[] { (-3f, 1), (4.9f, 1), (-30f, 2) })
        {
            _camera.Transform.Position = new Vector3(0, 0, z);
            Plan();
            Assert.True(seen == _plan.MeshesDrawn, $"camera at z {z}: {_plan.MeshesDrawn} drawn, {seen} expected");
        }
    }

    /// <summary>A closed room 10 wide and 4 high, from z 15 to 25 ahead of the camera, with a doorway facing it.</summary>
    SceneObject ClosedRoom(bool backDoor)
    {
        var room = new SceneObject("Clinic", _world);
        room.Transform.Position = new Vector3(0, 0, 20);
        var box = room.AddComponent<Interior>();
        box.Size = new Vector3(10, 4, 10);
        box.Occluder = true;
        Doorway(room, -4.8f);
        if (backDoor) Doorway(room, 4.8f);
        return room;
    }

    [Theory]
    [InlineData(0, 0, 40, false, false)]   // behind it: in at the doorway, but out through the solid back
    [InlineData(0, 0, 40, true, true)]     // the same, seen in and out again through a door at the back
    [InlineData(12, 0, 40, false, false)]  // in at the front, out through the side wall
    [InlineData(20, 0, 40, false, true)]   // past its side
    [InlineData(0, 6, 40, false, true)]    // over its roof
    [InlineData(0, 0, 10, false, true)]    // in front of it
    [InlineData(3, 0, 20, false, true)]    // inside it
    [InlineData(0, 0, 25.4f, false, true)] // against its back wall: touching the box is not behind it
    public void From_outside_a_closed_interior_what_lies_wholly_behind_it_is_not_drawn(float x, float y, float z, bool backDoor, bool drawn)
    {
        ClosedRoom(backDoor);
        var loose = LooseAndMerged(new Vector3(x, y, z));

        Plan();

        Assert.Null(loose.Batch);
        Assert.Equal(drawn ? 2 : 0, _plan.MeshesDrawn);
        Assert.Equal(0, Allocations.Least(Plan));
    }

    [Fact]
    public void An_orthographic_view_sees_past_a_closed_interior_what_lies_beside_its_parallel_shadow()
    {
        ClosedRoom(backDoor: false);
        // Over its roof (y 2) along parallel rays, though within the cone from the camera's position.
        Mesh(new Vector3(0, 4, 40));
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5f;
        Plan();
        Assert.Equal(1, _plan.MeshesDrawn);
    }

    [Fact]
    public void Standing_in_a_doorway_only_what_lies_past_its_wall_is_seen_out()
    {
        var room = ClosedRoom(backDoor: false);
        room.GetComponent<Interior>()!.Occluder = false;
        Mesh(new Vector3(0, 0, 40));   // behind the room
        Mesh(new Vector3(6, 0, 30));   // beside it, past the side wall
        Mesh(new Vector3(3, 0, 22));   // in it
        // In the box, just inside the doorway's plane at z 15.2, looking in; then past it, in the gap.
        foreach (var z in new[] { 15.5f, 15.1f })
        {
            _camera.Transform.Position = new Vector3(0, 0, z);
            Plan();
            Assert.True(_plan.MeshesDrawn == 1, $"camera at z {z}: {_plan.MeshesDrawn} drawn");
        }
        // Turned round in the doorway, the street ahead is seen.
        Mesh(new Vector3(0, 0, 5));
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Plan();
        Assert.Equal(1, _plan.MeshesDrawn);
    }

    [Fact]
    public void A_steady_frame_plans_without_allocating()
    {
        var room = new SceneObject("Room", _world) { IsStatic = true };
        var steel = new Material("Steel");
        for (int i = 0; i < 200; i++) Mesh(new Vector3(i % 20 - 10, i / 20, 20), material: i % 3 == 0 ? steel : null, color: Color.Red, parent: i % 2 == 0 ? room : null);
        Mesh(new Vector3(0, 0, 8), material: new Material("Glass") { Color = new Color(1, 1, 1, 0.3f) });
        Plan();
        Plan();
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 10; i++) Plan(); }));
    }
}
