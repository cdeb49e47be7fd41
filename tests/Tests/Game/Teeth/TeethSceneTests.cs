/*
 * Writes a scene and its animator assets as JSON into a temporary folder, loads them through the
 * real scene library, and plays the teeth mini-game on a world with a null platform. The single
 * test moves a simulated pointer and steps frames through the gum stage, the wait, and the
 * brushing stage. Nothing is wired in code: the links between objects come from the paths in the
 * scene text, so renaming an object there breaks the references and the lookups in the test.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Teeth;

/// <summary>The mini-game as designers write it in a scene file, played from the first scrape to the completion hook.</summary>
public sealed class TeethSceneTests : IDisposable
{
    /// <summary>
    /// The numbers keep the run short: the gum has 0.02 health and the brush bar starts at 0.985,
    /// so 0.015 of cleaning finishes the level. Done, Dirt and Brush start inactive; the test later
    /// checks that Done and Brush were switched on.
    /// </summary>
    const string Scene = """
    {
      "format": 1,
      "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "scripts": { "Camera": { "Orthographic": true, "OrthographicSize": 5 } } },
        { "name": "Music", "scripts": { "AudioSource": { "Volume": 0.7 } } },
        { "name": "Done", "active": false },
        { "name": "Canvas", "scripts": { "Canvas": {}, "UIRect": {} }, "children": [
          { "name": "GumBar", "scripts": { "UIRect": {}, "Image": { "FillMethod": "Horizontal" } } },
          { "name": "BrushBar", "active": false, "scripts": { "UIRect": {}, "Image": { "FillMethod": "Horizontal", "FillAmount": 0.985 } } },
          { "name": "Dirty", "scripts": { "UIRect": {}, "Image": {} } },
          { "name": "Clean", "scripts": { "UIRect": {}, "Image": { "Color": "#ffffff00" } } }
        ] },
        { "name": "Tools", "children": [
          { "name": "Tusor", "tag": "tusor", "active": false, "scripts": {
            "Animator": { "Controller": "Tusor" }, "CircleCollider2D": { "Radius": 0.3 }, "Tusor": {} } }
        ] },
        { "name": "Teeth", "scripts": { "TeethSurgery": {
          "Tools": ["Tools/Tusor"], "Dirtlayer": "Dirt", "sliderImage": "Canvas/GumBar", "sliderImage1": "Canvas/BrushBar", "BrushTeeth": "Brush",
          "LevelComplete": [{ "to": "Done", "call": "SceneObject.SetActive", "arg": true }] } } },
        { "name": "Gum1", "tag": "Gum", "position": [3, 2, 10], "scripts": {
          "Animator": { "Controller": "GumPiece" }, "Rigidbody2D": { "GravityScale": 0 }, "BoxCollider2D": {},
          "ParticleEffect": { "PlayOnAwake": false }, "AudioSource": {},
          "Gum": { "sliderImage": "Canvas/GumBar", "health": 0.02, "particle": "Gum1", "audio": "Gum1" } } },
        { "name": "Dirt", "active": false, "children": [
          { "name": "Spot", "position": [2, 0, 10], "scripts": { "BoxCollider2D": {},
            "Dust": { "Teeth": ["Canvas/Dirty", "Canvas/Clean"], "SliderImage1": "Canvas/BrushBar", "mainAudio": "Music" } } }
        ] },
        { "name": "Brush", "tag": "brush", "active": false, "position": [-6, -3, 10], "scripts": {
          "CircleCollider2D": { "Radius": 0.3 }, "Brush": {} } }
      ]
    }
    """;

    /// <summary>
    /// State names must match what the scripts play: the test expects the gum to end in "deathgum",
    /// which is 0.5 long and, unlike the others, not marked as looping.
    /// </summary>
    const string Assets = """
    {
      "format": 1,
      "assets": {
        "AnimatorController": {
          "Tusor": { "DefaultState": "Tusor1", "States": [{ "Name": "Tusor1", "Loop": true }, { "Name": "Tusor2", "Loop": true }] },
          "GumPiece": { "DefaultState": "Idle", "States": [{ "Name": "Idle", "Loop": true }, { "Name": "deathgum", "Length": 0.5 }] }
        }
      }
    }
    """;

    /// <summary>
    /// The random suffix gives each test instance its own folder, so parallel or aborted runs do
    /// not collide.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "teeth-scene-" + Guid.NewGuid().ToString("N"));

    public TeethSceneTests()
    {
        // Both folders must exist first, because File.WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Teeth.scene.json"), Scene);
        File.WriteAllText(Path.Combine(_root, "assets", "teeth.assets.json"), Assets);
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_scene_checks_clean_and_plays_through_to_its_completion_hook()
    {
        // Checked before loading, so a mistake in the scene text shows up here as a list of
        // problems and not as a puzzling failure during play.
        Assert.Empty(SceneChecker.CheckScene("Teeth", _root));
        using var world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        world.Random.Seed(7);
        world.Clock.MaximumDeltaTime = 1f;
        world.OpenSceneNow("Teeth");
        var scene = world.ActiveScene;
        var surgery = scene.Find("Teeth")!.GetComponent<TeethSurgery>()!;
        var gum = scene.Find("Gum1")!.GetComponent<Gum>()!;
        // Rounding the quotient keeps a tiny float error in the division from adding or dropping a
        // frame.
        void Frames(float seconds) { for (int i = 0; i < MathF.Round(seconds / TeethRig.Dt); i++) world.Step(TeethRig.Dt); }
        // Converts a play-plane point to pixels, with Y flipped because pixel rows count
        // downwards. For (3, 2): x is (3 / 8.889 + 1) * 640 = 856 and y is 720 - (2 / 5 + 1) * 360
        // = 216.
        void Touch(Vector2 at)
        {
            // Same play plane as the code-built rig: 1280 x 720 under an orthographic size of 5.
            world.Input.SetPointer((at.X / (5f * 16 / 9) + 1) * 640, 720 - (at.Y / 5 + 1) * 360);
            world.Input.SetMouseButton(0, true);
        }

        // The finger is placed on Gum1's position before the tool is taken up, so the tool scrapes
        // there as frames run.
        Touch(new Vector2(3, 2));
        surgery.OnPointerDown(0);
        Frames(0.5f);
        Assert.True(gum.health <= 0f);
        Assert.Equal("deathgum", gum.GetComponent<Animator>()!.CurrentState);
        surgery.OnPointerUp();

        gum.activatedRigidbody(); // the death animation's event
        // The two waits bracket a delay of about five seconds after the gum falls: no brushing at
        // 4.9, brushing by 5.1.
        Frames(4.9f);
        Assert.False(surgery.IsBrushing);
        Frames(0.2f);
        Assert.True(surgery.IsBrushing);
        Assert.True(scene.Find("Brush")!.ActiveSelf);

        // Each stroke starts clear of the dirt at (-4, 0) and ends on Spot at (2, 0), with a few
        // frames at both ends for the brush to follow.
        for (int stroke = 0; stroke < 2; stroke++)
        {
            Touch(new Vector2(-4, 0));
            Frames(0.06f);
            Touch(new Vector2(2, 0));
            Frames(0.06f);
        }
        Assert.Equal(1f, scene.Find("Canvas/BrushBar")!.GetComponent<Image>()!.FillAmount);
        Assert.True(surgery.IsComplete);
        // Done is switched on by the LevelComplete entry in the scene text, which proves that the
        // hook was read and fired.
        Assert.True(scene.Find("Done")!.ActiveSelf);
    }
}
