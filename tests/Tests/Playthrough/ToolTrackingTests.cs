using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;
using Xunit.Abstractions;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// The tool a player picks stays under the pointer: each level's first tool is dragged across its target and
/// back, then right, left, down and up through the input layer, and its tip has to travel on screen as far as the
/// pointer did, settle without running on, and never leave the screen.
/// </summary>
public sealed class ToolTrackingTests : LevelPlaythrough
{
    readonly ITestOutputHelper _out;

    public ToolTrackingTests(ITestOutputHelper output) : base(9) { _out = output; }

    [Theory]
    [InlineData(1, "SprayButton", "Spray/Tip", "WoundArea")]
    [InlineData(2, "ScanButton", "Scanner/Tip", "ArmArea")]
    [InlineData(3, "TrimButton", "Clippers/Tip", "HairArea")]
    [InlineData(4, "PluckButton", "Tweezers/Tip", "BrowHairs/BrowHair1")]
    [InlineData(8, "CottonButton", "Cotton/Tip", "ElbowArea")]
    [InlineData(9, "ShaveButton", "Clippers/Tip", "HairArea")]
    // A phone held upright.
    [InlineData(1, "SprayButton", "Spray/Tip", "WoundArea", 480, 854)]
    [InlineData(4, "PluckButton", "Tweezers/Tip", "BrowHairs/BrowHair1", 480, 854)]
    public void The_tip_of_the_tool_follows_the_pointer_one_to_one(int level, string button, string tip, string target, int width = 1280, int height = 720)
    {
        var bot = OpenLevel(level, out var world, width: width, height: height);
        using var scope = world;
        string l = $"Activities/Level{level}";
        bot.Click($"{l}/UI/Toolbar/{button}");
        // The close-up camera has to finish its move before the screen can be measured.
        bot.Seconds(2);
        SceneObject? Tip() => bot.Find($"{l}/Tools/{tip}");

        var from = bot.ScreenPointOf(Tip()!.Transform.Position)!.Value;

        // Picking the tool again brings it back to where it started.
        bot.Stroke(Tip, new Vector2(100, 0));
        Assert.True(Vector2.Distance(from, bot.ScreenPointOf(Tip()!.Transform.Position)!.Value) > 50, "the tool moved");
        bot.Click($"{l}/UI/Toolbar/{button}");
        bot.Frames(3);
        Assert.True(Vector2.Distance(from, bot.ScreenPointOf(Tip()!.Transform.Position)!.Value) < 2f, "the tool went back to its start");

        var to = bot.ScreenPointOf(bot.Find($"{l}/{target}")!.Transform.Position)!.Value;
        // Across the target and back, then right and left, down and up: each pair ends where it began, so every
        // stroke stays inside the tool's range.
        var strokes = new List<Vector2>();
        if (Vector2.Distance(from, to) > 20)
        {
            var across = to - from + Vector2.Normalize(to - from) * 40;
            strokes.AddRange(new[] { across, -across });
        }
        strokes.AddRange(new[] { new Vector2(100, 0), new Vector2(-100, 0), new Vector2(0, 50), new Vector2(0, -50) });

        var failures = new List<string>();
        foreach (var delta in strokes)
        {
            var s = bot.Stroke(Tip, delta);
            _out.WriteLine($"level {level} {tip}: {s}");
            try { s.AssertFollows($"level {level}'s {tip}"); }
            catch (Xunit.Sdk.XunitException e) { failures.Add(e.Message); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Wherever the limits let a tool go, the close-up still shows its tip, zoomed in or out, and the tip stays out
    /// of the patient's head: a tool can never be dragged out of the view for good, or into the face. Checked on the scene file, corner by corner of each tool's range.
    /// </summary>
    [Fact]
    public void Every_tool_range_stays_inside_the_close_up_at_every_zoom()
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent()));
        world.OpenSceneNow("GamePlay");
        const float margin = 10f;
        var problems = new List<string>();
        // The patient's head is a sphere, in the same place in every level; no tool point may reach into it.
        var head = world.ActiveScene.Find("Activities/Level1/Patient/CloseUp/Head/Skull")!.Transform;
        var skull = head.Position;
        float skullRadius = head.LossyScale.X * 0.5f;
        var movements = world.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<ToolMovement>(includeInactive: true)).ToList();
        Assert.NotEmpty(movements);
        foreach (var m in movements)
        {
            string name = m.Transform.Parent?.SceneObject.Name + "/" + m.SceneObject.Name;
            if (!m.forward)
            {
                // Only the x and y offsets have limits: a drag that moves the tools along z can take them anywhere.
                problems.Add($"{name} moves along the unlimited depth axis");
                continue;
            }
            var cam = m.makeupCam;
            if (cam == null) { problems.Add($"{name} has no close-up camera"); continue; }
            var view = new SceneObject("View", world).AddComponent<Camera>();
            view.Transform.Position = cam.Transform.Position;
            view.Transform.Rotation = cam.Transform.Rotation;
            var start = m.Transform.Position;
            foreach (var fov in m.adjustFOV ? new[] { m.normalFOV, m.focusedFOV } : new[] { m.camFOV })
            {
                view.FieldOfView = fov;
                foreach (var x in new[] { m.xLimit.X, m.xLimit.Y })
                foreach (var y in new[] { m.yLimit.X, m.yLimit.Y })
                {
                    var corner = start + new Vector3(x, y, 0);
                    if (Vector3.Distance(corner, skull) < skullRadius + 0.02f)
                        problems.Add($"{name}: the corner ({x}, {y}) of its range is inside the patient's head");
                    var p = view.WorldToScreenPoint(corner);
                    if (p.Z <= 0 || p.X < margin || p.X > 1280 - margin || p.Y < margin || p.Y > 720 - margin)
                        problems.Add($"{name}: the corner ({x}, {y}) of its range shows at ({p.X:0}, {720 - p.Y:0}) with the view {fov} degrees wide");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
