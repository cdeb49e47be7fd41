/*
 * Tests the in-level HUD against a game rig: fading controls, the mission complete panel, drive
 * and walk control sets, hints, the click sound, and leaving or reloading a scene. The constructor
 * builds a few shared parts, and tests attach further panels or labels themselves. Because the
 * fades and scene loads advance with frames, those tests call a HUD method and then step the rig.
 * The scene tests swap in CodeScenes, whose Loaded list shows which scene was really built.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Hud;

public class UIManagerTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly UIManager _hud;
    readonly CanvasGroup _controls;
    readonly SceneObject _complete;
    readonly Label _reward;

    public UIManagerTests()
    {
        _complete = new SceneObject("MissionComplete", _rig.World);
        // Starts hidden so that MissionComplete must be what shows it.
        _complete.SetActive(false);
        _controls = new SceneObject("Controls", _rig.World).AddComponent<CanvasGroup>();
        _reward = new SceneObject("Reward", _rig.World).AddComponent<Label>();
        _reward.Text = "X0";
        _hud = new SceneObject("HUD", _rig.World).AddComponent<UIManager>();
        _hud.ControlsGroup = _controls;
        _hud.MissionCompletePanel = _complete;
        _hud.MissionRewardTxt = _reward;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Controls_start_hidden_and_fade_in_over_one_second()
    {
        // A frame of zero length lets the HUD start up without moving the fade.
        _rig.Frames(1, 0f);
        Assert.Equal(0f, _controls.Alpha);
        Assert.Same(_rig.Manager, _hud.gameManager);
        _rig.Frames(2, 0.25f);
        Assert.Equal(0.5f, _controls.Alpha, 3);
        // Four more quarter-second frames would give 1.5; the opacity stops at 1.
        _rig.Frames(4, 0.25f);
        Assert.Equal(1f, _controls.Alpha);
    }

    // Focus steps: "+" = Focus(true), "-" = Focus(false), a number = that many 0.25 s frames; then the opacity.
    [Theory]
    [InlineData("+ 2", 0.5f)]
    [InlineData("+ 4", 0f)]
    [InlineData("+ 9", 0f)]
    [InlineData("+ 1 - 1", 1f)]     // turning back mid-fade has no jump: 0.75 then 1
    [InlineData("+ 2 - 1", 0.75f)]
    [InlineData("+ - 2", 1f)]
    public void Focus_fades_the_controls_toward_its_target_at_one_unit_per_second(string steps, float alpha)
    {
        _rig.Frames(1, 0f);
        // The start-up frame has set the opacity to 0, so it is forced to 1 afterwards to give the
        // fades a known start.
        _controls.Alpha = 1f;
        // For "+ 2 - 1" the opacity goes 1, 0.75, 0.5 and, after turning back, 0.75. In "+ - 2"
        // the focus is dropped before a frame runs, so it stays at 1.
        foreach (var s in steps.Split(' '))
        {
            if (s == "+") _hud.Focus(true);
            else if (s == "-") _hud.Focus(false);
            else _rig.Frames(int.Parse(s), 0.25f);
        }
        Assert.Equal(alpha, _controls.Alpha, 3);
    }

    [Fact]
    public void The_fade_stands_still_at_time_scale_zero()
    {
        _rig.Frames(1, 0f);
        _controls.Alpha = 1f;
        _hud.Focus(true);
        _rig.World.Time.timeScale = 0f;
        // Two seconds of frames would hide the controls at normal speed; scaled by 0 they add
        // nothing.
        _rig.Frames(8, 0.25f);
        Assert.Equal(1f, _controls.Alpha);
    }

    [Fact]
    public void Mission_complete_shows_the_panel_and_reward_and_doubling_credits_nothing()
    {
        // Cash is stored first so the last check can tell that doubling leaves the saved money
        // alone.
        _rig.World.Prefs.SetInt("Cash", 40);
        _rig.Frames(1);
        _hud.MissionComplete(100);
        Assert.True(_complete.ActiveSelf);
        Assert.True(_hud.isFocus);
        Assert.Equal(100, _hud.DoubleCoins);
        Assert.Equal("X100", _reward.Text);

        _hud.GiveDoubleCoins();
        Assert.Equal("X200", _reward.Text);
        Assert.Equal(40, _rig.World.Prefs.GetInt("Cash"));
    }

    [Theory]
    [InlineData(true, new[] { "DriveTrue", "DriveTrue", "PlayerFalse" })]
    [InlineData(false, new[] { "DriveFalse", "DriveFalse", "PlayerTrue" })]
    public void Drive_swaps_the_control_sets_and_logs_each_one(bool drive, string[] lines)
    {
        var car = new[] { new SceneObject("c1", _rig.World), new SceneObject("c2", _rig.World) };
        var walk = new[] { new SceneObject("w1", _rig.World) };
        // Each object starts in the opposite state, so every one has to be switched for the checks
        // to hold.
        foreach (var o in car) o.SetActive(!drive);
        walk[0].SetActive(drive);
        _hud.CarControls = car;
        _hud.PlayerControls = walk;
        Log.ClearCapture();

        _hud.Drive(drive);

        Assert.All(car, o => Assert.Equal(drive, o.ActiveSelf));
        Assert.Equal(!drive, walk[0].ActiveSelf);
        // One line per object, cars first: two cars and one walking control give three lines.
        Assert.Equal(lines, Log.Messages());
    }

    [Fact]
    public void Hints_replace_the_hint_line()
    {
        _hud.HintText = new SceneObject("Hint", _rig.World).AddComponent<Label>();
        _hud.ChangeHint("Spray the wound");
        Assert.Equal("Spray the wound", _hud.HintText.Text);
    }

    [Fact]
    public void The_click_plays_once_when_a_sound_is_set_and_is_silent_otherwise()
    {
        var device = new CountingAudio();
        _rig.Platform.Audio = device;
        _hud.PressButton();
        Assert.Equal(0, device.Starts);
        _hud.ButtonSound = new AudioClip { Name = "click", Samples = new float[100] };
        _hud.PressButton();
        Assert.Equal(1, device.Starts);
    }

    [Fact]
    public void Restart_from_a_paused_game_loads_Gameplay_behind_the_panel_at_normal_speed()
    {
        // Names match in any case, and Loaded holds the registered spelling, GamePlay.
        var scenes = new CodeScenes().Add("GamePlay", s => { });
        _rig.World.Scenes = scenes;
        var loading = new SceneObject("Loading", _rig.World);
        loading.SetActive(false);
        _hud.Loading = loading;
        _rig.Frames(1);
        // Paused, so that Restart has to restore the speed; otherwise the new scene would begin
        // frozen.
        _rig.World.Time.timeScale = 0f;

        _hud.Restart();
        Assert.Equal(1f, _rig.World.Time.timeScale);
        Assert.True(loading.ActiveSelf);
        // Stops at the first built scene, or after 50 steps if none comes, and then the check on
        // Loaded fails.
        for (int i = 0; i < 50 && scenes.Loaded.Count == 0; i++) _rig.World.Step(0.02f);

        Assert.Equal(new[] { "GamePlay" }, scenes.Loaded);
        Assert.Equal("GamePlay", _rig.World.ActiveScene.Name);
        Assert.Equal(1f, _rig.World.Time.timeScale);
    }

    [Fact]
    public void A_scene_that_is_not_in_the_build_takes_the_loading_panel_down_again()
    {
        _rig.World.Scenes = new CodeScenes();
        var loading = new SceneObject("Loading", _rig.World);
        loading.SetActive(false);
        _hud.Loading = loading;
        _rig.Frames(1);

        _hud.LoadScene("Nowhere");
        _rig.Frames(2);

        Assert.False(loading.ActiveSelf);
        Assert.Contains(Log.Messages(), m => m.Contains("Nowhere"));
        // The HUD outlives a failed load, so the player can go on using it.
        Assert.True(_hud.IsAlive);
    }

    // A level list and a gameplay scene to load, a leave question, and the scene loads the HUD asks for.
    CodeScenes LeavingRig(out SceneObject ask)
    {
        var scenes = new CodeScenes().Add("GamePlay", s => { }).Add("LevelSelect", s => { });
        _rig.World.Scenes = scenes;
        ask = new SceneObject("Leave", _rig.World);
        ask.SetActive(false);
        _hud.LeavePanel = ask;
        // One frame lets the HUD start before a test calls it.
        _rig.Frames(1);
        return scenes;
    }

    void LoadsFinish(CodeScenes scenes)
    {
        for (int i = 0; i < 50 && scenes.Loaded.Count == 0; i++) _rig.World.Step(0.02f);
    }

    [Fact]
    public void Leaving_mid_level_asks_first_with_the_game_paused_and_staying_carries_on_at_the_old_speed()
    {
        var scenes = LeavingRig(out var ask);
        // Half speed shows that staying restores the earlier speed, where a plain reset to 1 would
        // fail.
        _rig.World.Time.timeScale = 0.5f;

        _hud.AskToLeave();
        Assert.True(ask.ActiveSelf);
        Assert.Equal(0f, _rig.World.Time.timeScale);

        // Asked again (Esc twice) it is a "stay".
        _hud.AskToLeave();
        Assert.False(ask.ActiveSelf);
        Assert.Equal(0.5f, _rig.World.Time.timeScale);

        _hud.AskToLeave();
        _hud.StayInLevel();
        _rig.Frames(5);
        Assert.Empty(scenes.Loaded);
        Assert.Equal(0.5f, _rig.World.Time.timeScale);

        _hud.AskToLeave();
        _hud.LeaveLevel();
        LoadsFinish(scenes);
        Assert.Equal(new[] { "LevelSelect" }, scenes.Loaded);
        // Leaving sets 1, not the 0.5 from before the question, so the level list runs at normal
        // speed.
        Assert.Equal(1f, _rig.World.Time.timeScale);
    }

    [Fact]
    public void With_the_level_over_home_goes_straight_to_the_level_list()
    {
        var scenes = LeavingRig(out var ask);
        _hud.MissionComplete(100);

        // MissionComplete has marked the level as over, so no question is shown and the load
        // starts at once.
        _hud.AskToLeave();
        Assert.False(ask.ActiveSelf);
        LoadsFinish(scenes);
        Assert.Equal(new[] { "LevelSelect" }, scenes.Loaded);
    }

    [Theory]
    [InlineData(1, "GamePlay")]
    [InlineData(3, "LevelSelect")]
    public void Next_after_the_last_level_opens_every_level_on_the_level_list(int savedAfterNext, string loaded)
    {
        var scenes = LeavingRig(out _);
        var root = new SceneObject("Activities", _rig.World);
        // Three children stand for levels 0 to 2, so a saved Activity of 3 lies past the end.
        for (int i = 0; i < 3; i++) new SceneObject("Level" + i, _rig.World).Transform.SetParent(root.Transform);
        var manager = new SceneObject("Managers", _rig.World).AddComponent<ActivityManager>();
        manager.Activities = root;
        manager.GetActivites();
        _rig.World.Prefs.SetInt("Activity", savedAfterNext);

        _hud.Next();
        LoadsFinish(scenes);

        Assert.Equal(new[] { loaded }, scenes.Loaded);
        bool past = savedAfterNext >= 3;
        // Past the end all three status keys become 1 and Activity drops from 3 to 2, the last
        // level; with Activity 1 both stay as they were.
        Assert.Equal(past ? new[] { 1, 1, 1 } : new[] { 0, 0, 0 }, Enumerable.Range(0, 3).Select(i => _rig.World.Prefs.GetInt($"LevelStatus{i}")));
        Assert.Equal(past ? 2 : savedAfterNext, _rig.World.Prefs.GetInt("Activity"));
    }

    /// <summary>
    /// Counts started sounds and makes none; no voice ever reports as playing.
    /// </summary>
    sealed class CountingAudio : IAudioDevice
    {
        public int Starts;
        public int Play(AudioClip clip, float volume, bool loop) { Starts++; return Starts; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public float MasterVolume { get; set; } = 1f;
    }
}
