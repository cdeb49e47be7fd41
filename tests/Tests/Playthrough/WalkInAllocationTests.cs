using ClinicRounds.Testing;
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>The doctor walking in from the street to the first patient, with the town, its people and passers-by about.</summary>
[Collection(AllocationCollection.Name)]
public sealed class WalkInAllocationTests : IDisposable
{
    const string WalkIn = "Activities/Level1/WalkIn";
    readonly string _dir = Directory.CreateTempSubdirectory("walk-in").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Walking_in_with_the_keys_allocates_nothing_per_frame_even_when_scripts_look_objects_up_by_path()
    {
        var store = new PrefsStore(Path.Combine(_dir, "prefs.json"));
        store.SetInt("LevelStatus0", 1);
        using var world = new World(new NullPlatform(), new SceneLibrary(ClinicRounds.Tests.Content.ContentFixtures.RepositoryContent()), store) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("LevelSelect");
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene("LevelSelect");
        bot.Click("Level1");
        bot.WaitForScene("GamePlay");
        bot.Until(() => bot.IsShown(WalkIn), "the walk in to begin");
        var doctor = bot.Find("Doctor")!.Transform;
        var input = world.Input;
        // Steers with WASD toward the spot, as a player does, looking the spot up by its path every frame.
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                WalkSteering.Steer(input, world.MainCamera!.Transform, doctor.Position, world.ActiveScene.Find(WalkIn)!.Transform.Position);
                bot.Frames(1);
            }
        }
        var from = doctor.Position;
        Walk(60); // warm up: first sightings fill the caches
        Assert.Equal(0, Allocations.Least(() => Walk(40)));
        Assert.True(bot.IsShown(WalkIn), "the doctor arrived before the walk was measured");
        Assert.True(Vector3.Distance(from, doctor.Position) > 2f, "the doctor did not walk");
    }
}
