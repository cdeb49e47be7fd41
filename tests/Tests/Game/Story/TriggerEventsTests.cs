/*
 * Moves tagged bodies through trigger volumes and checks which hooks fire, in what order, and what
 * happens to buttons and parenting. Volume and Walker build the two sides, Pass carries a walker
 * in and out, and hooks made by Note append to the shared _seen list. Contacts come from the
 * physics step, so frames must run after each move before anything is asserted.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

public sealed class TriggerEventsTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);
    readonly List<string> _seen = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each hook adds its word to _seen when it fires, so the list shows both order and repeats.
    /// </summary>
    EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => _seen.Add(what)); return h; }

    /// <summary>
    /// The box reaches 1 unit from the origin on each axis. Walkers wait at z = -5 and leave to z =
    /// 5, well clear of it even with their 0.3 radius.
    /// </summary>
    TriggerEvents Volume(params string[] tags)
    {
        var o = new SceneObject("Spot", _rig.World);
        o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        return (TriggerEvents)o.AddComponent(new TriggerEvents
        {
            TriggerTags = tags, OnTriggerEnterEvent = Note("enter"), OnTriggerExitEvent = Note("exit"),
        });
    }

    SceneObject Walker(string tag)
    {
        var o = new SceneObject("Walker", _rig.World) { Tag = tag };
        o.Transform.Position = new Vector3(0, 0, -5);
        // Without gravity the walker stays exactly where a test puts it, instead of falling out of
        // the volume between frames.
        o.AddComponent(new Rigidbody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        return o;
    }

    /// <summary>
    /// Jumps the walker to the centre, then out to the far side, with frames after each jump so
    /// that the physics can report enter and exit. The optional callback runs while the walker is
    /// still inside, for state that is gone once it leaves.
    /// </summary>
    void Pass(SceneObject o, Action? inside = null)
    {
        o.Transform.Position = Vector3.Zero;
        _rig.Frames(3);
        inside?.Invoke();
        o.Transform.Position = new Vector3(0, 0, 5);
        _rig.Frames(3);
    }

    /// <summary>
    /// The armed step fires after the volume's own enter hook and before exit. Once it is removed,
    /// the next player gives only enter and exit. The untagged walker goes first, while _seen is
    /// still empty, to show that the tag decides.
    /// </summary>
    [Fact]
    public void The_tagged_player_fires_enter_then_the_armed_step_and_exit_and_others_fire_nothing()
    {
        var volume = Volume("Player");
        var step = new SceneObject("Step", _rig.World).AddComponent<ConditionalTriggerEvents>();
        step.OnTriggerEvent = Note("armed step");
        volume.AddOnEnterConditionalEvent(step);
        Pass(Walker("Untagged"));
        Assert.Empty(_seen);
        Pass(Walker("Player"));
        Assert.Equal(new[] { "enter", "armed step", "exit" }, _seen);
        volume.RemoveOnEnterConditionalEvent();
        _seen.Clear();
        Pass(Walker("Player"));
        Assert.Equal(new[] { "enter", "exit" }, _seen);
    }

    /// <summary>
    /// Each matching entry in the tag list fires the hook, with no removal of duplicates, so two
    /// equal tags give two enters and two exits.
    /// </summary>
    [Fact]
    public void A_tag_listed_twice_fires_twice()
    {
        Volume("Player", "Player");
        Pass(Walker("Player"));
        Assert.Equal(new[] { "enter", "enter", "exit", "exit" }, _seen);
    }

    /// <summary>
    /// The enter hook makes the offer show its button. No exit hook is assigned, so the hiding
    /// checked at the end has to come from leaving the volume itself.
    /// </summary>
    [Fact]
    public void Leaving_a_trigger_volume_hides_the_button_it_offered_even_with_no_exit_hook()
    {
        var spot = new SceneObject("Spot", _rig.World);
        spot.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var button = new SceneObject("Offer", _rig.World).AddComponent<Button>();
        button.SceneObject.SetActive(false);
        var offer = (ButtonEventsAssign)spot.AddComponent(new ButtonEventsAssign { Button = button });
        // Default tags: only the player counts.
        var enter = new EventHook();
        enter.AddListener(offer.AssignEvents);
        spot.AddComponent(new TriggerEvents { OnTriggerEnterEvent = enter });

        var other = Walker("Untagged");
        Pass(other, inside: () => Assert.False(button.SceneObject.ActiveSelf));
        var player = Walker("Player");
        Pass(player, inside: () => Assert.True(button.SceneObject.ActiveSelf));
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The lift stands at x = 10 so that a wrong parenting mode would show. If the local position
    /// were kept on attaching, the player would jump from x = 10 to 20; on letting go, local (0, 0,
    /// 5) would put it at x = 0. The world position must stay the same both times.
    /// </summary>
    [Fact]
    public void A_carrier_volume_takes_the_player_along_and_lets_go_keeping_where_it_stands()
    {
        var lift = new SceneObject("Lift", _rig.World);
        lift.Transform.Position = new Vector3(10, 0, 0);
        lift.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        lift.AddComponent(new MakeChildEvent { OnTriggerEnterEvent = Note("on"), OnTriggerExitEvent = Note("off") });
        var player = Walker("Player");
        player.Transform.Position = new Vector3(10, 0, 0);
        _rig.Frames(3);
        Assert.Same(lift.Transform, player.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), player.Transform.Position);
        player.Transform.Position = new Vector3(10, 0, 5);
        _rig.Frames(3);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 5), player.Transform.Position);
        Assert.Equal(new[] { "on", "off" }, _seen);
    }
}
