using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>The gameplay scene's scripted-scene wiring, as the files have it.</summary>
public sealed class GamePlaySequenceTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };

    public GamePlaySequenceTests() => Log.ClearCapture();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_cutscene_has_its_sequence_and_one_plays_with_subtitles_over_the_handed_over_doctor()
    {
        _world.OpenSceneNow("GamePlay");
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);
        var manager = TimelineManager.Instance!;
        var doctor = GameManager.Instance!.Player!;

        Assert.Equal(Enum.GetNames<Cutscene>(), manager.Custscens.Select(s => s.Name));
        new SceneObject("Preview", _world).AddComponent(new SequencePreview { Sequence = "Intro" });
        for (int i = 0; i < 60; i++) _world.Step(1 / 60f);

        var subtitles = manager.Subtitles!.GetComponent<Label>()!;
        Assert.True(subtitles.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("", subtitles.Text);
        Assert.True(subtitles.Color.a > 0);
        Assert.Null(doctor.Controller);
        Assert.True(manager.SkipButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(PlayState.Playing, manager.playableDirector!.State);
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }
}
