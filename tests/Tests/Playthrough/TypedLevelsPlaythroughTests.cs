using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// The levels answered by typing, each started from the level list with the levels before it already opened
/// in the store: the bot reads each chart or question off the screen, types its answer and presses Enter.
/// </summary>
public sealed class TypedLevelsPlaythroughTests : LevelPlaythrough
{
    public TypedLevelsPlaythroughTests() : base(6) { }

    // The first chart or field opens with the level's start hook.
    PlayerBot OpenTypedLevel(int level, out World world)
    {
        var bot = OpenLevel(level, out world);
        bot.Seconds(1.5);
        return bot;
    }

    [Fact]
    public void The_eye_test_is_passed_by_typing_each_chart_as_it_reads()
    {
        var bot = OpenTypedLevel(6, out var world);
        using (world)
        {
            // The chart's field has the keyboard from the start, and keeps it after a wrong line.
            var first = bot.Find("Activities/Level6/UI/Card/Chart1/Entry")!.GetComponent<InputField>()!;
            Assert.True(first.IsFocused);
            bot.TypeAndSubmit("F");
            Assert.True(bot.IsShown("Activities/Level6/UI/Card/Chart1"));
            Assert.True(first.IsFocused);

            // Esc while typing only ends the typing; it is not the back button.
            bot.Tap(Key.Escape);
            bot.Frames(5);
            Assert.Equal("GamePlay", bot.Scene);
            bot.Answer("Activities/Level6/UI/Card/Chart1/Entry", bot.Read("Activities/Level6/UI/Card/Chart1/Letters"));

            // From there on the keyboard alone: each chart shows exactly the line to type.
            for (int chart = 2; chart <= 8; chart++)
            {
                var panel = $"Activities/Level6/UI/Card/Chart{chart}";
                bot.Until(() => bot.IsShown(panel), $"chart {chart}");
                bot.TypeAndSubmit(bot.Read($"{panel}/Letters"));
            }
            bot.SeeResult("Panels/MissionComplete");
            Assert.Equal(250, world.Prefs.GetInt("Cash"));
            Assert.Equal(1, world.Prefs.GetInt("LevelStatus6"));
        }
    }

    [Fact]
    public void The_check_up_needs_the_whole_form_then_the_exercise_ends_when_every_heart_is_tapped()
    {
        var bot = OpenTypedLevel(7, out var world);
        using (world)
        {
            const string form = "Activities/Level7/UI/Form";
            const string exercise = "Activities/Level7/UI/Exercise";
            // The form says what to write.
            Assert.Contains("Sam Lee", bot.Read($"{form}/Says/Text"));
            // The keyboard alone: the form opens on its first field, Enter goes on to the next, and Enter on the
            // last one submits the form.
            bot.TypeAndSubmit("Sam Lee");
            bot.TypeAndSubmit("9");
            bot.Tap(Key.Enter);
            bot.Frames(2);
            Assert.True(bot.IsShown(form), "a form with an empty field stays");
            Assert.Equal("9", bot.Find($"{form}/Age")!.GetComponent<InputField>()!.Text);

            bot.TypeAndSubmit("sore knee");
            bot.Until(() => bot.IsShown(exercise), "the exercise");
            for (int k = 1; k <= 5; k++) bot.Click($"{exercise}/Hearts/Heart{k}");
            bot.Frames(2);
            Assert.True(bot.IsShown($"{exercise}/Cheered"));
            // The countdown has stopped and the hint has moved on.
            Assert.False(bot.IsShown($"{exercise}/Clock"));
            Assert.DoesNotContain("heart", bot.Read("HUD/Controls/Hint/Text"));

            // A three-second rest, not the rest of the countdown.
            bot.SeeResult("Panels/MissionComplete");
            Assert.Equal(300, world.Prefs.GetInt("Cash"));
        }
    }

    // What a player who went through the earlier levels knows.
    static readonly Dictionary<string, string> Knowledge = new()
    {
        ["spray or plaster"] = "spray", ["dirt / hair"] = "dirt", ["xray / mirror"] = "xray", ["bandage / haircut"] = "bandage",
        ["eye test"] = "8", ["last eye chart"] = "2489", ["teeth / nails"] = "teeth", ["clean / blue"] = "clean",
        ["form / song"] = "form", ["doctor / robot"] = "doctor",
    };

    static string AnswerTo(string question) => Knowledge.First(k => question.Contains(k.Key, StringComparison.Ordinal)).Value;

    [Theory]
    [InlineData(0, "Panels/MissionComplete")]
    [InlineData(1, "Panels/MissionFailed")]
    [InlineData(3, "Panels/MissionComplete")]
    public void The_final_exam_passes_with_none_or_three_wrong_answers(int wrong, string panel)
    {
        var bot = OpenTypedLevel(10, out var world);
        using (world)
        {
            for (int q = 1; q <= 10; q++)
            {
                var path = $"Activities/Level10/UI/Card/Question{q}";
                bot.Until(() => bot.IsShown(path), $"question {q}");
                var answer = q <= wrong ? "no idea" : AnswerTo(bot.Read($"{path}/Text"));
                bot.Answer($"{path}/Entry", answer);
            }
            // Passing, Zoe says thanks and the town's thanks follow, watched to the end once.
            bot.WatchScenes = wrong == 0;
            bot.SeeResult(panel);
            if (panel == "Panels/MissionFailed")
            {
                Assert.DoesNotContain(bot.Subtitles, s => s == "The End");
                return;
            }
            Assert.Equal("Zoe", bot.Sentences[^1].Name);
            if (wrong > 0) return;
            Assert.Equal("The End", bot.Subtitles[^1]);

            // There is no level after the last: Next opens the level list with every level open to replay.
            Log.ClearCapture();
            bot.Click($"{panel}/Card/Next");
            bot.WaitForScene("LevelSelect");
            for (int level = 1; level <= 10; level++) Assert.True(UIQuery.IsClickable(bot.Find($"Level{level}")!), $"level {level} is open");
            // Every patient is ticked as treated, the last one too.
            Assert.Equal(Enumerable.Range(1, 10), Enumerable.Range(1, 10).Where(n => bot.IsShown($"Canvas/Grid/Level{n}/Open/Done")));
            Assert.DoesNotContain(Log.Messages(), m => m.Contains("outside"));
        }
    }
}
