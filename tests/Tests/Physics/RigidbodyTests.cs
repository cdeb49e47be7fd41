/*
 * Checks how rigidbodies move: falling, resting, sliding, being locked per axis, pushing each
 * other and being copied. Each test places colliders through the fixture, attaches bodies with
 * Body, sets their state and runs a number of 0.02 s steps before comparing positions with values
 * worked out from the shapes. Settings and velocities are given before the steps because the
 * motion happens inside them.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// Adds a body to the object that already carries the shape and returns it, so a test can build
    /// both in one expression. Shapes without this call, such as floors and walls, stay static.
    /// </summary>
    static Rigidbody Body(Component shape)
    {
        var rb = new Rigidbody();
        shape.SceneObject.AddComponent(rb);
        return rb;
    }

    [Fact]
    public void A_free_body_falls_under_gravity_and_a_kinematic_one_stays()
    {
        var falling = Body(Sphere("falling", new Vector3(0, 10, 0)));
        var held = Body(Sphere("held", new Vector3(5, 10, 0)));
        held.IsKinematic = true;
        var floating = Body(Sphere("floating", new Vector3(10, 10, 0)));
        floating.UseGravity = false;

        // If each step updates the speed before the position, the fall is 9.81 × 0.02² × (1 + 2 +
        // … + 50) = 5.003, which the range below allows.
        Step(50); // one second

        // Stepped motion runs slightly ahead of the exact 4.905 m.
        Assert.InRange(10f - falling.Position.Y, 4.9f, 5.1f);
        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // Compared without tolerance: a kinematic body or one without gravity must not move at
        // all.
        Assert.Equal(10f, held.Position.Y);
        Assert.Equal(10f, floating.Position.Y);
    }

    // shape of the falling body, and where its centre rests on a floor whose top is y = 0.5
    public static TheoryData<string, float> Resting => new()
    {
        { "sphere", 1.0f },
        { "box", 1.0f },
        { "capsule", 1.5f },
        { "lying capsule", 1.0f },
    };

    /// <summary>
    /// The resting height is the floor's top, 0.5, plus the shape's half extent downwards. An
    /// upright capsule of height 2 adds 1, while one lying along Z adds its radius of 0.5.
    /// </summary>
    [Theory, MemberData(nameof(Resting))]
    public void A_body_falls_onto_a_box_and_rests_on_its_top(string kind, float restY)
    {
        Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        // Off-centre in X and Z, so that a contact which pushes sideways or pulls towards the
        // floor's middle shows up in the last two checks.
        var start = new Vector3(0.3f, 4, -0.2f);
        Component shape = kind switch
        {
            "sphere" => Sphere("body", start),
            "box" => Box("body", start, Vector3.One),
            "capsule" => Place<CapsuleCollider>("body", start, setup: c => { c.Radius = 0.5f; c.Height = 2; }),
            _ => Place<CapsuleCollider>("body", start, setup: c => { c.Radius = 0.5f; c.Height = 3; c.Direction = 2; }),
        };
        var rb = Body(shape);

        Step(150);

        Assert.Equal(restY, rb.Position.Y, 2);
        // One step of gravity adds 9.81 × 0.02 = 0.196 to the speed, so the bound leaves room for
        // that much in a body at rest.
        Assert.InRange(rb.Velocity.Length(), 0f, 0.25f);
        // Resting does not drift sideways.
        Assert.Equal(0.3f, rb.Position.X, 3);
        Assert.Equal(-0.2f, rb.Position.Z, 3);
    }

    [Fact]
    public void A_character_walking_along_the_floor_never_sinks_through_it_and_stops_at_a_wall()
    {
        Box("floor", Vector3.Zero, new Vector3(40, 1, 40));
        Box("wall", new Vector3(5, 2, 0), new Vector3(1, 4, 10));
        var rb = Body(Place<CapsuleCollider>("doctor", new Vector3(0, 1.5f, 0), setup: c => { c.Radius = 0.4f; c.Height = 2; }));
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        for (int i = 0; i < 200; i++)
        {
            // Walking replaces the X speed and keeps Y, so gravity and the floor go on deciding
            // the vertical motion. At speed 3, 200 steps would cover 12 units, far more than the
            // way to the wall.
            rb.Velocity = new Vector3(3, rb.Velocity.Y, 0);
            // The height is checked after each step, since a brief sink or hop would be gone by
            // the end.
            Step();
            Assert.InRange(rb.Position.Y, 1.45f, 1.55f);
        }
        // Wall face at x = 4.5, capsule radius 0.4.
        Assert.Equal(4.1f, rb.Position.X, 2);
    }

    [Fact]
    public void A_body_on_a_rotated_ramp_is_pushed_out_along_the_ramps_face()
    {
        var ramp = Place<BoxCollider>("ramp", Vector3.Zero, new Vector3(0, 0, 30), setup: b => b.Size = new Vector3(10, 1, 10));
        var rb = Body(Sphere("ball", new Vector3(0, 3, 0)));
        // 0.9 s is enough to land and slide a little way. The turn of +30° about Z raises the
        // ramp's +X side, so downhill is -X.
        Step(45);
        // It slides down the face, never through it: the centre stays one radius plus half the thickness above the plane.
        var up = ramp.Transform.Up;
        // Projecting onto the ramp's normal gives the height above its middle plane wherever the
        // ball has slid to: 0.5 for half the thickness plus 0.5 for the radius.
        float height = Vector3.Dot(rb.Position - ramp.Transform.Position, up);
        Assert.Equal(1.0f, height, 2);
        Assert.True(rb.Position.X < -0.5f, $"slid to {rb.Position}");
    }

    public static TheoryData<RigidbodyConstraints, bool, bool, bool> Locks => new()
    {
        // constraints, x moves, y moves, spins
        { RigidbodyConstraints.None, true, true, true },
        { RigidbodyConstraints.FreezePositionX, false, true, true },
        { RigidbodyConstraints.FreezePositionY, true, false, true },
        { RigidbodyConstraints.FreezeRotationY, true, true, false },
        { RigidbodyConstraints.FreezeAll, false, false, false },
    };

    [Theory, MemberData(nameof(Locks))]
    public void Constraints_lock_movement_and_turning_per_axis(RigidbodyConstraints locks, bool xMoves, bool yMoves, bool spins)
    {
        var rb = Body(Sphere("body", new Vector3(0, 10, 0)));
        rb.Constraints = locks;
        rb.Velocity = new Vector3(2, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        // The push along Z gives the rows with an X, Y or turning lock an axis that must still
        // move. FreezeAll is the one row that stops it.
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Impulse);

        // In 0.2 s a free body covers 2 × 0.2 = 0.4 in X and falls about 0.2, both clear of the
        // 0.1 threshold used below.
        Step(10);

        Assert.Equal(xMoves, MathF.Abs(rb.Position.X) > 0.1f);
        Assert.Equal(yMoves, MathF.Abs(rb.Position.Y - 10f) > 0.1f);
        Assert.True(rb.Position.Z > 1f || locks == RigidbodyConstraints.FreezeAll);
        // The dot product with the identity is the cosine of half the turn. A turn of 3 × 0.2 =
        // 0.6 rad gives about 0.955, well below 0.999, while no turn gives 1.
        Assert.Equal(spins, Quaternion.Dot(rb.Rotation, Quaternion.Identity) < 0.999f);
    }

    [Fact]
    public void Move_position_takes_effect_in_the_next_step_and_a_kinematic_body_pushes_a_dynamic_one()
    {
        var pusher = Body(Box("pusher", new Vector3(-3, 0.5f, 0), Vector3.One));
        pusher.IsKinematic = true;
        var crate = Body(Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        // There is no floor here, so gravity would pull the crate out of the pusher's path.
        crate.UseGravity = false;

        pusher.MovePosition(new Vector3(-0.6f, 0.5f, 0));
        // The target is stored, not applied, until the physics step runs.
        Assert.Equal(-3f, pusher.Position.X);
        Step();
        Assert.Equal(-0.6f, pusher.Position.X, 4);
        // The two half widths add up to 1, so the crate ends one unit from the pusher: -0.6 + 1 =
        // 0.4. The kinematic pusher gives way by nothing.
        Assert.Equal(0.4f, crate.Position.X, 3);
    }

    [Fact]
    public void Two_dynamic_bodies_share_the_push_by_their_masses_and_drag_slows_a_body()
    {
        var light = Body(Sphere("light", new Vector3(0, 0, 0)));
        var heavy = Body(Sphere("heavy", new Vector3(0.5f, 0, 0)));
        light.UseGravity = heavy.UseGravity = false;
        // The spheres overlap by 1 - 0.5 = 0.5. With masses in the ratio 1 to 3, the light one
        // takes three quarters, 0.375, and the heavy one 0.125, which puts it at 0.625.
        heavy.Mass = 3f;

        Step();

        Assert.Equal(1f, heavy.Position.X - light.Position.X, 3);
        Assert.Equal(-0.375f, light.Position.X, 3);
        Assert.Equal(0.625f, heavy.Position.X, 3);

        // Placed 50 units up so that it cannot touch the pair below.
        var slowed = Body(Sphere("slowed", new Vector3(0, 50, 0)));
        slowed.UseGravity = false;
        slowed.Drag = 5f;
        slowed.Velocity = new Vector3(0, 0, 10);
        Step(50);
        // 10 × 0.9^50 ≈ 0.05
        Assert.InRange(slowed.Velocity.Z, 0f, 0.1f);
    }

    [Fact]
    public void A_copied_body_moves_on_its_own()
    {
        Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        var original = Body(Sphere("ball", new Vector3(0, 1, 0)));
        original.UseGravity = false;
        // The original has been through a step before it is copied, so simulation state that the
        // copy shared with it would show in the results.
        Step();
        var copy = World.Instantiate(original.SceneObject).GetComponent<Rigidbody>()!;
        copy.Position = new Vector3(3, 4, 0);
        copy.UseGravity = true;

        Step(100);

        Assert.Equal(1f, copy.Position.Y, 2);
        Assert.Equal(3f, copy.Position.X, 3);
        // The original rests exactly on the floor without gravity. An exact match shows that the
        // copy's move and fall did not reach it.
        Assert.Equal(new Vector3(0, 1, 0), original.Position);
        // The floor has a collider but no body, so two bodies are counted.
        Assert.Equal(2, PhysicsWorld.Of(World).Bodies.Count);
    }
}
