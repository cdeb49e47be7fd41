using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.UI;

/// <summary>
/// The gameplay scene in a window held upright, as the files lay it out: its text stays readable, and a typed
/// level's card leaves the patient in view above it.
/// </summary>
public sealed class GamePlayPortraitTests : IDisposable
{
    readonly NullPlatform _platform = new();
    readonly World _world;

    public GamePlayPortraitTests() => _world = new(_platform, new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };

    public void Dispose() => _world.Dispose();

    void Open(int width, int height, string scene = "GamePlay")
    {
        _platform.ScreenWidth = width;
        _platform.ScreenHeight = height;
        _world.OpenSceneNow(scene);
        _world.Step(1 / 60f);
    }

    // Every label the player can meet, shown or not: the gameplay's HUD, levels and panels, and the menus with the
    // house ads over them.
    [Theory]
    [InlineData("GamePlay", 720, 1100)]
    [InlineData("GamePlay", 480, 854)]
    [InlineData("MainMenu", 480, 854)]
    [InlineData("LevelSelect", 480, 854)]
    [InlineData("CharacterSelect", 480, 854)]
    [InlineData("Splash", 480, 854)]
    public void Every_label_the_player_meets_is_at_least_13_px(string scene, int width, int height)
    {
        Open(width, height, scene);
        var small = new List<string>();
        foreach (var label in _world.FindAll<Label>(includeInactive: true))
        {
            if (scene == "GamePlay" && label.SceneObject.Path.Split('/')[0] is not ("HUD" or "Activities" or "Panels" or "Big" or "Ban")) continue;
            float px = label.FontSize * Scale(label.SceneObject, width, height);
            if (px > 0 && px < 13f) small.Add($"{label.SceneObject.Path}: {px:0.0} px");
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    // The doctor choice's first view shows both doctors whole in a tall window, their names under them and the
    // arrows and the choice under the names.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 854)]
    [InlineData(720, 1100)]
    public void The_doctor_choice_shows_both_doctors_above_their_names_and_the_arrows(int width, int height)
    {
        Open(width, height, "CharacterSelect");
        for (int i = 0; i < 10; i++) _world.Step(1 / 60f);
        var camera = _world.MainCamera!;
        UISystem.Of(_world).Layout();
        float Top(string path) => _world.ActiveScene.Find(path)!.GetComponent<UIRect>()!.ScreenRect.Y;
        foreach (var (doctor, name) in new[] { ("RuVozidu", "Canvas/Names/Ru"), ("VeRarud", "Canvas/Names/Ve") })
        {
            var root = _world.ActiveScene.Find("Doctors/" + doctor)!.Transform;
            var head = camera.WorldToScreenPoint(root.Find("Hips/Spine/Chest/Neck/Head")!.Position + new System.Numerics.Vector3(0, 0.3f, 0));
            var foot = camera.WorldToScreenPoint(root.Find("Hips/LeftUpLeg/LeftLeg/LeftFoot")!.Position);
            foreach (var p in new[] { head, foot })
                Assert.True(p.X > 0.05f * width && p.X < 0.95f * width && p.Y > 0 && p.Y < height, $"{doctor} at {p} in {width}x{height}");
            Assert.True(height - foot.Y < Top(name), $"{doctor}'s feet at {height - foot.Y:0}, the name from {Top(name):0}");
            Assert.True(height - head.Y > Top("Canvas/Hint") + 20, $"{doctor}'s head at {height - head.Y:0} under the hint");
        }
        var names = _world.ActiveScene.Find("Canvas/Names/Ru")!.GetComponent<UIRect>()!.ScreenRect;
        if (height > width) Assert.True(names.Y + names.Height <= Top("Canvas/Previous"), "the names sit above the arrows");
    }

    // The tool bar grows upright: its captions read at a glance and three buttons still fit across the window.
    [Fact]
    public void An_upright_tool_bar_fits_the_window_and_its_captions_are_at_least_16_px()
    {
        Open(480, 854);
        var bars = _world.FindAll<UIRect>(includeInactive: true).Where(r => r.SceneObject.Name == "Toolbar").ToList();
        Assert.NotEmpty(bars);
        foreach (var bar in bars)
        {
            for (var t = bar.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
            UISystem.Of(_world).Layout();
            var rect = bar.ScreenRect;
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= 480 && rect.Y + rect.Height <= 854, $"{bar.SceneObject.Path}: {rect}");
            foreach (var caption in bar.SceneObject.GetComponentsInChildren<Label>(includeInactive: true))
                Assert.True(caption.FontSize * Scale(caption.SceneObject, 480, 854) >= 16f, caption.SceneObject.Path);
        }
    }

    // Window pixels per font pixel: the root canvas's scale, grown by the upright scales on the way down.
    static float Scale(SceneObject o, int width, int height)
    {
        Canvas? root = null;
        float grow = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c) { root = c; if (c.IsRoot) break; }
            if (t.SceneObject.GetComponent<PortraitRect>() is { Scale: > 0f } p) grow *= p.Scale.Value;
        }
        if (root == null) return 0f;
        return root.ComputeScale(width, height) * (root.PortraitLayout && height > width ? grow : 1f);
    }

