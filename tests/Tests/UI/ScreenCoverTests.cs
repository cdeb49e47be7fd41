/*
 * Builds one full-window image per named case, spoils it in a single way, and checks what the UI
 * system reports after layout. CoversScreen is the strict yes or no, while CoverOpacity also
 * grades see-through covers. Each case name is matched as a string in the setup, so a new case
 * needs its row, its setup line and, if it is see-through, its opacity in the switch.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.UI;

/// <summary>The renderer leaves the 3D view undrawn under a cover, so anything that lets it show through must not count.</summary>
public sealed class ScreenCoverTests
{
    public static TheoryData<string, bool> Covers => new()
    {
        { "plain", true },
        { "faded", false },
        { "tinted see-through", false },
        { "inset", false },
        { "rounded", false },
        { "textured", false },
        { "part filled", false },
        { "masked smaller", false },
        { "disabled", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Only_an_opaque_plain_rectangle_over_the_whole_window_covers_it(string cover, bool covers)
    {
        using var world = new World(new NullPlatform());
        var canvas = new SceneObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        var parent = canvas.Transform;
        if (cover == "masked smaller")
        {
            var mask = new SceneObject("Mask", world);
            mask.Transform.SetParent(parent);
            // The mask is the fader's parent here, so the fader is clipped to 200×200 however
            // large it is.
            mask.AddComponent<UIRect>().SizeDelta = new System.Numerics.Vector2(200, 200);
            mask.AddComponent<RectMask>();
            parent = mask.Transform;
        }
        var fader = new SceneObject("Fader", world);
        fader.Transform.SetParent(parent);
        var rect = fader.AddComponent<UIRect>();
        rect.Stretch();
        // On a stretched rect SizeDelta adds to the parent's size, so this one far exceeds the
        // window and only the mask can rule it out.
        if (cover == "masked smaller") rect.SizeDelta = new System.Numerics.Vector2(4000, 4000);
        // Negative values shrink a stretched rect, leaving it 20 units narrower than its parent.
        if (cover == "inset") rect.SizeDelta = new System.Numerics.Vector2(-20, 0);
        var image = fader.AddComponent<Image>();
        image.Color = new Color(0.04f, 0.06f, 0.09f, cover == "tinted see-through" ? 0.9f : 1f);
        if (cover == "faded") fader.AddComponent<CanvasGroup>().Alpha = 0.99f;
        if (cover == "rounded") image.Sprite = new Sprite("Panel", SpriteShape.RoundedRect) { CornerRadius = 12 };
        if (cover == "textured") image.Sprite = new Sprite("Photo") { Texture = "teeth_stains" };
        if (cover == "part filled") { image.FillMethod = ImageFillMethod.Horizontal; image.FillAmount = 0.98f; }
        if (cover == "disabled") image.Enabled = false;
        var ui = UISystem.Of(world);

        ui.Layout();
        Assert.Equal(covers, ui.CoversScreen);
        // A see-through cover still counts by how much it hides; a shaped or cut one not at all.
        float opacity = cover switch { "plain" => 1f, "faded" => 0.99f, "tinted see-through" => 0.9f, _ => 0f };
        Assert.Equal(opacity, ui.CoverOpacity, 3);

        // Taken away, the next layout no longer covers.
        fader.SetActive(false);
        // Both results are worked out by the layout, so it must run again before they are read.
        ui.Layout();
        Assert.False(ui.CoversScreen);
        Assert.Equal(0f, ui.CoverOpacity);
    }
}
