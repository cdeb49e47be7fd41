/*
 * Checks how scripted scenes are wired and started. The first class opens the repository's
 * GamePlay scene, steps it at 60 frames a second and follows the director, the fader and the
 * current level. It either lets the saved level play its own opening or adds a SequencePreview
 * that asks for a sequence by name. The second class writes a small scene and three sequences to a
 * temporary folder and starts them through button hooks.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>The gameplay scene's scripted-scene wiring, as the files have it.</summary>
public sealed class GamePlaySequenceTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };

    /// <summary>
    /// Starts from an empty log, so that the checks for errors see messages from this test and not
    /// from an earlier one.
    /// </summary>
    public GamePlaySequenceTests() => Log.ClearCapture();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_cutscene_has_its_sequence_and_one_plays_with_subtitles_over_the_handed_over_doctor()
    {
        _world.OpenSceneNow("GamePlay");
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);
        var manager = TimelineManager.Instance!;
        var doctor = GameManager.Instance!.Player!;

        // Names are compared in order, so a sequence in the wrong place fails just as a missing
        // one does.
        Assert.Equal(Enum.GetNames<Cutscene>(), manager.Custscens.Select(s => s.Name));
        new SceneObject("Preview", _world).AddComponent(new SequencePreview { Sequence = "Intro" });
        // It plays as level 1 opens, a little after the scene starts.
        for (int i = 0; i < 120; i++) _world.Step(1 / 60f);

        var subtitles = manager.Subtitles!.GetComponent<Label>()!;
        Assert.True(subtitles.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("", subtitles.Text);
        Assert.True(subtitles.Color.a > 0);
        // The doctor has no controller while the scene plays, so the player cannot walk him out of
        // it.
        Assert.Null(doctor.Controller);
        Assert.True(manager.SkipButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(PlayState.Playing, manager.playableDirector!.State);
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }

    // What a level sets up before its opening starts (the close-up, its toolbar) must never be seen, and the plain
    // black before the opening is short.
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void A_level_stays_under_the_cover_until_its_opening_plays_within_half_a_second_and_then_the_cover_clears(int level)
    {
        // The level is stored before the scene opens, because opening the scene is what reads it.
        _world.Prefs.SetInt(SaveKeys.Activity, level);
        _world.OpenSceneNow("GamePlay");
        var fader = Fading.Instance!.Fader!;
        var director = TimelineManager.Instance!.playableDirector!;
        int frames = 0;
        for (; director.State != PlayState.Playing && frames < 240; frames++)
        {
            // Checked before each step, including the first, so a cover that is missing as the
            // scene opens is caught too. The loop ends as soon as the director plays or after 240
            // frames, which is 4 s.
            Assert.True(fader.SceneObject.ActiveInHierarchy && fader.Alpha == 1f, $"uncovered at frame {frames}");
            _world.Step(1 / 60f);
        }
        // 30 frames are the half second allowed. A count of 240 means the loop ran out, and the
        // message then says that the opening did not play.
        Assert.True(frames <= 30, frames < 240 ? $"the opening played after {frames} frames of black" : "the opening never played");
        // Gives the cover up to 2 s to clear, and stops early once it has.
        for (int i = 0; i < 120 && fader.Alpha > 0f; i++) _world.Step(1 / 60f);
        Assert.Equal(0f, fader.Alpha);
        // The saved number is the index into Activity, so 0 stands for level 1.
        Assert.Same(ActivityManager.Instance!.Activity[level], ActivityManager.Instance.CurrentACtivity!.SceneObject);
    }

    // A fresh save opens level 1, whose own opening must not start over the scene asked for.
    [Theory]
    [InlineData("Level8", 7)]
    [InlineData("Level5_2", 4)]
    [InlineData("TheEnd", 9)]
    public void A_named_scene_plays_in_its_own_level_on_a_fresh_save_and_the_save_is_left_alone(string sequence, int level)
    {
        // Nothing is stored in the preferences, so the scene opens at level index 0. The preview
        // is added one frame later and has to move it to the level asked for.
        _world.OpenSceneNow("GamePlay");
        _world.Step(1 / 60f);
        new SceneObject("Preview", _world).AddComponent(new SequencePreview { Sequence = sequence });
        var director = TimelineManager.Instance!.playableDirector!;
        bool played = false;
        for (int i = 0; i < 240; i++)
        {
            _world.Step(1 / 60f);
            // Checked in each frame that plays, so even a brief start of level 1's own opening
            // fails. The flag below remembers that something played, since the sequence may be
            // over before the 240 frames are.
            if (director.State == PlayState.Playing) Assert.Equal(sequence, director.Asset!.Name);
            played |= director.State == PlayState.Playing;
        }
        Assert.True(played);
        var levels = ActivityManager.Instance!;
        Assert.Same(levels.Activity[level], levels.CurrentACtivity!.SceneObject);
        Assert.True(levels.Activity[level].ActiveInHierarchy && !levels.Activity[0].ActiveInHierarchy);
        // Moving to another level for the preview must not write that level to the save.
        Assert.Equal(0, _world.Prefs.GetInt(SaveKeys.Activity));
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }
}

/// <summary>How a designer wires a scripted scene: by its Cutscene name in a hook, or a controller's own sequence on a director.</summary>
public sealed class TimelineWiringTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("wiring").FullName;

    public TimelineWiringTests() => Log.ClearCapture();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Hooks_start_a_scene_by_its_name_and_a_controller_on_a_director()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "sequences"));
        // Intro and Level2 are listed by the manager in the scene below. Own is not in that list
        // and can be reached just through the controller's override.
        foreach (var name in new[] { "Intro", "Level2", "Own" })
            File.WriteAllText(Path.Combine(_root, "sequences", name + ".sequence.json"),
                """{ "format": 1, "duration": 3, "tracks": [{ "type": "SubtitleTrack", "bind": "/Subtitles", "clips": [{ "start": 0, "duration": 3, "subtitleText": "x" }] }] }""");
        // The controller names both a Cutscene, Level2, and an override, Own, so the result shows
        // which one wins. Its button passes the director on Other as the argument, while the other
        // button passes a name to the manager, which plays on the director of Timelines.
        File.WriteAllText(Path.Combine(_root, "scenes", "Wired.scene.json"), """
            { "format": 1, "objects": [
              { "name": "Subtitles", "scripts": { "Label": {} } },
              { "name": "Timelines", "scripts": { "PlayableDirector": {}, "TimelineManager": { "playableDirector": "/Timelines#PlayableDirector", "Custscens": ["Intro", "Level2"] } } },
              { "name": "Other", "scripts": { "PlayableDirector": {} } },
              { "name": "Scene", "scripts": { "TimelineController": { "Cutscene": "Level2", "OverideThisTimeline": "Own" } } },
              { "name": "ByName", "scripts": { "Button": { "OnClick": [{ "to": "/Timelines", "call": "TimelineManager.PlayFromTimelines", "arg": "Level2" }] } } },
              { "name": "ByController", "scripts": { "Button": { "OnClick": [{ "to": "/Scene", "call": "TimelineController.PlayThisTimeline", "arg": { "ref": "/Other#PlayableDirector" } }] } } }
            ] }
            """);
        // A reference or hook that does not resolve is reported here by name, before it can show
        // up as a click that does nothing.
        Assert.Empty(SceneChecker.CheckAll(_root));
        // Disposed when the method ends, which is before Dispose deletes the folder it reads from.
        using var world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Wired");
        world.Step(0.02f);

        world.ActiveScene.Find("ByName")!.GetComponent<Button>()!.Click();
        world.ActiveScene.Find("ByController")!.GetComponent<Button>()!.Click();

        // Two directors hold two different sequences after the clicks: the manager's has the one
        // asked for by name, and Other has the override in place of the controller's Cutscene.
        Assert.Equal("Level2", world.ActiveScene.Find("Timelines")!.GetComponent<PlayableDirector>()!.Asset!.Name);
        Assert.Equal("Own", world.ActiveScene.Find("Other")!.GetComponent<PlayableDirector>()!.Asset!.Name);
    }
}
