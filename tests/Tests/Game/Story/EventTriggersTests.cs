/*
 * Checks the order in which EventTriggers runs its four hooks when its object is switched on, off
 * and on again.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

public sealed class EventTriggersTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_moment_fires_its_hook_start_once_and_enable_and_disable_every_time()
    {
        var seen = new List<string>();
        EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => seen.Add(what)); return h; }
        var o = new SceneObject("Cheered", _rig.World);
        // Switched off before the script is added, so its enable comes from the SetActive call
        // below.
        o.SetActive(false);
        o.AddComponent(new EventTriggers
        {
            OnAwakeEvent = Note("awake"), OnEnableEvent = Note("enable"), OnStartEvent = Note("start"), OnDisableEvents = Note("disable"),
        });

        o.SetActive(true);
        _rig.Frames(2);
        o.SetActive(false);
        o.SetActive(true);
        // These frames would let a second start show itself. The expected list has none after the
        // second enable.
        _rig.Frames(2);

        Assert.Equal(new[] { "awake", "enable", "start", "disable", "enable" }, seen);
    }
}
