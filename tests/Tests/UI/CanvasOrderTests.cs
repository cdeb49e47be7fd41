/*
 * Builds two root canvases and one nested canvas with overlapping full-size panels, lays them out
 * once, then checks that hit testing and the draw list agree on which panel is on top. The draw
 * list runs from back to front, so the panel that catches the click is its last entry.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.UI;

public sealed class CanvasOrderTests
{
    [Fact]
    public void A_nested_canvas_with_its_own_sort_order_draws_and_catches_clicks_above_a_higher_root()
    {
        using var world = new World(new NullPlatform());
        SceneObject Panel(string name, Transform? parent)
        {
            var o = new SceneObject(name, world);
            if (parent != null) o.Transform.SetParent(parent);
            o.AddComponent<UIRect>().Stretch();
            o.AddComponent<Image>();
            return o;
        }
        var hud = new SceneObject("HUD", world);
        hud.AddComponent<Canvas>();
        var story = new SceneObject("Story", world);
        story.Transform.SetParent(hud.Transform);
        // OverrideSorting lifts this canvas out of its parent's order, so its 8 is compared with
        // the other root's 5.
        story.AddComponent(new Canvas { SortOrder = 8, OverrideSorting = true });
        var box = Panel("Box", story.Transform);
        // Created after Box, yet expected first: canvas order outranks creation order.
        var under = Panel("Under", hud.Transform);
        var level = new SceneObject("Level", world);
        level.AddComponent(new Canvas { SortOrder = 5 });
        Panel("Toolbar", level.Transform);
        var ui = UISystem.Of(world);

        ui.Layout();
        Assert.Same(box, ui.HitTest(new Vector2(640, 360)));
        var order = new List<string>();
        foreach (var item in ui.DrawList) order.Add(item.Object.Name);
        Assert.Equal(new[] { "Under", "Toolbar", "Box" }, order);
    }
}
