/*
 * Drives the opening scene's skip button, the dialogue box and the main menu alert through a bot
 * that clicks, taps keys and lets frames pass. Each test opens a level through the base class,
 * keeps the world it gets in a using scope, then alternates input with reads of what the screen
 * shows. Every step starts from the state the step before it left, so the order of inputs is part
 * of what is checked.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>A conversation in the clinic's dialogue box, carried on with the mouse and the keys; Esc still asks before leaving.</summary>
public sealed class StoryUIPlaythroughTests : LevelPlaythrough
{
    public StoryUIPlaythroughTests() : base(5) { }

    const string Box = "HUD/Story/DialogueBox";

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void A_level_that_opens_on_its_scripted_scene_shows_no_HUD_under_it_and_brings_it_back_for_the_walk(int level)
    {
        var bot = OpenLevel(level, out var world, reachTreatment: false);
        using var scope = world;
        var controls = bot.Find("HUD/Controls")!.GetComponent<CanvasGroup>()!;
        float most = 0;
        // The highest opacity seen on any poll is kept, so a HUD that flashes up briefly fails the
        // test even if it is gone again once the button can be clicked.
        bot.Until(() => { most = MathF.Max(most, controls.Alpha); return UIQuery.IsClickable(bot.Find("HUD/Story/Skip")!); }, "the skip button", 10);
        bot.Seconds(1);
        most = MathF.Max(most, controls.Alpha);
        Assert.True(most < 0.02f, $"the HUD showed at {most:0.00} under the opening scene");

        bot.Click("HUD/Story/Skip");
        bot.Until(() => controls.Alpha > 0.99f, "the HUD to come back for the walk", 10);
    }

    [Fact]
    public void A_conversation_is_clicked_and_keyed_through_and_keys_do_nothing_under_the_leave_question()
    {
        var bot = OpenLevel(1, out var world);
        using var scope = world;
        // What a scene hook would do: a conversation with the doctor, seen through a camera of its own.
        var talk = new SceneObject("TalkCam", world).AddComponent<VirtualCamera>();
        var doctor = bot.Find("Doctor")!.GetComponent<HumanoidBehavior>()!;
        doctor.CharacterName = "Dr Test";
        var trigger = (DialogueTrigger)new SceneObject("Talk", world).AddComponent(new DialogueTrigger
        {
            dialogues = new Dialogues
            {
                Human = doctor, Focus = talk,
                dialogue = new[] { new Dialogue { sentences = "One." }, new Dialogue { sentences = "Two." }, new Dialogue { sentences = "Three." } },
            },
        });
        bot.Frames(2);
        trigger.TriggerDialogue();
        var manager = DialogueManager.Instance!;

        // The conversation starts on "One.", so this click must bring up "Two.".
        bot.Click($"{Box}/Continue");
        Assert.Equal("Dr Test", bot.Read($"{Box}/Name"));
        bot.Frames(10);
        Assert.Equal("Two.", bot.Read($"{Box}/Sentence"));

        bot.Tap(Key.Escape);
        Assert.True(bot.IsShown("Panels/Leave"));
        // Space moves a conversation on, as it does further down; with the question open the
        // sentence has to stay at "Two.".
        bot.Tap(Key.Space);
        Assert.Equal("Two.", bot.Read($"{Box}/Sentence"));
        bot.Tap(Key.Escape);
        bot.Frames(5);
        Assert.False(bot.IsShown("Panels/Leave"));

        // The same key works again once the question is closed, which shows that the panel had
        // held it back.
        bot.Tap(Key.Space);
        bot.Frames(10);
        Assert.Equal("Three.", bot.Read($"{Box}/Sentence"));
        // "Three." is the last sentence, so moving on from it closes the conversation instead of
        // showing another.
        bot.Tap(Key.Enter);
        Assert.False(manager.IsOpen);
        bot.Seconds(0.5);
        Assert.False(bot.IsShown($"{Box}/Continue"), "the closed box takes no clicks");
        // Neither Esc left the level: the first opened the question and the second only closed it.
        Assert.Equal("GamePlay", bot.Scene);
    }

    [Fact]
    public void Esc_closes_the_main_menu_alert_about_a_link_that_did_not_open()
    {
        var bot = OpenLevel(1, out var world);
        using var scope = world;
        world.LoadScene("MainMenu");
        bot.WaitForScene("MainMenu");
        // The alert is switched on directly, so the test needs no link that really fails to open.
        bot.Find("Canvas/LinkAlert")!.SetActive(true);
        bot.Frames(2);
        bot.Tap(Key.Escape);
        Assert.False(bot.IsShown("Canvas/LinkAlert"));
        Assert.Equal("MainMenu", bot.Scene);
    }
}
