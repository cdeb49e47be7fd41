using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// The haircut, the facial and the shave, each started from the level list with the levels before it opened
/// in the store and treated through the pointer alone, down to the mission-complete panel.
/// </summary>
public sealed class HairLevelsPlaythroughTests : LevelPlaythrough
{
    static string Head(int level) => $"Activities/Level{level}/Patient/CloseUp/Head";
    static readonly string[] Styles = { "Hair", "HairShaggy", "HairShort", "HairSpiky", "HairBob" };

    public HairLevelsPlaythroughTests() : base(3) { }

    static string[] ShownStyles(PlayerBot bot, int level) => Styles.Where(s => bot.IsShown($"{Head(level)}/{s}")).ToArray();

    static void Finished(PlayerBot bot, World world, int level, int cash)
    {
        bot.SeeResult("Panels/MissionComplete");
        Assert.Equal($"X{cash}", bot.Read("Panels/MissionComplete/Card/Reward"));
        Assert.Equal(cash, world.Prefs.GetInt("Cash"));
        Assert.Equal(1, world.Prefs.GetInt($"LevelStatus{level}"));
    }

    [Fact]
    public void The_haircut_trims_the_hair_to_another_style_then_dyes_it_the_colour_picked()
    {
        var bot = OpenLevel(3, out var world);
        using (world)
        {
            const string L3 = "Activities/Level3";
            // He comes in with his hair grown out and hacked at, and leaves with it short and neat.
            Assert.Equal(new[] { "HairShaggy" }, ShownStyles(bot, 3));

            bot.Click($"{L3}/UI/Toolbar/TrimButton");
            bot.Rub(() => bot.Find($"{L3}/Tools/Clippers/Tip"), () => bot.Find($"{L3}/HairArea"),
                () => bot.IsShown($"{L3}/UI/Toolbar/TrimButton/Done"), "the trim to finish");
            var style = Assert.Single(ShownStyles(bot, 3));
            Assert.Equal("HairShort", style);

            bot.Click($"{L3}/UI/Toolbar/DyeButton");
            var chosen = bot.Find($"{L3}/UI/DyePanel/Chosen")!.GetComponent<Image>()!;
            var before = chosen.Color;
            const string swatch = $"{L3}/UI/DyePanel/Palette/Swatches/Swatch 1 6";
            bot.PressOn(swatch);
            var picked = bot.Find(swatch)!.GetComponent<Image>()!.Color;
            Assert.NotEqual(before, picked);
            Assert.Equal(picked, chosen.Color);
            // The bottle and the bar take the colour, and the picked swatch is framed.
            Assert.Equal(picked, bot.Find($"{L3}/Tools/Dye/Bottle")!.GetComponent<MeshRenderer>()!.DrawColor);
            Assert.Equal(picked, bot.Find($"{L3}/UI/DyeBar/Fill Area/Fill")!.GetComponent<Image>()!.Color);
            var frame = bot.Find($"{L3}/UI/DyePanel/Palette/Swatches/Picked")!;
            Assert.True(frame.ActiveInHierarchy);
            Assert.True(frame.GetComponent<UIRect>()!.ScreenRect.Contains(UIQuery.ScreenCenterOf(bot.Find(swatch)!)), "the frame is round the picked swatch");

            bot.Rub(() => bot.Find($"{L3}/Tools/Dye/Tip"), () => bot.Find($"{L3}/HairArea"),
                () => bot.IsShown($"{L3}/UI/Toolbar/DyeButton/Done"), "the dye to take");
            Finished(bot, world, 3, 200);
            // Every part of the new style shows the picked colour.
            foreach (var part in bot.Find($"{Head(3)}/{style}")!.GetComponentsInChildren<MeshRenderer>())
                Assert.Equal(picked, part.DrawColor);
        }
    }

    [Fact]
    public void The_facial_plucks_every_stray_eyebrow_hair_then_presses_out_the_blackheads_one_by_one()
    {
        var bot = OpenLevel(4, out var world);
        using (world)
        {
            const string L4 = "Activities/Level4";
            bot.Click($"{L4}/UI/Toolbar/PluckButton");
            var hairs = bot.Find($"{L4}/BrowHairs")!;
            Assert.Equal(8, hairs.Transform.ChildCount);
            bot.Rub(() => bot.Find($"{L4}/Tools/Tweezers/Tip"),
                () => hairs.Transform.ChildCount > 0 ? hairs.Transform.GetChild(0).SceneObject : null,
                () => bot.IsShown($"{L4}/UI/Toolbar/PluckButton/Done"), "every eyebrow hair to be plucked");
            Assert.Equal(0, hairs.Transform.ChildCount);

            bot.Click($"{L4}/UI/Toolbar/ExtractButton");
            var blackheads = bot.Find($"{L4}/Blackheads")!.Transform;
            // A blackhead pressed out shrinks away to nothing; the next one still showing is the one to aim at.
            SceneObject? NextBlackhead()
            {
                for (int i = 0; i < blackheads.ChildCount; i++)
                    if (blackheads.GetChild(i).LocalScale.X > 0) return blackheads.GetChild(i).SceneObject;
                return null;
            }
            bot.Rub(() => bot.Find($"{L4}/Tools/Extractor"), NextBlackhead,
                () => bot.IsShown($"{L4}/UI/Toolbar/ExtractButton/Done"), "every blackhead to be pressed out");
            Assert.Null(NextBlackhead());
            // The extractor is handed back after the last extraction.
            Assert.True(bot.Find($"{L4}/Tools/Extractor/Stick")!.GetComponent<MeshRenderer>()!.Enabled);
            Finished(bot, world, 4, 250);
        }
    }

    [Fact]
    public void The_shave_takes_all_the_hair_off_then_every_nick_is_dabbed()
    {
        var bot = OpenLevel(9, out var world);
        using (world)
        {
            const string L9 = "Activities/Level9";
            // He comes in with all that hair he asks to lose, not a neat short cut.
            Assert.Equal(new[] { "HairBob" }, ShownStyles(bot, 9));
            bot.Click($"{L9}/UI/Toolbar/ShaveButton");
            bot.Rub(() => bot.Find($"{L9}/Tools/Clippers/Tip"), () => bot.Find($"{L9}/HairArea"),
                () => bot.IsShown($"{L9}/UI/Toolbar/ShaveButton/Done"), "the shave to finish");
            Assert.Empty(ShownStyles(bot, 9));

            bot.Click($"{L9}/UI/Toolbar/CottonButton");
            var nicks = bot.Find($"{L9}/Nicks")!.Transform;
            bot.Rub(() => bot.Find($"{L9}/Tools/Cotton/Tip"), () => nicks.ChildCount > 0 ? nicks.GetChild(0).SceneObject : null,
                () => bot.IsShown($"{L9}/UI/Toolbar/CottonButton/Done"), "every nick to be dabbed");
            Assert.Equal(0, nicks.ChildCount);
            Finished(bot, world, 9, 400);
        }
    }
}
