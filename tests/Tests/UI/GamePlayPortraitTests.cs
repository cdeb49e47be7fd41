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

    void Open(int width, int height)
    {
        _platform.ScreenWidth = width;
        _platform.ScreenHeight = height;
        _world.OpenSceneNow("GamePlay");
        _world.Step(1 / 60f);
    }

    [Theory]
    [InlineData(720, 1100)]
    [InlineData(480, 854)]
    public void Every_label_of_the_hud_the_levels_and_the_panels_is_at_least_13_px(int width, int height)
    {
        Open(width, height);
        foreach (var label in _world.FindAll<Label>(includeInactive: true))
        {
            if (label.SceneObject.Path.Split('/')[0] is not ("HUD" or "Activities" or "Panels")) continue;
            var canvas = RootCanvas(label.SceneObject);
            if (canvas == null) continue;
            float px = label.FontSize * canvas.ComputeScale(width, height);
            Assert.True(px >= 13f, $"{label.SceneObject.Path}: {px:0.0} px");
        }
    }

    static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? root = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) { root = c; if (c.IsRoot) break; }
        return root;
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

    // The stain and shine pictures lie over the mouth camera's teeth whatever the window's shape.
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
