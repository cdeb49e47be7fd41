/*
 * Drives WindowPause by hand with pairs of focused and minimised flags and checks what it does to
 * a World on a NullPlatform. A Listener script in that world writes down the pause and focus
 * callbacks it receives, so a test can compare their exact order. World, listener and WindowPause
 * are fresh for each test, because xUnit builds a new instance of the class per test method.
 */
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Focus loss holds the game; only minimising is an application pause (a splash screen quits on that).</summary>
public sealed class WindowPauseTests : IDisposable
{
    sealed class Listener : GameScript
    {
        public readonly List<string> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");
    }

    readonly World _world = new(new NullPlatform());
    readonly Listener _listener;
    readonly WindowPause _pause = new();

    public WindowPauseTests()
    {
        _listener = new SceneObject("L", _world).AddComponent<Listener>();
        _world.Step(0.016f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Losing_focus_holds_time_and_input_and_getting_it_back_restores_them()
    {
        _world.Clock.TimeScale = 0.5f;
        // WindowPause must see focus once before a loss counts; without this update the next one
        // would return false, as the last test shows.
        _pause.Update(_world, focused: true, minimised: false);
        _world.Input.SetKey(Key.W, true);

        Assert.True(_pause.Update(_world, focused: false, minimised: false));
        _world.Step(0.016f);
        Assert.True(_pause.Paused);
        Assert.Equal(0f, _world.Clock.TimeScale);
        Assert.False(_world.Input.KeyHeld(Key.W));

        // True came back for the update that began the hold; repeating the same state gives false.
        Assert.False(_pause.Update(_world, focused: false, minimised: false));
        _pause.Update(_world, focused: true, minimised: false);
        Assert.False(_pause.Paused);
        Assert.Equal(0.5f, _world.Clock.TimeScale);
        Assert.Equal(new[] { "blur", "focus" }, _listener.Heard);
    }

    [Fact]
    public void A_time_scale_a_script_set_during_the_pause_is_kept()
    {
        _pause.Update(_world, true, false);
        _pause.Update(_world, false, false);
        // The hold left the scale at 0, so the 2 found on return must win over the 1 remembered
        // from before.
        _world.Clock.TimeScale = 2f;
        _pause.Update(_world, true, false);
        Assert.Equal(2f, _world.Clock.TimeScale);
    }

    [Fact]
    public void Only_minimising_sends_the_application_pause()
    {
        _pause.Update(_world, true, false);
        _pause.Update(_world, false, false);
        _pause.Update(_world, false, true);
        // The repeated minimised update must add no second "pause". On the way back "resume" is
        // heard before "focus", the mirror of the way in.
        _pause.Update(_world, false, true);
        _pause.Update(_world, true, false);
        Assert.Equal(new[] { "blur", "pause", "resume", "focus" }, _listener.Heard);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_paused()
    {
        for (int i = 0; i < 3; i++) Assert.False(_pause.Update(_world, focused: false, minimised: false));
        Assert.False(_pause.Paused);
        Assert.Equal(1f, _world.Clock.TimeScale);
        Assert.Empty(_listener.Heard);
    }
}
