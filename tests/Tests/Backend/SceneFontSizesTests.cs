using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>A scene's text sizes are found when it opens, so its faces are baked behind the loading cover rather than when first drawn.</summary>
public sealed class SceneFontSizesTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    Label Label(SceneObject parent, float size, bool bold = false, bool active = true, string text = "")
    {
        var o = new SceneObject("Text", _world) { };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var label = o.AddComponent<Label>();
        label.FontSize = size;
        label.Bold = bold;
        label.Text = text;
        o.SetActive(active);
        return label;
    }

    SceneObject Canvas(bool active = true, SceneObject? parent = null)
    {
        var o = new SceneObject("HUD", _world);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<Canvas>();
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Hidden_labels_of_a_shown_canvas_count_with_their_runs_and_the_canvas_scale_and_a_hidden_canvas_does_not()
    {
        var hud = Canvas();
        var box = new SceneObject("DialogueBox", _world);
        box.Transform.SetParent(hud.Transform, keepWorld: false);
        box.SetActive(false);
        Label(box, 30);
        Label(box, 26, bold: true);
        Label(hud, 20, text: "Cash <b>$5</b> <size=24>now</size>");
        Label(Canvas(active: false), 80, bold: true);
        // The shown level's own controls, hidden until its tools come up, count; another (hidden) level's do not.
        Label(Canvas(active: false, parent: new SceneObject("Level1", _world)), 18);
        var other = new SceneObject("Level2", _world);
        other.SetActive(false);
        Label(Canvas(active: false, parent: other), 16);
        var labels = _world.FindAll<Label>(includeInactive: true);

        Assert.Equal(new[] { (false, 18), (false, 20), (false, 24), (false, 30), (true, 20), (true, 26) },
            FontSet.LabelSizes(labels, 1280, 720).Distinct().Order());
        // The window twice the canvas's reference size: every face twice the size.
        Assert.Equal(new[] { (false, 36), (false, 40), (false, 48), (false, 60), (true, 40), (true, 52) },
            FontSet.LabelSizes(labels, 2560, 1440).Distinct().Order());
    }

    [Fact]
    public void Outlined_labels_ask_for_their_grown_glyphs_at_the_width_they_are_drawn_with()
    {
        var hud = Canvas();
        var caption = Label(hud, 24, bold: true);
        (caption.Outline, caption.OutlineWidth) = (true, 2f);
        var thin = Label(hud, 20);
        (thin.Outline, thin.OutlineWidth) = (true, 0.3f); // drawn at least a pixel wide
        Label(hud, 30);
        var labels = _world.FindAll<Label>(includeInactive: true);

        Assert.Equal(new[] { (false, 20, 1), (true, 24, 2) }, FontSet.LabelOutlines(labels, 1280, 720).Order());
        Assert.Equal(new[] { (false, 40, 1), (true, 48, 4) }, FontSet.LabelOutlines(labels, 2560, 1440).Order());
    }
}
