using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// A level played from the level list, with the levels before it already opened in a store of its own
/// (a temporary file) and the world's random source seeded.
/// </summary>
public abstract class LevelPlaythrough : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("level-playthrough").FullName;
    readonly int _seed;

    protected LevelPlaythrough(int seed)
    {
        _seed = seed;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens level <paramref name="level"/> (1-based, as the list shows it) by clicking it on the level list;
    /// <paramref name="afterFrame"/> watches every frame of the way, in a window of <paramref name="width"/> by <paramref name="height"/>.
    /// </summary>
    protected PlayerBot OpenLevel(int level, out World world, Action<World>? afterFrame = null, bool reachTreatment = true, int width = 1280, int height = 720)
    {
        var store = new PrefsStore(Path.Combine(_dir, $"prefs{level}.json"));
        for (int i = 0; i < level; i++) store.SetInt($"LevelStatus{i}", 1);
        world = new World(new NullPlatform { ScreenWidth = width, ScreenHeight = height }, new SceneLibrary(ContentFixtures.RepositoryContent()), store) { ParseInBackground = World.ParseInline };
        world.Random.Seed(_seed);
        world.OpenSceneNow("LevelSelect");
        var bot = new PlayerBot(new HeadlessHost(world) { AfterFrame = afterFrame });
        bot.WaitForScene("LevelSelect");
        bot.Click($"Level{level}");
        bot.WaitForScene("GamePlay");
        bot.Until(() => bot.IsShown($"Activities/Level{level}"), $"level {level}");
        if (reachTreatment) bot.ReachTreatment($"Activities/Level{level}");
        return bot;
    }
}
