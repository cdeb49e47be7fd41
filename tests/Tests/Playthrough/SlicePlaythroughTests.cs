using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// From launch to the third patient, driven only through the pointer and "Fire1": the splash, the main menu,
/// the level list, and levels 1 and 2 treated with their tools, then a restart of the game on the same store.
/// </summary>
public sealed class SlicePlaythroughTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("playthrough").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static (World world, HeadlessHost host, PlayerBot bot) Launch(string storePath)
    {
        var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent()), new PrefsStore(storePath)) { ParseInBackground = World.ParseInline };
        world.Random.Seed(20261222);
        world.OpenSceneNow("Splash");
        var host = new HeadlessHost(world);
        return (world, host, new PlayerBot(host));
    }

    [Fact]
    public void A_player_goes_from_launch_through_the_menus_and_treats_the_first_two_patients()
    {
        var store = Path.Combine(_dir, "prefs.json");
        var (world, host, bot) = Launch(store);
        using (world)
        {
            bot.WaitForScene("MainMenu", 10);
            bot.Click("Play");
            bot.WaitForScene("LevelSelect");
            Assert.True(UIQuery.IsClickable(bot.Find("Level1")!));
            Assert.False(UIQuery.IsClickable(bot.Find("Level2")!));

            bot.Click("Level1");
            bot.WaitForScene("GamePlay");
            // A new player watches the first scripted scene to its end (the doctor arrives in town), meets Leo in the
            // dialogue box, and after the treatment reads his thanks.
            bot.WatchScenes = true;
            TreatGrazedCheek(bot);
            Assert.Equal(0, bot.ScenesSkipped);
            Assert.Equal("Good morning, Willowbrook!", bot.Subtitles.FirstOrDefault());
            Assert.Contains(bot.Subtitles, s => s.Contains("Leo", StringComparison.Ordinal));
            Assert.Equal(("Leo", "Hi, Doctor! I'm Leo."), bot.Sentences.FirstOrDefault());
            Assert.Equal(3, bot.Sentences.Count);
            bot.WatchScenes = false;
            bot.SeeResult("Panels/MissionComplete");
            Assert.Equal(4, bot.Sentences.Count);
            Assert.Contains("Thank you", bot.Sentences[^1].Sentence);
            Assert.Equal("X150", bot.Find("Panels/MissionComplete/Card/Reward")!.GetComponent<Label>()!.Text);

            bot.Click("Panels/MissionComplete/Card/Next");
            bot.Until(() => bot.IsShown("Activities/Level2") && !world.IsLoading, "level 2", 15);
            TreatArm(bot);
            bot.SeeResult("Panels/MissionComplete");
            // The second patient's scene was skipped with the button, and Max told his story and said thanks.
            Assert.Equal(1, bot.ScenesSkipped);
            Assert.Equal(4, bot.Sentences.Count(s => s.Name == "Max"));
            bot.Click("Panels/MissionComplete/Card/Next");
            bot.Until(() => bot.IsShown("Activities/Level3") && !world.IsLoading, "level 3", 15);
            host.Shutdown();
        }

        // A new run of the game reads the same file.
        var reopened = new PrefsStore(store);
        Assert.Equal(2, reopened.GetInt("Activity"));
        Assert.Equal(150 + 200, reopened.GetInt("Cash"));
        Assert.Equal(1, reopened.GetInt("LevelStatus1"));

        Log.ClearCapture();
        var (world2, _, bot2) = Launch(store);
        using (world2)
        {
            bot2.WaitForScene("MainMenu", 10);
            bot2.Click("Play");
            bot2.WaitForScene("LevelSelect");
            Assert.True(UIQuery.IsClickable(bot2.Find("Level2")!));
            Assert.True(UIQuery.IsClickable(bot2.Find("Level3")!));
            Assert.False(UIQuery.IsClickable(bot2.Find("Level4")!));
        }
    }

    const string L1 = "Activities/Level1";
    const string L2 = "Activities/Level2";

    internal static void TreatGrazedCheek(PlayerBot bot)
    {
        bot.ReachTreatment(L1);
        bot.Click($"{L1}/UI/Toolbar/SprayButton");
        bot.Rub(() => bot.Find($"{L1}/Tools/Spray/Tip"), () => bot.Find($"{L1}/WoundArea"),
            () => bot.IsShown($"{L1}/UI/Toolbar/SprayButton/Done"), "the spray to finish");

        bot.Click($"{L1}/UI/Toolbar/CottonButton");
        var specks = bot.Find($"{L1}/Specks")!;
        bot.Rub(() => bot.Find($"{L1}/Tools/Cotton/Tip"),
            () => specks.Transform.ChildCount > 0 ? specks.Transform.GetChild(0).SceneObject : bot.Find($"{L1}/WoundArea"),
            () => bot.IsShown($"{L1}/UI/Toolbar/CottonButton/Done"), "every speck to be swabbed");
        Assert.Equal(0, specks.Transform.ChildCount);

        // The hint says to hold the plaster over the graze: held still there, it goes on.
        bot.Click($"{L1}/UI/Toolbar/TapeButton");
        bot.PlaceAndHold(() => bot.Find($"{L1}/Tools/Tape/Tip"), () => bot.Find($"{L1}/WoundArea"),
            () => bot.IsShown($"{L1}/Plaster"), "the plaster to go on");
    }

    internal static void TreatArm(PlayerBot bot)
    {
        bot.ReachTreatment(L2);
        bot.Click($"{L2}/UI/Toolbar/ScanButton");
        bot.Rub(() => bot.Find($"{L2}/Tools/Scanner/Tip"), () => bot.Find($"{L2}/ArmArea"),
            () => bot.IsShown($"{L2}/UI/Toolbar/ScanButton/Done"), "the scan to finish");
        Assert.True(bot.IsShown($"{L2}/XrayBones"));

        bot.Click($"{L2}/UI/Toolbar/CastButton");
        bot.Rub(() => bot.Find($"{L2}/Tools/Wrap/Tip"), () => bot.Find($"{L2}/ArmArea"),
            () => bot.IsShown($"{L2}/Patient/Cast"), "the bandage to go on");

        // Max lifts both arms to cheer as he thanks the doctor: the cast goes up with the hurt arm.
        bot.Until(() => bot.TalkShown, "Max's thanks", 10);
        bot.Seconds(1.5);
        var cast = bot.Find($"{L2}/Patient/Cast")!.Transform.Position;
        var forearm = bot.Find($"{L2}/Patient/Hips/Spine/Chest/LeftShoulder/LeftArm/LeftForeArm/Forearm")!.Transform.Position;
        Assert.True(Vector3.Distance(cast, forearm) < 0.04f, $"the cast at {cast} is off the forearm at {forearm}");
    }
}

/// <summary>Esc is the phone's back button on the screens that have a way back.</summary>
public sealed class BackKeyPlaythroughTests
{
    [Theory]
    [InlineData("LevelSelect", "MainMenu")]
    [InlineData("CharacterSelect", "MainMenu")]
    public void Esc_goes_back_one_screen(string from, string to)
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow(from);
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene(from);
        bot.Tap(Key.Escape);
        bot.WaitForScene(to);
    }
}
