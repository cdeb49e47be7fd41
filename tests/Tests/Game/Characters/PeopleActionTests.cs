/*
 * Checks how ActionTrigger, HumanoidBehavior and Animator start, end and pin actions, and how
 * LookAtTrigger turns its lookers. The helpers build people, triggers and volumes in the rig's
 * world, and their event hooks write to the shared _log, so a test can check the order of events
 * and the hand weight at that moment together. Listed shows when a pinning trigger joins and
 * leaves the manager's update list. Most tests run a frame before they start a trigger, so that
 * start-up is over by then.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public class PeopleActionTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly List<string> _log = new();
    public void Dispose() => _rig.Dispose();

    (HumanoidBehavior Person, Animator Animator) Person()
    {
        var o = new SceneObject("Patient", _rig.World);
        var animator = o.AddComponent<Animator>();
        return (o.AddComponent<HumanoidBehavior>(), animator);
    }

    /// <summary>
    /// Builds a trigger on its own object, aimed at the given person, with both hooks recording
    /// into _log. With withIk it also gets a StateIK that has a right-hand target and a
    /// FullBodyBipedIK added to the person.
    /// </summary>
    ActionTrigger Trigger(HumanoidBehavior person, Actions action, string name = "sit", bool withIk = false)
    {
        var t = new SceneObject(name, _rig.World).AddComponent<ActionTrigger>();
        t.Behavior = person;
        t.ActionToPerform = action;
        t.OnActionStart = new EventHook();
        t.OnActionEnd = new EventHook();
        if (withIk)
        {
            var ik = new SceneObject(name + " hands", _rig.World).AddComponent<StateIK>();
            ik.Body = person.SceneObject.AddComponent<FullBodyBipedIK>();
            ik.RightHand = new SceneObject("Rail", _rig.World).Transform;
            t.Ik = ik;
        }
        // Read when the hook fires, not when it is added, so the log proves that the weight is
        // already 1 at the start event and already 0 at the end event. A trigger without IK logs
        // -1.
        float Weight() => t.Ik?.Body?.RightHandEffector.PositionWeight ?? -1;
        t.OnActionStart.AddListener(() => _log.Add($"{name} start ik {Weight()}"));
        t.OnActionEnd.AddListener(() => _log.Add($"{name} end ik {Weight()}"));
        return t;
    }

    /// <summary>
    /// The manager's list is null while nothing is registered, which counts as 0 here.
    /// </summary>
    int Listed => _rig.Manager.m_TickUpdate?.Count ?? 0;

    [Fact]
    public void The_default_action_plays_before_the_first_frame()
    {
        var (person, animator) = Person();
        // The test makes no SetAction call: the person has to start its default action by itself
        // during the first frame.
        person.DefaultAction = Trigger(person, Actions.sit_pose);
        _rig.Frames(1);
        Assert.Equal(7, animator.GetInteger("ActionID"));
        Assert.True(animator.GetBool("Action"));
        Assert.Equal(Actions.sit_pose, person.ActionPerforming);
        Assert.Same(person.DefaultAction, person.CurrentTrigger);
    }

    [Fact]
    public void Starting_a_trigger_again_ends_it_first_and_a_new_one_ends_the_old()
    {
        var (person, animator) = Person();
        _rig.Frames(1);
        var sit = Trigger(person, Actions.sit_pose, "sit", withIk: true);
        sit.SetAction();
        sit.SetAction();
        // The second SetAction on a running trigger fires its end event, with the hand released,
        // before it starts again: three entries for two calls.
        Assert.Equal(new[] { "sit start ik 1", "sit end ik 0", "sit start ik 1" }, _log);

        var wave = Trigger(person, Actions.GTreet, "wave");
        wave.SetAction();
        // Index 3 is the first entry after those three, so the old action's end comes before
        // anything the new trigger logs.
        Assert.Equal("sit end ik 0", _log[3]);
        Assert.Equal(2, animator.GetInteger("ActionID"));
        Assert.Same(wave, person.CurrentTrigger);
    }

    [Fact]
    public void Stopping_only_the_events_keeps_the_animation_going()
    {
        var (person, animator) = Person();
        _rig.Frames(1);
        var sit = Trigger(person, Actions.sit_pose, "sit", withIk: true);
        sit.SetAction();
        // With true, the end event fires and the hand weight drops, but the animator's Action flag
        // stays set. The later call with false clears that flag, and even then the person keeps
        // the trigger as its current one.
        sit.StopAction(true);
        Assert.True(animator.GetBool("Action"));
        Assert.Equal("sit end ik 0", _log[^1]);
        sit.StopAction(false);
        Assert.False(animator.GetBool("Action"));
        Assert.Same(sit, person.CurrentTrigger);
    }

    [Fact]
    public void Pinning_holds_the_person_on_the_spot_for_its_time_and_only_with_a_spot()
    {
        var (person, _) = Person();
        _rig.Frames(1);
        var free = Trigger(person, Actions.GTreet);
        free.SetAction();
        // A trigger with no TeleportPosition has nowhere to hold the person, so it does not join
        // the update list.
        Assert.Equal(0, Listed);

        var spot = new SceneObject("Chair", _rig.World).Transform;
        spot.Position = new Vector3(2, 0, 3);
        spot.Rotation = Rotation.Euler(0, 90, 0);
        var once = Trigger(person, Actions.sit_pose);
        once.TeleportPosition = spot;
        // A zero time still pins for one frame: the person is moved to the chair, PositionSet
        // turns true and the entry leaves the list. The move to the origin afterwards therefore
        // stands.
        once.positionSetTimer = 0f;
        once.SetAction();
        Assert.Equal(1, Listed);
        _rig.Frames(1, 0.1f);
        Assert.Equal(new Vector3(2, 0, 3), person.Transform.Position);
        Assert.True(once.PositionSet);
        Assert.Equal(0, Listed);
        person.Transform.Position = Vector3.Zero;
        _rig.Frames(1, 0.1f);
        Assert.Equal(Vector3.Zero, person.Transform.Position);

        var held = Trigger(person, Actions.sit_pose2);
        held.TeleportPosition = spot;
        held.SetAction();
        // This trigger keeps its default hold time. After four frames of 0.1 s it is still
        // pinning, so the fifth pulls the person back from the origin and ends the hold at 0.5 s;
        // the sixth leaves the person alone.
        _rig.Frames(4, 0.1f);
        person.Transform.Position = Vector3.Zero;
        _rig.Frames(1, 0.1f);
        Assert.Equal(new Vector3(2, 0, 3), person.Transform.Position);
        Assert.True(held.PositionSet);
        person.Transform.Position = Vector3.Zero;
        _rig.Frames(1, 0.1f);
        Assert.Equal(Vector3.Zero, person.Transform.Position);
    }

    [Fact]
    public void Starting_again_while_pinning_joins_twice_and_only_one_entry_leaves()
    {
        var (person, _) = Person();
        _rig.Frames(1);
        var sit = Trigger(person, Actions.sit_pose);
        sit.TeleportPosition = new SceneObject("Bench", _rig.World).Transform;
        sit.SetAction();
        _rig.Frames(1, 0.1f);
        // The first hold is still running, so this adds a second entry for the same trigger, and
        // its tick then runs twice a frame.
        sit.SetAction();
        Assert.Equal(2, Listed);
        _rig.Frames(3, 0.1f);
        // Twice a frame: 0.6 s counted after three frames.
        Assert.True(sit.PositionSet);
        // Finishing takes one entry out of the list, so the duplicate stays behind.
        Assert.Equal(1, Listed);
    }

    [Fact]
    public void Turning_toward_a_point_keeps_upright_and_eases_by_the_frame()
    {
        var (person, _) = Person();
        var target = new SceneObject("Doctor", _rig.World).Transform;
        target.Position = new Vector3(5, 3, 0);
        // LookAt scales its turn by the frame's time, so a 0.1 s frame has to run first. A speed
        // of 5 then gives 0.1 × 5 = 0.5 of the way.
        _rig.Frames(1, 0.1f);
        person.LookAt(null, 10);
        Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
        person.LookAt(target, 5f); // half way at 0.1 s
        // The target lies along +X, a yaw of 90 degrees, and half of that is 45. Its height of 3
        // must not tip the person, so the pitch stays 0.
        Assert.Equal(45f, person.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, person.Transform.EulerAngles.X, 3);
    }

    (LookAtTrigger Volume, Transform Looker, Collider Doctor) Volume(bool withEnterHook)
    {
        var volume = new SceneObject("Bench zone", _rig.World).AddComponent<LookAtTrigger>();
        var looker = new SceneObject("Sitter", _rig.World).Transform;
        // The looker starts at 180 degrees, so a turn to the visitor at -X, which is 270, can be
        // told from no turn at all.
        looker.Rotation = Rotation.Euler(0, 180, 0);
        volume.Looker.Add(looker);
        if (withEnterHook) { volume.OnTriggerEnterEvent = new EventHook(); volume.OnTriggerEnterEvent.AddListener(() => _log.Add("enter")); }
        volume.OnTriggerExitEvent = new EventHook();
        volume.OnTriggerExitEvent.AddListener(() => _log.Add("exit"));
        var doctor = new SceneObject("Doctor", _rig.World) { Tag = "Player" };
        doctor.Transform.Position = new Vector3(-3, 0, 0);
        return (volume, looker, doctor.AddComponent<SphereCollider>());
    }

    [Fact]
    public void A_look_volume_turns_its_lookers_to_a_tagged_visitor_only_with_an_enter_hook()
    {
        _rig.Frames(1);
        var (volume, looker, doctor) = Volume(withEnterHook: true);
        GameScript script = volume;
        // The callback is called directly, so neither physics steps nor collider overlap play a
        // part in this test.
        script.OnTriggerEnter(doctor);
        Assert.Equal(270f, looker.EulerAngles.Y, 1);
        script.OnTriggerExit(doctor);
        Assert.Equal(new[] { "enter", "exit" }, _log);

        _log.Clear();
        var (silent, still, visitor) = Volume(withEnterHook: false);
        ((GameScript)silent).OnTriggerEnter(visitor);
        // Without an enter hook the looker keeps its starting 180 degrees, although the visitor
        // carries the Player tag.
        Assert.Equal(180f, still.EulerAngles.Y, 1);
        // The exit hook is set on this volume as well, so the empty log shows that an untagged
        // visitor does not fire it.
        visitor.SceneObject.Tag = "Untagged";
        ((GameScript)silent).OnTriggerExit(visitor);
        Assert.Empty(_log);
    }
}
