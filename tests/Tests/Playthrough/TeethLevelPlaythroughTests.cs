using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// The toothache, played from the level list: the scraper is held on each sore gum piece until it withers and
/// drops, then the brush is scrubbed across both rows of teeth until they are clean.
/// </summary>
public sealed class TeethLevelPlaythroughTests : LevelPlaythrough
{
    const string L5 = "Activities/Level5";

    public TeethLevelPlaythroughTests() : base(5) { }

    // Upright, the mouth camera comes closer: the tools still land where the pointer is.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 854)]
    public void The_gum_pieces_are_scraped_off_and_the_teeth_brushed_clean(int width, int height)
    {
        var bot = OpenLevel(5, out var world, width: width, height: height);
        using var scope = world;

        bot.Click($"{L5}/UI/Toolbar/ScraperButton");
        Assert.False(bot.IsShown("Main Camera"));
        // The tray shows both tools from the start, the brush waiting its turn, and the bar counts the pieces.
        Assert.True(bot.IsShown($"{L5}/UI/Toolbar/BrushButton"));
        Assert.False(UIQuery.IsClickable(bot.Find($"{L5}/UI/Toolbar/BrushButton")!));
        Assert.Equal("Items Left: 5", bot.Read($"{L5}/UI/GumBar/Left"));
        var gums = bot.Find($"{L5}/Gums")!.Transform;
        // The first piece still sore, as the screen shows it; null once every one has withered.
        SceneObject? Sore()
        {
            for (int i = 0; i < gums.ChildCount; i++)
                if (gums.GetChild(i).SceneObject is var g && g.Transform.Find("Sore")?.SceneObject is { ActiveInHierarchy: true }) return g;
            return null;
        }
        int frame = 0;
        bot.Drag(() => Sore() is { } g && bot.ScreenPointOf(g.Transform.Position) is { } p
                ? p + 6f * new Vector2(MathF.Cos(frame * 0.4f), MathF.Sin(frame++ * 0.4f)) : null,
            () => Sore() == null, "every gum piece to wither", maxSeconds: 60);

        // The withered pieces drop out of the mouth before the brush is offered, and the hint moves on to it.
        bot.Until(() => bot.Read("HUD/Controls/Hint/Text").Contains("brush"), "the hint to offer the brush");
        Assert.Equal("Items Left: 0", bot.Read($"{L5}/UI/GumBar/Left"));
        bot.Click($"{L5}/UI/Toolbar/BrushButton");
        Assert.Equal(0, gums.ChildCount);
        Assert.True(bot.IsShown($"{L5}/UI/Dirt/Overlay/Stains"));

        var spots = bot.Find($"{L5}/DirtSpots")!.Transform;
        // Side to side along the upper row, then the lower row, and again.
        var ends = new[] { "Upper1", "Upper8", "Upper1", "Upper8", "Lower1", "Lower8", "Lower1", "Lower8" }
            .Select(n => spots.Find(n)!.Position + new Vector3(n.EndsWith('1') ? -0.6f : 0.6f, 0, 0)).ToArray();
        int leg = 0;
        bot.Drag(() =>
            {
                var p = bot.ScreenPointOf(ends[leg % ends.Length])!.Value;
                if (Vector2.Distance(p, bot.Pointer) < 1f) leg++;
                return p;
            },
            () => bot.IsShown($"{L5}/UI/Toolbar/BrushButton/Done"), "the teeth to be brushed clean", maxSeconds: 60, stepPixels: 16f);

        bot.SeeResult("Panels/MissionComplete");
        Assert.Equal(300, world.Prefs.GetInt("Cash"));
        Assert.Equal(1, world.Prefs.GetInt("LevelStatus5"));
        Assert.Empty(world.FindAllWithTag("brush"));
    }
}
