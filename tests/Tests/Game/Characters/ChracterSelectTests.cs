/*
 * Drives ChracterSelect with a bare camera object and a row of spots. A test picks a spot through
 * Left, Right or Origin, or sets the flags by hand, then runs frames of a known length and reads
 * the camera's X. Left goes to spot 1, Right to spot 2 and Origin back toward spot 0.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class ChracterSelectTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);
    /// <summary>
    /// A fresh name per test instance keeps runs apart; the folder itself is created just for the
    /// disk test, hence the check in Dispose.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "chracter-select-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _rig.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Spots stand at X = 0, 10, 20, so the camera's X tells which one it heads for.
    /// </summary>
    ChracterSelect Screen(int spots = 3, GameRig? rig = null)
    {
        var world = (rig ?? _rig).World;
        var select = new SceneObject("Selector", world).AddComponent<ChracterSelect>();
        select.camera = new SceneObject("Camera", world);
        for (int i = 0; i < spots; i++)
        {
            var spot = new SceneObject("Spot" + i, world);
            spot.Transform.Position = new Vector3(i * 10, 0, 0);
            select.points.Add(spot.Transform);
        }
        return select;
    }

    static float X(ChracterSelect s) => s.camera!.Transform.Position.X;

    [Fact]
    public void The_camera_eases_toward_the_picked_spot_and_turns_round_when_the_pick_changes()
    {
        var s = Screen();
        s.Right();
        _rig.Frames(1, 0.1f);
        Assert.Equal(4f, X(s), 3); // a fifth of the way to 20 at rate 2
        // 0.2 of what is left: 4 + 0.2 × (20 − 4) = 7.2, and after Left 7.2 + 0.2 × (10 − 7.2) =
        // 7.76.
        _rig.Frames(1, 0.1f);
        Assert.Equal(7.2f, X(s), 3);

        s.Left();
        _rig.Frames(1, 0.1f);
        Assert.Equal(7.76f, X(s), 3); // back toward 10
        Assert.Equal((true, false, false), (s.LeftCheck, s.RigtCheck, s.origin));
        for (int i = 0; i < 100; i++) _rig.World.Step(0.1f);
        Assert.InRange(X(s), 9.999f, 10.001f);

        s.Origin();
        _rig.Frames(1, 0.1f);
        Assert.True(X(s) < 10f);
    }

    [Fact]
    public void Left_says_yes_once_and_no_on_every_frame_it_holds()
    {
        var s = Screen();
        s.Left();
        _rig.Frames(3);
        s.Right();
        _rig.Frames(2);
        // One "yes" from the call, then a "no" for the three frames; Right ends them.
        Assert.Equal(["yes", "no", "no", "no"], Log.Messages());
    }

    [Fact]
    public void Of_several_flags_set_by_hand_left_wins_then_right()
    {
        var s = Screen();
        s.RigtCheck = s.origin = true;
        // Rate 2 times a 1 s frame is 2, capped at 1, so the camera lands on the spot in one step.
        _rig.Frames(1, 1f);
        Assert.Equal(20f, X(s), 3);
        s.LeftCheck = true;
        _rig.Frames(1, 1f);
        Assert.Equal(10f, X(s), 3);
    }

    [Fact]
    public void A_missing_spot_is_reported_once_and_the_camera_stays()
    {
        var s = Screen(spots: 2);
        s.Right();
        _rig.Frames(5);
        Assert.Equal(0f, X(s));
        Assert.Single(Log.Messages(), m => m.Contains("spot 2 is missing"));
    }

    [Fact]
    public void The_choice_is_on_disk_before_the_next_scene_loads()
    {
        var file = Path.Combine(_dir, "prefs.json");
        Directory.CreateDirectory(_dir);
        using var rig = new GameRig(withManager: false, prefs: new PrefsStore(file));
        Screen(rig: rig).SetPrefs(2);
        // A second store reads the file afresh, so a value held just in memory would fail here.
        Assert.Equal(2, new PrefsStore(file).GetInt("DocGender"));
    }
}
