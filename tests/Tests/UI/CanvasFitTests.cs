/*
 * Checks how a canvas scales its 1280×720 reference to a window, first through ComputeScale alone,
 * then through a laid-out scene. The second test keeps one world and changes the platform's size
 * or PortraitLayout between Layout calls, since ScreenRect is read only after a new layout.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.UI;

/// <summary>Windows of every shape from 640×360 up: the reference area always fits, and tall windows may take portrait places.</summary>
public sealed class CanvasFitTests
{
    /// <summary>
    /// The smaller of w/1280 and h/720 wins: 720×700 gives 0.5625 by width, where height would give
    /// 0.97.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    // Near-square: matching half by height would spill the sides.
    [InlineData(720, 700, 0.5625f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(640, 960, 0.5f)]
    public void The_reference_area_always_fits_the_window(int w, int h, float scale)
    {
        Assert.Equal(scale, new Canvas().ComputeScale(w, h), 4);
    }

    [Fact]
    public void A_tall_window_turns_the_reference_and_moves_elements_that_have_portrait_places()
    {
        var platform = new NullPlatform { ScreenWidth = 640, ScreenHeight = 960 };
        using var world = new World(platform);
        var root = new SceneObject("Canvas", world);
        var canvas = root.AddComponent<Canvas>();
        var card = new SceneObject("Card", world);
        card.Transform.SetParent(root.Transform);
        var rect = card.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(440, 0);
        rect.SizeDelta = new Vector2(200, 200);
        card.AddComponent<PortraitRect>().AnchoredPosition = new Vector2(0, 330);
        var ui = UISystem.Of(world);

        ui.Layout();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // Centre 320 + 440 × 0.5 = 540, less half of the 100 px width, gives 490.
        Assert.Equal(new RectF(490, 430, 100, 100), rect.ScreenRect);

        canvas.PortraitLayout = true;
        ui.Layout();
        // 720×1280 on its side fits 640×960 at 0.75.
        Assert.Equal(0.75f, canvas.ScaleFactor, 4);
        // The portrait place is used: 480 + 330 × 0.75 = 727.5, less 75, gives 652.5.
        Assert.Equal(new RectF(245, 652.5f, 150, 150), rect.ScreenRect);

        platform.ScreenWidth = 1280; platform.ScreenHeight = 720;
        ui.Layout();
        Assert.Equal(new RectF(980, 260, 200, 200), rect.ScreenRect);
    }
}
