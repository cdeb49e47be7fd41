using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>The house call: walk to the car, drive across town to the patient's driveway, walk in, then the elbow is swabbed and patched.</summary>
public sealed class HouseCallPlaythroughTests : LevelPlaythrough
{
    public HouseCallPlaythroughTests() : base(8) { }

    [Fact]
    public void The_grazed_elbow_is_swabbed_speck_by_speck_and_patched()
    {
        var bot = OpenLevel(8, out var world);
        using var scope = world;
        const string L8 = "Activities/Level8";

        bot.Until(() => bot.IsShown($"{L8}/HouseCall/CarDoor"), "the house call to begin");
        Assert.False(bot.IsShown($"{L8}/UI"));
        bot.WalkTo(() => bot.Find($"{L8}/HouseCall/CarDoor")!.Transform.Position, () => !bot.IsShown($"{L8}/HouseCall/CarDoor"), "the doctor to reach the car");
        Assert.True(bot.IsShown("HUD/Controls/Drive") && !bot.IsShown("HUD/Controls/Walk") && !bot.IsShown("Doctor"));
        var route = new[] { new Vector3(16, 0, -20), new Vector3(-52, 0, -20), new Vector3(-52, 0, 39), new Vector3(-27, 0, 39),
            new Vector3(-21.5f, 0, 43), new Vector3(-21.5f, 0, 51) };
        bot.DriveTo("Car", route, () => !bot.IsShown($"{L8}/HouseCall/Driveway"), "the car to reach the patient's driveway");
        Assert.True(bot.IsShown("HUD/Controls/Walk") && !bot.IsShown("HUD/Controls/Drive") && bot.IsShown("Doctor"));
        bot.WalkTo(() => bot.Find($"{L8}/HouseCall/FrontDoor")!.Transform.Position, () => !bot.IsShown($"{L8}/HouseCall/FrontDoor"), "the doctor to walk in at the front door");
        bot.Seconds(2); // the view flies in to the close-up before the tools can be aimed

        bot.Click($"{L8}/UI/Toolbar/CottonButton");
        var specks = bot.Find($"{L8}/Specks")!;
        bot.Rub(() => bot.Find($"{L8}/Tools/Cotton/Tip"),
            () => specks.Transform.ChildCount > 0 ? specks.Transform.GetChild(0).SceneObject : bot.Find($"{L8}/ElbowArea"),
            () => bot.IsShown($"{L8}/UI/Toolbar/CottonButton/Done"), "every speck on the elbow to be swabbed");

        bot.Click($"{L8}/UI/Toolbar/TapeButton");
        bot.Rub(() => bot.Find($"{L8}/Tools/Tape/Tip"), () => bot.Find($"{L8}/ElbowArea"),
            () => bot.IsShown($"{L8}/Plaster"), "the plaster to go on");
        bot.Until(() => bot.IsShown("Panels/MissionComplete"), "the mission-complete panel");
        Assert.Equal(350, world.Prefs.GetInt("Cash"));
        Assert.Equal(1, world.Prefs.GetInt("LevelStatus8"));
    }
}
