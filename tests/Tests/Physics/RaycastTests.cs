/*
 * Checks the ray and sphere queries of the 3D physics against colliders placed at known spots,
 * with distances worked out by hand. A table drives one theory over single boxes, spheres and
 * capsules, turned and scaled. The separate facts cover parents, layer masks, range, hit order,
 * triggers, copies and colliders that leave or move. Each test builds its objects in the fixture's
 * World and then queries it, mostly without a step in between, so the queries have to see changes
 * at once.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

public class RaycastTests : PhysicsFixture
{
    // shape, object rotation (degrees), object scale, shape size (box size / radius,height,direction), ray origin,
    // ray direction, expected distance (NaN = miss), expected normal (zero = not checked).
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, float, Vector3> Cases => new()
    {
        { "box", Vector3.Zero, Vector3.One, new(2, 2, 2), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        // A long box turned a quarter about Y reaches twice as far toward the ray.
        { "box", new(0, 90, 0), Vector3.One, new(4, 1, 1), Vector3.Zero, Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { "box", Vector3.Zero, new(1, 1, 4), Vector3.One, Vector3.Zero, Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { "box", new(0, 45, 0), Vector3.One, Vector3.One, Vector3.Zero, Vector3.UnitZ, 5f - MathF.Sqrt(0.5f), Vector3.Zero },
        { "box", Vector3.Zero, Vector3.One, Vector3.One, new(0, 3, 5), -Vector3.UnitY, 2.5f, Vector3.UnitY },
        // Rolled 45° the unit box is a diamond reaching x = 0.707, so it is met beside where the upright box ends.
        { "box", new(0, 0, 45), Vector3.One, Vector3.One, new(0.65f, 3, 5), -Vector3.UnitY, 3f - (MathF.Sqrt(0.5f) - 0.65f), Vector3.Normalize(new(1, 1, 0)) },
        { "box", Vector3.Zero, Vector3.One, Vector3.One, new(0.65f, 3, 5), -Vector3.UnitY, float.NaN, Vector3.Zero },
        { "sphere", Vector3.Zero, Vector3.One, new(1, 0, 0), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, new(1, 2, 1), new(0.5f, 0, 0), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, Vector3.One, new(1, 0, 0), new(1.5f, 0, 0), Vector3.UnitZ, float.NaN, Vector3.Zero },
        { "sphere", Vector3.Zero, Vector3.One, new(1, 0, 0), new(0, 0, 20), -Vector3.UnitZ, 14f, Vector3.UnitZ },
        { "capsule", Vector3.Zero, Vector3.One, new(0.5f, 2, 1), Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", Vector3.Zero, Vector3.One, new(0.5f, 2, 1), new(0, 10, 5), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "capsule", Vector3.Zero, Vector3.One, new(0.5f, 4, 2), Vector3.Zero, Vector3.UnitZ, 3f, -Vector3.UnitZ },
        // Upright, the capsule is too thin to reach x = 0.8; laid along X by a roll, its end cap is met there.
        { "capsule", Vector3.Zero, Vector3.One, new(0.5f, 2, 1), new(0.8f, 5, 5), -Vector3.UnitY, float.NaN, Vector3.Zero },
        { "capsule", new(0, 0, 90), Vector3.One, new(0.5f, 2, 1), new(0.8f, 5, 5), -Vector3.UnitY, 4.6f, Vector3.Zero },
        { "capsule", new(0, 0, 90), Vector3.One, new(0.5f, 2, 1), new(1.2f, 5, 5), -Vector3.UnitY, float.NaN, Vector3.Zero },
        // Height scales with the capsule's axis only.
        { "capsule", Vector3.Zero, new(1, 3, 1), new(0.5f, 2, 1), new(0, 10, 5), -Vector3.UnitY, 7f, Vector3.UnitY },
        // A ray that starts inside a collider does not report it.
        { "box", Vector3.Zero, Vector3.One, new(20, 20, 20), Vector3.Zero, Vector3.UnitZ, float.NaN, Vector3.Zero },
        { "capsule", Vector3.Zero, Vector3.One, new(0.5f, 2, 1), new(0, 0.9f, 5), Vector3.UnitZ, float.NaN, Vector3.Zero },
    };

    /// <summary>
    /// Each row puts one collider at z = 5 and casts one ray. For example, the sphere of radius 0.5
    /// scaled by (1, 2, 1) is expected at distance 4: its radius grows by the largest factor, 2, to
    /// 1, and 5 - 1 = 4.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void A_ray_meets_each_shape_where_its_turned_and_scaled_surface_is(
        string kind, Vector3 euler, Vector3 scale, Vector3 size, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var pos = new Vector3(0, 0, 5);
        // The size vector is read differently for each shape. The capsule row (0.5, 4, 2) means
        // radius 0.5, height 4 and direction 2, which lays it along Z, so its near end is at 5 - 2
        // = 3. A sphere uses X and ignores the rest.
        Collider c = kind switch
        {
            "box" => Place<BoxCollider>("target", pos, euler, scale, b => b.Size = size),
            "sphere" => Place<SphereCollider>("target", pos, euler, scale, s => s.Radius = size.X),
            _ => Place<CapsuleCollider>("target", pos, euler, scale, k => { k.Radius = size.X; k.Height = size.Y; k.Direction = (int)size.Z; }),
        };

        // The direction is deliberately three units long. The expected distances stay in world
        // units, so a cast that measured in multiples of the direction would report a third of
        // them.
        bool hit = World.Physics.Raycast(origin, dir * 3f, out var h, 100f);

        // NaN is not equal to itself, so a miss has to be recognised with IsNaN. The hit must then
        // come back without a transform, not with leftovers of a rejected candidate.
        if (float.IsNaN(distance))
        {
            Assert.False(hit);
            Assert.Null(h.Transform);
            return;
        }
        Assert.True(hit);
        Assert.Same(c, h.Collider);
        Assert.Same(c.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, 3);
        // The point is rebuilt from the ray and the expected distance, so a hit whose point and
        // distance disagree fails here.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(dir) * distance, h.Point) < 1e-3f);
        // A zero normal marks rows where it is not compared, such as the box turned by 45°, which
        // the ray meets on an edge where two faces share the point.
        if (normal != Vector3.Zero) Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}");
    }

    [Fact]
    public void A_child_collider_follows_its_parents_scale_and_turn()
    {
        var parent = new SceneObject("parent", World);
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child", World);
        // With keepWorld false the child keeps a local scale of 1, so the parent's factor of 2
        // applies to its box as well as to its offset.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local +X of the child points along world -Z after the parent's turn; 1 local unit is 2 world units.
        child.Transform.LocalPosition = new Vector3(-1, 0, 0);
        child.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });

        // The child's centre lands at z = 5 + 1 × 2 = 7. Its box is 2 deep in world units, so the
        // near face is at 7 - 1 = 6.
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(6f, h.Distance, 3);
    }

    [Fact]
    public void Layer_mask_and_maximum_distance_filter_the_nearest_hit()
    {
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One);
        // Layer 3 separates this box from the far one, which stays on layer 0. The unmasked cast
        // below must still find it.
        near.SceneObject.Layer = 3;
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);

        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(near, h.Collider);
        // A collider outside the mask does not block the ray: the cast passes through the near box
        // and reports the far one.
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, Engine.Physics.LayerBit(0)));
        Assert.Same(far, h.Collider);
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, 1 << 7));
        // The near face is at 5 - 0.5 = 4.5, so a range of 4.4 falls short and 4.6 reaches it. The
        // range is measured to the surface, not to the centre.
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 4.6f));
        Assert.Same(near, h.Collider);
        // No mask hits nothing; a zero direction is no ray.
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 0));
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_the_non_allocating_cast_keeps_the_nearest()
    {
        // Made out of order, so the list order cannot explain the result.
        var c9 = Sphere("c9", new Vector3(0, 0, 9));
        var c3 = Sphere("c3", new Vector3(0, 0, 3));
        var c6 = Sphere("c6", new Vector3(0, 0, 6), trigger: true);
        // Its centre is 4 units off the ray, so it must be missing from the results although its
        // depth lies between the others.
        Sphere("aside", new Vector3(4, 0, 4));

        var all = World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        // The trigger c6 counts as a hit here, since this call does not leave triggers out.
        Assert.Equal(new Collider[] { c3, c6, c9 }, all.Select(h => h.Collider!).ToArray());
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)).ToArray());

        // Three colliders lie on the ray but there is room for two. The cast has to drop the
        // farthest, c9, whatever order it finds them in, and return the number written.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, World.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer));
        Assert.Same(c3, buffer[0].Collider);
        Assert.Same(c6, buffer[1].Collider);
        // The range of 7 rules out c9 at 8.5, and ignoring triggers rules out c6 at 5.5, which
        // leaves c3. The second slot is not checked because the count says that one entry is
        // valid.
        Assert.Equal(1, World.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 7f, Engine.Physics.DefaultLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(c3, buffer[0].Collider);
        // No hit gives an empty result rather than null.
        Assert.Empty(World.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_global_setting_or_the_call_leaves_them_out()
    {
        var trigger = Box("volume", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = Box("wall", new Vector3(0, 0, 8), Vector3.One);

        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(trigger, h.Collider);
        // ~0 sets every layer bit, so the trigger is skipped because of its kind and not because
        // of its layer.
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, h.Collider);

        // The global setting decides for calls that pass no choice of their own. An explicit
        // Collide below overrides it, just as Ignore overrode the permissive default above.
        World.Physics.QueriesHitTriggers = false;
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Same(wall, h.Collider);
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, h.Collider);
    }

    [Fact]
    public void Disabled_deactivated_and_destroyed_colliders_leave_the_world()
    {
        var a = Box("a", new Vector3(0, 0, 2), Vector3.One);
        var b = Box("b", new Vector3(0, 0, 4), Vector3.One);
        var c = Box("c", new Vector3(0, 0, 6), Vector3.One);
        var d = Box("d", new Vector3(0, 0, 8), Vector3.One);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Disabling and deactivating work at once, while destroying waits for the end of the
        // frame. That is why c is still the nearest before the step and d after it.
        GameScript.Destroy(c.SceneObject);
        Assert.Same(c, Nearest());
        Step();
        Assert.Same(d, Nearest());
        // Three of the four have left the collider list itself, so they are not merely skipped by
        // the ray.
        Assert.Single(PhysicsWorld.Of(World).Colliders);

        // Both return without a step in between. With d, that makes three registered colliders;
        // the destroyed c does not come back.
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Same(a, Nearest());
        Assert.Equal(3, PhysicsWorld.Of(World).Colliders.Count);

        // A miss gives null, so a test that expects a collider fails clearly instead of comparing
        // an old one.
        Collider? Nearest() => World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Collider : null;
    }

    [Fact]
    public void A_copied_object_brings_its_own_collider()
    {
        var original = Box("orig", new Vector3(0, 0, 8), Vector3.One);
        var copy = World.Instantiate(original.SceneObject);
        // The copy starts where the original is. Moving it to z = 3 puts it in front, so the ray
        // can find it first only if its collider follows its own transform.
        copy.Transform.Position = new Vector3(0, 0, 3);

        Assert.Equal(2, PhysicsWorld.Of(World).Colliders.Count);
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(copy, h.SceneObject);
    }

    [Fact]
    public void Sphere_overlaps_find_touching_colliders_on_the_masked_layers()
    {
        // Distances from the origin: the box's face is at 2 - 0.5 = 1.5, the ball's surface at 1.2
        // - 0.5 = 0.7, and the zone surrounds the origin. Radius 1 therefore misses the box and
        // radius 1.6 reaches it.
        var box = Box("box", new Vector3(2, 0, 0), Vector3.One);
        var ball = Sphere("ball", new Vector3(-1.2f, 0, 0));
        var zone = Box("zone", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        ball.SceneObject.Layer = 2;
        Box("far", new Vector3(0, 5, 0), Vector3.One);

        // The order is checked too: results follow the order in which the colliders were made, not
        // their distance.
        Assert.Equal(new Collider[] { ball, zone }, World.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { box, ball, zone }, World.Physics.OverlapSphere(Vector3.Zero, 1.6f));
        Assert.Equal(new Collider[] { ball }, World.Physics.OverlapSphere(Vector3.Zero, 1f, Engine.Physics.LayerBit(2)));
        Assert.Equal(new Collider[] { ball }, World.Physics.OverlapSphere(Vector3.Zero, 1f, ~0, QueryTriggerInteraction.Ignore));
        // The far box's underside is at y = 4.5. A sphere of radius 1 at 2.5 reaches up to 3.5 and
        // misses it; at 3.6 it reaches 4.6 and touches.
        Assert.False(World.Physics.CheckSphere(new Vector3(0, 2.5f, 0), 1f));
        Assert.True(World.Physics.CheckSphere(new Vector3(0, 3.6f, 0), 1f));
        // Three colliders overlap at this radius, so the returned 2 shows that the count stops at
        // the array's length.
        var two = new Collider[2];
        Assert.Equal(2, World.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.6f, two));
    }

    [Fact]
    public void A_collider_is_met_where_it_is_after_its_sizes_or_any_parent_change()
    {
        var parent = new SceneObject("parent", World);
        var box = new SceneObject("box", World);
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        var c = box.AddComponent<BoxCollider>();

        // There is no step between a change and the next cast, so a shape cached from an earlier
        // query would fail. The default box is 1 deep: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, Distance(), 3);
        // Half of 3 is 1.5, so the face moves to 3.5. The new centre then shifts it back by 1 to
        // 4.5, and the parent's move adds 2 to give 6.5.
        c.Size = new Vector3(3, 3, 3);
        Assert.Equal(3.5f, Distance(), 3);
        c.Center = new Vector3(0, 0, 1);
        Assert.Equal(4.5f, Distance(), 3);
        parent.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(6.5f, Distance(), 3);
        parent.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        // Centre at 2 + (5 + 1) × 0.5 = 5, half depth 0.75.
        Assert.Equal(4.25f, Distance(), 3);

        // A miss becomes NaN, which matches none of the expected distances and so fails the
        // assertion.
        float Distance() => World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Distance : float.NaN;
    }
}
