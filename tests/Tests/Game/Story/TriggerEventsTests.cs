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

    EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => _seen.Add(what)); return h; }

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
        o.AddComponent(new Rigidbody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        return o;
    }

    void Pass(SceneObject o)
    {
        o.Transform.Position = Vector3.Zero;
        _rig.Frames(3);
        o.Transform.Position = new Vector3(0, 0, 5);
        _rig.Frames(3);
    }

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

    [Fact]
    public void A_tag_listed_twice_fires_twice()
    {
        Volume("Player", "Player");
        Pass(Walker("Player"));
        Assert.Equal(new[] { "enter", "enter", "exit", "exit" }, _seen);
    }
}
