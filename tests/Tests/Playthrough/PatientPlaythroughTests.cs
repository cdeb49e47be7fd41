using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>How the patient looks while being treated.</summary>
public sealed class PatientPlaythroughTests : LevelPlaythrough
{
    public PatientPlaythroughTests() : base(12) { }

    const string Eyes = "Patient/Hips/Head/Eyes";

    [Fact]
    public void A_wince_closes_the_lids_over_the_pupils_and_they_show_again_when_the_eyes_open()
    {
        var bot = OpenLevel(1, out var world);
        using var scope = world;
        const string L1 = "Activities/Level1";
        Assert.True(bot.IsShown($"{Eyes}/LeftPupil"));

        bot.Click($"{L1}/UI/Toolbar/SprayButton");
        // The spray stings: the patient screws the eyes shut while it is on the graze.
        bot.Rub(() => bot.Find($"{L1}/Tools/Spray/Tip"), () => bot.Find($"{L1}/WoundArea"),
            () => !bot.IsShown($"{Eyes}/LeftPupil") && !bot.IsShown($"{Eyes}/RightShine"), "the eyes to close", 5);

        bot.Frames(10);
        Assert.True(bot.IsShown($"{Eyes}/LeftPupil") && bot.IsShown($"{Eyes}/RightShine"), "the pupils show again once the eyes open");
    }
}
