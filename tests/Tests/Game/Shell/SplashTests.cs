/*
 * Checks the splash screen's timing against a platform whose network can be switched on and off,
 * plus the separate offline checker. The Launch scene is built in code with a hidden alert, and an
 * empty MainMenu is there to be loaded. Tests open Launch, step quarter-second frames and watch
 * the alert, the loading flag and the active scene's name.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without drift; two seconds is
    /// eight frames.
    /// </summary>
    const float Dt = 0.25f;
    readonly NullPlatform _platform = new();
    readonly World _world;
    /// <summary>
    /// Filled in when the Launch scene is built, so it is null until a test opens that scene.
    /// </summary>
    SceneObject _alert = null!;

    public SplashTests()
    {
        var scenes = new ShellScenes()
            .Add("Launch", s =>
            {
                var root = ShellScenes.Root(s, "Splash");
                _alert = ShellScenes.Child(root, "Alert", active: false);
                root.AddComponent(new Splash { Alert = _alert });
            })
            .Add("MainMenu");
        _world = new World(_platform, scenes) { ParseInBackground = World.ParseInline };
    }

    public void Dispose() => _world.Dispose();

    void Run(float seconds)
    {
        // The small margin keeps rounding from adding a frame: Run(1.75f) steps seven times and
        // Run(1.5f) six.
        for (float t = 0; t < seconds - 1e-4f; t += Dt) _world.Step(Dt);
    }

    [Fact]
    public void Online_it_keeps_the_screen_on_and_opens_the_main_menu_after_two_seconds()
    {
        _world.OpenSceneNow("Launch");
        _world.Step(Dt);
        Assert.True(_platform.KeepScreenOn);

        // Together with the frame above this makes eight frames, and the load must still not have
        // begun.
        Run(1.75f);
        Assert.False(_world.IsLoading);
        Assert.Equal("Launch", _world.ActiveScene.Name);

        Assert.True(ShellScenes.StepUntilScene(_world, "MainMenu", maxFrames: 40, dt: Dt));
        Assert.False(_alert.ActiveSelf);
    }

    [Fact]
    public void Offline_the_alert_stays_up_until_the_network_returns_then_the_menu_loads_two_seconds_later()
    {
        _platform.NetworkReachable = false;
        _world.OpenSceneNow("Launch");
        // Twelve frames is longer than the two-second wait, so no load by now shows that the wait
        // does not run while offline.
        Run(3f);
        Assert.True(_alert.ActiveSelf);
        Assert.False(_world.IsLoading);

        // Shown again every frame, whatever hid it.
        _alert.SetActive(false);
        _world.Step(Dt);
        Assert.True(_alert.ActiveSelf);

        _platform.NetworkReachable = true;
        // This frame notices the network, hides the alert and starts the wait. The six that follow
        // bring the total to 1.75 seconds, just short of the load.
        _world.Step(Dt);
        Assert.False(_alert.ActiveSelf);
        Run(1.5f);
        Assert.False(_world.IsLoading);
        Assert.Equal("Launch", _world.ActiveScene.Name);

        // Losing the network once the wait has begun shows the alert but does not stop the load.
        _platform.NetworkReachable = false;
        _world.Step(Dt);
        Assert.True(_alert.ActiveSelf);
        Assert.True(ShellScenes.StepUntilScene(_world, "MainMenu", maxFrames: 40, dt: Dt));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Sending_the_game_to_the_background_during_the_splash_quits(bool paused, bool quits)
    {
        _world.OpenSceneNow("Launch");
        _world.Step(Dt);
        // Only a pause may quit; the false case makes sure that coming back to the foreground does
        // not.
        _world.ApplicationPause(paused);
        Assert.Equal(quits, _platform.QuitRequested);
    }

    [Fact]
    public void The_offline_checker_shows_its_panel_exactly_while_the_network_is_unreachable()
    {
        var panel = new SceneObject("Alert", _world);
        var checker = new SceneObject("Checker", _world).AddComponent<internetChecker>();
        checker.AlertCanvas = panel;

        var seen = new List<bool>();
        // The sequence covers going offline, staying offline for a second frame and coming back.
        // The panel starts active, so even the first step has to hide it.
        foreach (var reachable in new[] { true, false, false, true })
        {
            _platform.NetworkReachable = reachable;
            _world.Step(Dt);
            seen.Add(panel.ActiveSelf);
        }
        Assert.Equal([false, true, true, false], seen);

        checker.Quit();
        Assert.True(_platform.QuitRequested);
    }
}