    [Theory]
    [InlineData(7, "Form", 720, 1100)]
    [InlineData(7, "Form", 480, 854)]
    [InlineData(6, "Card", 720, 1100)]
    [InlineData(10, "Card", 480, 854)]
    public void A_typed_level_shows_the_patient_above_its_card(int level, string card, int width, int height)
    {
        Open(width, height);
        var root = _world.ActiveScene.Find($"Activities/Level{level}")!;
        root.SetActive(true);
        root.Transform.Find("UI")!.SceneObject.SetActive(true);
        for (int i = 0; i < 30; i++) _world.Step(1 / 60f);

        // The view through the level's own camera.
        var shot = root.Transform.Find("CloseUp")!.SceneObject.GetComponent<VirtualCamera>()!;
        var camera = _world.MainCamera!;
        camera.SceneObject.GetComponent<CameraBrain>()!.Enabled = false;
        camera.Transform.SetPositionAndRotation(shot.Transform.Position, shot.Transform.Rotation);
        camera.FieldOfView = shot.State.FieldOfView;
        var face = camera.WorldToScreenPoint(root.Transform.Find("Patient/CloseUp/Head/Skull")!.Position);
        float faceTop = height - face.Y;

        UISystem.Of(_world).Layout();
        var rect = root.Transform.Find($"UI/{card}")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        Assert.InRange(face.X, 0.1f * width, 0.9f * width);
        Assert.True(faceTop > 0 && faceTop < rect.Y, $"face at {faceTop:0}, card from {rect.Y:0}");
        Assert.True(rect.X >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"card {rect} in {width}x{height}");
    }

    // The stain and shine pictures lie over the mouth camera's teeth whatever the window's shape, and a tall window
    // brings the mouth closer rather than leaving it small across the middle.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1100)]
    [InlineData(480, 854)]
    [InlineData(2560, 720)]
    public void The_teeth_pictures_stay_over_the_teeth(int width, int height)
    {
        Open(width, height);
        var level = _world.ActiveScene.Find("Activities/Level5")!;
        level.SetActive(true);
        level.Transform.Find("UI/Dirt")!.SceneObject.SetActive(true);
        var mouth = level.Transform.Find("MouthCamera")!.SceneObject.GetComponent<Camera>()!;
        UISystem.Of(_world).Layout();

        var left = mouth.WorldToScreenPoint(level.Transform.Find("Mouth/Upper1")!.Position);
        var right = mouth.WorldToScreenPoint(level.Transform.Find("Mouth/Upper8")!.Position);
        float across = (right.X - left.X) / width;
        Assert.True(height > width ? across > 0.5f : across < 0.5f, $"the teeth span {across:P0} of the width");
        foreach (var picture in new[] { "UI/Dirt/Overlay/Stains", "UI/Shine/Clean" })
        {
            var rect = level.Transform.Find(picture)!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
            Assert.InRange((right.X - left.X) / rect.Width, SpanAt1280 - 0.01f, SpanAt1280 + 0.01f);
            Assert.InRange((left.X + right.X) * 0.5f - (rect.X + rect.Width * 0.5f), -0.01f * rect.Width, 0.01f * rect.Width);
        }
    }

    // Upper1 to Upper8 are 7.7 units apart, 72 px a unit at 1280x720, over a picture 619.2 px wide.
    const float SpanAt1280 = 7.7f * 72f / 619.2f;
}
