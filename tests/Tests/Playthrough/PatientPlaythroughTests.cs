using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>How the clinic looks while a patient is treated: the patient's face and the doctor on duty.</summary>
public sealed class PatientPlaythroughTests : LevelPlaythrough
{
    public PatientPlaythroughTests() : base(12) { }

    static string Face(int level) => $"Activities/Level{level}/Patient/CloseUp/Head";

    [Fact]
    public void A_wince_closes_the_lids_over_the_pupils_and_they_show_again_when_the_eyes_open()
    {
        var bot = OpenLevel(1, out var world);
        using var scope = world;
        const string L1 = "Activities/Level1";
        Assert.True(bot.IsShown($"{Face(1)}/Eyes/LeftPupil"));

        bot.Click($"{L1}/UI/Toolbar/SprayButton");
        // The spray stings: the patient screws the eyes shut while it is on the graze.
        bot.Rub(() => bot.Find($"{L1}/Tools/Spray/Tip"), () => bot.Find($"{L1}/WoundArea"),
            () => !bot.IsShown($"{Face(1)}/Eyes/LeftPupil") && !bot.IsShown($"{Face(1)}/Eyes/RightShine"), "the eyes to close", 5);

        bot.Frames(10);
        Assert.True(bot.IsShown($"{Face(1)}/Eyes/LeftPupil") && bot.IsShown($"{Face(1)}/Eyes/RightShine"), "the pupils show again once the eyes open");
    }

    [Fact]
    public void The_doctor_on_duty_wears_the_accessories_of_the_selection_screen()
    {
        var bot = OpenLevel(2, out var world);
        using var scope = world;
        var doctor = bot.Find("Doctor/RuVozidu")!;
        Assert.True(doctor.ActiveInHierarchy);
        var worn = doctor.GetComponentsInChildren<MeshRenderer>().Select(m => m.SceneObject.Name).ToList();
        Assert.Contains(worn, n => n.StartsWith("HeadMirror", StringComparison.Ordinal));
        Assert.Contains(worn, n => n.StartsWith("Tube", StringComparison.Ordinal));

        // Through the story's fades and into the treatment the doctor stays at the bed: the keys walk nobody away.
        var at = doctor.Transform.Parent!.Position;
        bot.Hold(Key.W, 0.5);
        Assert.True(System.Numerics.Vector3.Distance(at, doctor.Transform.Parent!.Position) < 0.05f, "the doctor walked during the treatment");
    }

    [Theory]
    [InlineData(1, "Plaster")]
    [InlineData(2, "Patient/Cast")]
    public void A_treated_patient_is_seen_smiling_with_the_result_before_the_panel_comes_up(int level, string result)
    {
        var bot = OpenLevel(level, out var world);
        using var scope = world;
        if (level == 1) SlicePlaythroughTests.TreatGrazedCheek(bot);
        else SlicePlaythroughTests.TreatArm(bot);

        // The treatment is done: the tool is put away, the patient smiles with open eyes, and the panel waits.
        bot.Frames(5);
        Assert.True(bot.IsShown($"Activities/Level{level}/{result}"));
        Assert.False(bot.IsShown($"Activities/Level{level}/Tools"));
        Assert.True(bot.IsShown($"{Face(level)}/Mouth/Happy"));
        Assert.True(bot.IsShown($"{Face(level)}/Eyes/LeftPupil"));
        bot.Seconds(2);
        Assert.False(bot.IsShown("Panels/MissionComplete"));
        bot.SeeResult("Panels/MissionComplete");
    }
}
