/*
 * Uses the runtime's count of bytes allocated on the current thread to show that physics steps and
 * queries allocate nothing, both in a settled scene and when a crowd of contacts opens at once.
 * The tests call FixedStep on the physics worlds directly instead of stepping the whole World, so
 * the rest of a frame isn't measured.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class PhysicsAllocationTests : PhysicsFixture
{
    [Fact]
    public void Steps_with_open_contacts_bodies_and_ray_casts_allocate_nothing()
    {
        Box("floor", Vector3.Zero, new Vector3(20, 1, 20));
        Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        for (int i = 0; i < 5; i++) Sphere("ball" + i, new Vector3(i * 0.3f, 2 + i, 0)).SceneObject.AddComponent<Rigidbody>();
        var tool = new SceneObject("tool", World);
        tool.AddComponent(new CircleCollider2D { Radius = 1 });
        var gum = new SceneObject("gum", World);
        gum.AddComponent(new BoxCollider2D());
        gum.AddComponent(new Rigidbody2D { GravityScale = 0 });
        var physics = PhysicsWorld.Of(World);
        var physics2D = PhysicsWorld2D.Of(World);
        // Created once outside Frame, so that the measured frames only fill it.
        var buffer = new RaycastHit[4];

        void Frame()
        {
            physics.FixedStep(0.02f);
            physics2D.FixedStep(0.02f);
            World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f);
            World.Physics.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, buffer);
            World.Physics2D.OverlapPoint(Vector2.Zero);
        }

        // Long enough for the balls to settle, so the lists and the contact table have reached their size.
        for (int i = 0; i < 200; i++) Frame();
        // Open contacts in both worlds are required first; without them the zero below would say
        // nothing about contact handling.
        Assert.True(physics.ContactCount > 0);
        Assert.True(physics2D.ContactCount > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_entering_a_trigger_at_once_allocates_nothing_the_first_time()
    {
        Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var crowd = new List<SphereCollider>();
        // The spheres start at x 50 and 2 apart, far from the zone, so the warm-up steps open no
        // contact with it.
        for (int i = 0; i < 100; i++) crowd.Add(Sphere("p" + i, new Vector3(50 + i * 2, 1, 0), 0.2f));
        var physics = PhysicsWorld.Of(World);
        for (int i = 0; i < 5; i++) physics.FixedStep(0.02f);

        // All walk in between two steps: a hundred enters in one step, more than any had before.
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(-1.5f + (i % 10) * 0.3f, 1, -1.5f + (i / 10) * 0.3f);
        // The crowd now stands in a 10 by 10 grid from -1.5 to 1.2, inside the zone's ±2. Counting
        // starts after the move, so only the two steps are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        physics.FixedStep(0.02f);
        physics.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(physics.ContactCount >= 100);
    }
}
