using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>Home and Esc in the middle of a treatment ask before the patient is left; Esc is the phone's back button.</summary>
public sealed class LeavingPlaythroughTests : LevelPlaythrough
{
    public LeavingPlaythroughTests() : base(11) { }

    [Fact]
    public void Leaving_a_patient_mid_treatment_asks_first_and_staying_keeps_the_level()
    {
        var bot = OpenLevel(1, out var world);
        using var scope = world;
        const string ask = "Panels/Leave";
        bot.Click("Activities/Level1/UI/Toolbar/SprayButton");

        bot.Tap(Key.Escape);
        Assert.True(bot.IsShown(ask));
        // Esc again backs out of the question.
        bot.Tap(Key.Escape);
        bot.Frames(5);
        Assert.False(bot.IsShown(ask));

        bot.Click("HUD/Controls/Home");
        Assert.True(bot.IsShown(ask));
        bot.Click($"{ask}/Card/Stay");
        bot.Frames(30);
        Assert.False(bot.IsShown(ask));
        Assert.Equal("GamePlay", bot.Scene);
        Assert.True(bot.IsShown("Activities/Level1/Tools/Spray"), "the level carries on where it was");

        bot.Click("HUD/Controls/Home");
        bot.Click($"{ask}/Card/Leave");
        bot.WaitForScene("LevelSelect");
    }
}
