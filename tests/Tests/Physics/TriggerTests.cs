/*
 * Checks when trigger contacts begin, continue and end, and which objects hear of them. ContactLog
 * components record entries as listener.kind:other, and ContactLog.Take hands back those gathered
 * since the last call, so a test has to take them after each phase it wants to look at alone.
 * Contacts are worked out in physics steps, so the tests move or change a collider first, then
 * step, then read the log.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

public class TriggerTests : PhysicsFixture
{

    /// <summary>A static trigger box and a kinematic ball that the test moves in and out of it.</summary>
    (BoxCollider zone, Rigidbody ball) ZoneAndBall()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        ContactLog.On(zone.SceneObject, "zone");
        var ball = Sphere("ball", new Vector3(5, 0, 0));
        // Being kinematic, the ball stays wherever a test puts it and does not fall out of the
        // zone between steps.
        var body = ball.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        ContactLog.On(ball.SceneObject, "ball");
        return (zone, body);
    }

    [Fact]
    public void Enter_then_stay_each_step_then_exit_reach_both_sides()
    {
        var (_, ball) = ZoneAndBall();
        Step();
        // The ball's edge is at 4.5 and the zone ends at 1, so the first step must report nothing.
        Assert.Empty(ContactLog.Take());

        ball.MovePosition(new Vector3(0.5f, 0, 0));
        Step();
        Assert.Equal(new[] { "zone.enter:ball", "ball.enter:zone" }, ContactLog.Take());
        // Two steps give two stays for each side. The step that reported the enter did not also
        // report a stay.
        Step(2);
        Assert.Equal(new[] { "zone.stay:ball", "ball.stay:zone", "zone.stay:ball", "ball.stay:zone" }, ContactLog.Take());

        ball.MovePosition(new Vector3(5, 0, 0));
        // The first step moves the ball out and reports the exit, and the second shows that
        // nothing follows it.
        Step(2);
        Assert.Equal(new[] { "zone.exit:ball", "ball.exit:zone" }, ContactLog.Take());
        Assert.Equal(0, PhysicsWorld.Of(World).ContactCount);
    }

    [Fact]
    public void A_contact_step_runs_in_each_physics_step_not_each_frame()
    {
        var (_, ball) = ZoneAndBall();
        ball.Position = Vector3.Zero;
        // 0.005 s is shorter than a physics step, so the overlap exists but has not been noticed
        // yet.
        World.Step(0.005f);
        Assert.Empty(ContactLog.Take());
        // With the 0.005 s carried over, 0.065 s is due: three steps of 0.02 s, giving one enter
        // and two stays for each side.
        World.Step(0.06f); // three physics steps in one frame
        Assert.Equal(new[] { "zone.enter:ball", "ball.enter:zone", "zone.stay:ball", "ball.stay:zone", "zone.stay:ball", "ball.stay:zone" }, ContactLog.Take());
    }

    public static TheoryData<string> Departures => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory, MemberData(nameof(Departures))]
    public void A_collider_that_leaves_ends_its_contacts_with_an_exit_in_the_next_step(string how)
    {
        var (zone, ball) = ZoneAndBall();
        ball.Position = Vector3.Zero;
        Step();
        // Drops the enter entries so that the next check sees just what the departure causes.
        ContactLog.Take();

        // Fetched before the departure, because the test later switches this same collider on
        // again.
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case "disable collider": ballCollider.Enabled = false; break;
            case "deactivate object": ball.SceneObject.SetActive(false); break;
            default: GameScript.Destroy(ball.SceneObject); break;
        }
        Step();
        // The ball's scripts hear it only while they still run: a collider switched off alone leaves them running.
        var expected = how == "disable collider" ? new[] { "zone.exit:ball", "ball.exit:zone" } : new[] { "zone.exit:ball" };
        if (how == "destroy object")
        {
            // Destroying takes effect at the end of the frame, after that frame's physics steps.
            Assert.Equal(new[] { "zone.stay:ball", "ball.stay:zone" }, ContactLog.Take());
            Step();
        }
        Assert.Equal(expected, ContactLog.Take());
        // The exit must come once. Further steps add nothing, and the pair is gone from the
        // contact count.
        Step(2);
        Assert.Empty(ContactLog.Take());
        Assert.Equal(0, PhysicsWorld.Of(World).ContactCount);

        if (how == "destroy object") return;
        // Back again: a new contact begins.
        if (how == "disable collider") ballCollider.Enabled = true; else ball.SceneObject.SetActive(true);
        Step();
        Assert.Equal(new[] { "zone.enter:ball", "ball.enter:zone" }, ContactLog.Take());
        _ = zone;
    }

    [Fact]
    public void A_hook_that_disables_the_other_collider_mid_step_is_safe_and_the_exit_follows()
    {
        var (zone, ball) = ZoneAndBall();
        // The zone hears the enter first and switches the ball's object off while the step is
        // still delivering. The ball's own enter is therefore missing from the log, and the exit
        // in the next step reaches the zone alone.
        zone.GetComponent<ContactLog>()!.OnContact = (_, kind) => { if (kind == "enter") ball.SceneObject.SetActive(false); };
        ball.Position = Vector3.Zero;
        Step();
        Assert.Equal(new[] { "zone.enter:ball" }, ContactLog.Take());
        Step();
        Assert.Equal(new[] { "zone.exit:ball" }, ContactLog.Take());
    }

    [Fact]
    public void The_body_object_hears_the_contacts_of_colliders_below_it()
    {
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var root = new SceneObject("player", World);
        root.Transform.Position = new Vector3(0, 5, 0);
        // The body sits on the root, which has no collider, and the collider sits on the hand,
        // which has no body. Moving the body carries the hand into the zone.
        root.AddComponent(new Rigidbody { IsKinematic = true });
        ContactLog.On(root, "player");
        var hand = new SceneObject("hand", World);
        hand.Transform.SetParent(root.Transform, keepWorld: false);
        hand.AddComponent(new SphereCollider { Radius = 0.2f });
        ContactLog.On(hand, "hand");

        root.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        Step();

        // The collider's own object hears the contact first, then the object that holds the body.
        Assert.Equal(new[] { "hand.enter:zone", "player.enter:zone" }, ContactLog.Take().Where(e => !e.StartsWith("zone")).ToArray());
        _ = zone;
    }

    [Fact]
    public void Contacts_need_a_trigger_and_pairs_of_triggers_are_reported_once()
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        ContactLog.On(a.SceneObject, "a");
        ContactLog.On(b.SceneObject, "b");
        Step();
        // The boxes overlap, but neither is a trigger, so no trigger contact is reported.
        Assert.Empty(ContactLog.Take());

        a.IsTrigger = true;
        b.IsTrigger = true;
        // The overlap is an old one, yet turning both boxes into triggers starts a new contact.
        // Each side hears it once, although both would qualify as the trigger of the pair.
        Step();
        Assert.Equal(new[] { "a.enter:b", "b.enter:a" }, ContactLog.Take());

        // A rotated box that misses by its turned corner is no contact.
        var far = Place<BoxCollider>("far", new Vector3(1.65f, 0, 0), new Vector3(0, 0, 0), setup: c => { c.IsTrigger = true; });
        ContactLog.On(far.SceneObject, "far");
        Step();
        // a and b still overlap and keep logging stays, so the check looks for far's enter instead
        // of an empty log.
        Assert.DoesNotContain(ContactLog.Take(), e => e.StartsWith("far.enter"));
        // Upright, far begins at 1.65 - 0.5 = 1.15, clear of b's edge at 1.0. Turned by 45°, its
        // corner reaches 1.65 - 0.707 = 0.943 and enters b.
        far.Transform.EulerAngles = new Vector3(0, 0, 45);
        Step();
        Assert.Contains("far.enter:b", ContactLog.Take());
    }

    [Fact]
    public void Capsule_and_box_contacts_follow_the_capsules_round_ends()
    {
        var box = Box("box", Vector3.Zero, Vector3.One, trigger: true);
        ContactLog.On(box.SceneObject, "box");
        // Lying along X, its end cap near the box's corner region.
        var cap = Place<CapsuleCollider>("cap", new Vector3(1.6f, 0.9f, 0), setup: c => { c.Radius = 0.5f; c.Height = 2f; c.Direction = 0; });
        // The end sphere's centre is half the height less the radius, 1 - 0.5 = 0.5, from the
        // capsule's middle: hence 1.6 - 0.5 = 1.1 here and 1.35 - 0.5 = 0.85 after the move.
        Step();
        // The cap's sphere centre (1.1, 0.9) lies 0.6 x 0.4 from the corner (0.5, 0.5): about 0.72 > 0.5.
        Assert.Empty(ContactLog.Take());
        // Now the cap's centre (0.85, 0.75) is about 0.43 from the corner.
        cap.Transform.Position = new Vector3(1.35f, 0.75f, 0);
        Step();
        // The capsule has no log of its own, so the box's entry stands alone.
        Assert.Equal(new[] { "box.enter:cap" }, ContactLog.Take());
    }
}
