using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using ClinicRounds.Tests.Playthrough;
using Xunit;

namespace ClinicRounds.Tests.Game.Ads;

/// <summary>The house panel of the menus, and the player's Ads choice in the settings.</summary>
public sealed class HouseAdTests
{
    static (World world, SceneObject holder) PanelWorld()
    {
        var world = new World(new NullPlatform());
        var holder = new SceneObject("IH_Complete", world);
        foreach (var name in new[] { "Click", "Panel", "Chime", "Close" })
        {
            var child = new SceneObject(name, world);
            child.Transform.SetParent(holder.Transform);
            if (name is "Panel" or "Close") child.SetActive(false);
        }
        holder.AddComponent<HousePanel>();
        return (world, holder);
    }

    [Fact]
    public void A_screen_shows_the_panel_exactly_on_its_draw_of_one_and_a_panel_already_up_stays_with_mine_one()
    {
        var (world, holder) = PanelWorld();
        using var scope = world;
        AdScreen.Of(world).Random.Seed(11);
        var screen = new SceneObject("Menu", world);
        var controller = screen.AddComponent<BigImageController>();
        var panel = holder.Transform.GetChild(1).SceneObject;
        var close = holder.Transform.GetChild(3).SceneObject;
        var draws = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            panel.SetActive(false); close.SetActive(false);
            screen.SetActive(false); screen.SetActive(true);
            draws.Add(controller.mine);
            Assert.Equal(controller.mine == 1, panel.ActiveSelf);
            Assert.Equal(panel.ActiveSelf, close.ActiveSelf);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, draws);

        // Up already (with its close button hidden by hand): kept, counted as this time's draw, nothing new drawn.
        panel.SetActive(true); close.SetActive(false);
        for (int i = 0; i < 10; i++)
        {
            screen.SetActive(false); screen.SetActive(true);
            Assert.Equal(1, controller.mine);
            Assert.True(panel.ActiveSelf);
        }
        Assert.Same(panel, controller.inhouse);
    }

    [Fact]
    public void The_panel_holds_the_menu_while_up_and_Esc_closes_it()
    {
        var (world, holder) = PanelWorld();
        using var scope = world;
        var host = new HeadlessHost(world);
        holder.Transform.GetChild(1).SceneObject.SetActive(true);
        holder.Transform.GetChild(3).SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.True(AdScreen.Of(world).CoversGame);
        Assert.True(world.Clock.Held);
        world.Input.SetKey(Key.Escape, true);
        host.RunFrames(1);
        world.Input.SetKey(Key.Escape, false);
        host.RunFrames(2);
        Assert.False(holder.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(holder.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.False(world.Clock.Held);
    }

    [Fact]
    public void The_Ads_box_in_the_settings_shows_and_keeps_the_players_choice()
    {
        var platform = new NullPlatform();
        using var world = new World(platform, new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("MainMenu");
        var bot = new PlayerBot(new HeadlessHost(world));
        bot.WaitForScene("MainMenu");
        bot.Click("Settings");
        var box = bot.Find("Canvas/SettingsPanel/Card/Ads/Box")!.GetComponent<Toggle>()!;
        Assert.True(box.IsOn);
        bot.Click("Canvas/SettingsPanel/Card/Ads/Box");
        Assert.False(platform.AdsOn);
        bot.Click("Canvas/SettingsPanel/Card/Done");
        Assert.Equal(1, platform.ChoicesSaved);

        bot.Click("Settings");
        Assert.False(box.IsOn);
    }
}
