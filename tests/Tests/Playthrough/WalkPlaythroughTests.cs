/*
 * Walks the doctor with simulated input and measures the result from the transforms of the doctor
 * and the camera. The constructor writes the preferences, builds a world over them and opens the
 * yard scene, so each test starts from a fresh world and its own temporary folder. Two tests
 * measure movement through Walked, relative to the camera's view rather than the world's axes. The
 * last one changes to the town scene and counts allocated bytes instead.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>Walking the doctor in the yard scene through the input layer alone: keys, the mouse on the stick and a drag to look round.</summary>
[Collection(AllocationCollection.Name)]
public sealed class WalkPlaythroughTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("walk").FullName;
    readonly World _world;
    readonly PlayerBot _bot;

    public WalkPlaythroughTests()
    {
        var prefs = new PrefsStore(Path.Combine(_dir, "prefs.json"));
        // The choice of doctor is stored before the scene opens; with 2 the first test expects
        // VeRarud to be shown and RuVozidu hidden.
        prefs.SetInt("DocGender", 2);
        _world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent()), prefs) { ParseInBackground = World.ParseInline };
        _world.OpenSceneNow("Walk");
        _bot = new PlayerBot(new HeadlessHost(_world));
        _bot.WaitForScene("Walk");
    }

    public void Dispose()
    {
        _world.Dispose();
        // A folder that can't be deleted is left behind rather than failing a test that has
        // already done its checks.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both properties look their object up on every read, so they hold no reference to a scene
    /// that has since been replaced.
    /// </summary>
    Transform Doctor => _bot.Find("Doctor")!.Transform;
    Transform Camera => _world.MainCamera!.Transform;

    /// <summary>
    /// Drops the height and rescales to length 1. The vector needs some horizontal part: one
    /// pointing straight up would become zero and normalize to NaN.
    /// </summary>
    static Vector3 Flat(Vector3 v) { v.Y = 0; return Vector3.Normalize(v); }

    /// <summary>How far the doctor went along and across the camera's view while <paramref name="act"/> ran.</summary>
    (float along, float across) Walked(Action act)
    {
        var from = Doctor.Position;
        // Taken before the action runs, so the distance along is measured against the view the
        // walk began with.
        var ahead = Flat(Camera.Forward);
        act();
        var d = Doctor.Position - from;
        d.Y = 0;
        return (Vector3.Dot(d, ahead), Vector3.Dot(d, Flat(Camera.Right)));
    }

    [Fact]
    public void Holding_w_walks_the_chosen_doctor_away_from_the_camera_and_shift_runs_farther()
    {
        Assert.True(_bot.IsShown("Doctor/VeRarud"));
        Assert.False(_bot.IsShown("Doctor/RuVozidu"));
        var walk = Walked(() => _bot.Hold(Key.W, 1));
        Assert.InRange(walk.along, 0.5f, 1.6f);
        Assert.InRange(MathF.Abs(walk.across), 0f, 0.2f);
        // The chosen doctor's own legs swing.
        var knee = _bot.Find("Doctor/VeRarud/Hips/LeftUpLeg")!.Transform;
        // Shift is pressed on the input itself because Hold is given only W, and it has to be
        // released by hand afterwards.
        _world.Input.SetKey(Key.LeftShift, true);
        var run = Walked(() => _bot.Hold(Key.W, 1));
        _world.Input.SetKey(Key.LeftShift, false);
        Assert.True(run.along > walk.along * 1.8f, $"ran {run.along} m, walked {walk.along} m");
        Assert.NotEqual(Quaternion.Identity, knee.LocalRotation);
        Assert.InRange(Doctor.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Dragging_the_on_screen_stick_walks_and_a_drag_on_the_right_turns_the_camera()
    {
        var stick = _bot.Find("HUD/Walk/Stick")!.GetComponent<UIRect>()!.ScreenRect.Center;
        // Lowering Y by 90 is the push that walks the doctor forward.
        var walk = Walked(() => _bot.Drag(stick, stick - new Vector2(0, 90), frames: 60));
        Assert.True(walk.along > 0.3f, $"walked {walk.along} m");

        var before = Flat(Camera.Forward);
        _bot.Drag(new Vector2(900, 360), new Vector2(1100, 360), frames: 20);
        _bot.Frames(30);
        // Rounding can take the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN, hence the clamp. The angle has no sign: a dot of 0 is 90 degrees whichever way the
        // camera turned.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, Flat(Camera.Forward)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 60f, 180f);
        // A drag on the stick's side of the window leaves the camera be.
        before = Flat(Camera.Forward);
        _bot.Drag(new Vector2(420, 200), new Vector2(480, 200), frames: 20);
        _bot.Frames(30);
        // A dot above 0.999 allows a turn of less than about 2.6 degrees.
        Assert.True(Vector3.Dot(before, Flat(Camera.Forward)) > 0.999f);
        // Forward is wherever the camera now looks.
        var after = Walked(() => _bot.Hold(Key.Up, 1));
        Assert.True(after.along > 0.4f && MathF.Abs(after.across) < 0.3f, $"walked {after}");
    }

    [Fact]
    public void Walking_running_and_looking_round_the_town_allocate_nothing_per_frame()
    {
        _world.OpenSceneNow("TownWalk");
        _bot.WaitForScene("TownWalk");
        var input = _world.Input;
        input.SetKey(Key.W, true);
        // The pointer is put in place before the button goes down, so the drag begins on the side
        // that turns the camera.
        input.SetPointer(900, 300);
        _bot.Frames(2);
        input.SetMouseButton(MouseButton.Left, true);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The pointer goes from 900 to 1017 in steps of 3, then jumps back, so the camera
                // keeps being turned. Shift is down while i % 90 is 46 to 89, so one pass of 120
                // frames has 44 running frames and 76 walking ones.
                input.SetPointer(900 + (i % 40) * 3, 300);
                input.SetKey(Key.LeftShift, i % 90 > 45);
                _bot.Frames(1);
            }
        }
        Frames(120); // warm up: first sightings fill the caches
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        // The total over all 120 frames must be zero, so a single allocation on this thread fails
        // the test; the counter does not see other threads.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_bot.Find("Doctor")!.GetComponent<ClinicRounds.Game.GroundMechanics>()!.m_IsGrounded);
    }
}
