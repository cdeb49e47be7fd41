using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>The house call: walk to the car, drive across town to the patient's driveway, walk in, then the elbow is swabbed and patched.</summary>
public sealed class HouseCallPlaythroughTests : LevelPlaythrough
{
    public HouseCallPlaythroughTests() : base(8) { }

    [Fact]
    public void The_grazed_elbow_is_swabbed_speck_by_speck_and_patched()
    {
        const string L8 = "Activities/Level8";
        // From the knock at the front door until the fade has cleared again, the view may only jump while covered.
        bool knocked = false, covered = false, cleared = false;
        float worstVisibleStep = 0;
        Vector3? last = null;
        // And driving through town, HUD, markers and people about, allocates nothing frame after frame once under
        // way: a first drive may meet a code path or two for the first time, a marker's text per metre would not pass.
        int driving = 0, allocatingFrames = 0;
        long lastBytes = 0;
        var bot = OpenLevel(8, out var world, w =>
        {
            if (w.ActiveScene.Find($"{L8}/HouseCall/Driveway") is { ActiveInHierarchy: true })
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (++driving > 120 && now != lastBytes) allocatingFrames++;
                lastBytes = now;
            }
            if (w.ActiveScene.Find($"{L8}/HouseCall/FrontDoor") is { ActiveInHierarchy: true }) { knocked = true; return; }
            if (!knocked || cleared || w.MainCamera == null) return;
            var cam = w.MainCamera.Transform.Position;
            float alpha = w.ActiveScene.Find("HUD/Story/Fader") is { ActiveInHierarchy: true } f ? f.GetComponent<CanvasGroup>()!.Alpha : 0f;
            covered |= alpha > 0.99f;
            if (alpha <= 0.99f && last is { } l) worstVisibleStep = MathF.Max(worstVisibleStep, Vector3.Distance(cam, l));
            last = cam;
            cleared = covered && alpha < 0.01f;
        });
        using var scope = world;

        // Opening the level walked to the car, drove to the patient's house and walked in.
        Assert.True(bot.IsShown($"{L8}/UI") && !bot.IsShown($"{L8}/HouseCall") && !bot.IsShown("HUD/Controls/Drive"));
        var parked = bot.Find("Car")!.Transform.Position;
        Assert.InRange(parked.X, -23f, -20f);
        Assert.InRange(parked.Z, 46f, 52f);
        // Walking in cut to the elbow behind the fade: no flight back across town, no jump in sight.
        Assert.True(Vector3.Distance(world.MainCamera!.Transform.Position, bot.Find($"{L8}/CloseUp")!.Transform.Position) < 0.01f);
        Assert.True(cleared && worstVisibleStep < 0.2f, $"the view moved {worstVisibleStep:0.00} m in one visible frame");
        // ...which is in her bedroom in her house, not in the clinic's treatment room.
        var eye = world.MainCamera.Transform.Position;
        Assert.True(bot.Find($"{L8}/Room")!.GetComponent<Interior>()!.WorldBox.Contains(eye), $"the close-up at {eye}");
        var house = bot.Find("Town/PatientHouse/Walls")!.Transform;
        Assert.True(MathF.Abs(eye.X - house.Position.X) < 5.5f && MathF.Abs(eye.Z - house.Position.Z) < 4f, $"the close-up at {eye}");
        Assert.True(driving > 600 && allocatingFrames <= 3, $"{allocatingFrames} of {driving} frames of the drive allocated");

        bot.Click($"{L8}/UI/Toolbar/CottonButton");
        var specks = bot.Find($"{L8}/Specks")!;
        bot.Rub(() => bot.Find($"{L8}/Tools/Cotton/Tip"),
            () => specks.Transform.ChildCount > 0 ? specks.Transform.GetChild(0).SceneObject : bot.Find($"{L8}/ElbowArea"),
            () => bot.IsShown($"{L8}/UI/Toolbar/CottonButton/Done"), "every speck on the elbow to be swabbed");

        bot.Click($"{L8}/UI/Toolbar/TapeButton");
        bot.PlaceAndHold(() => bot.Find($"{L8}/Tools/Tape/Tip"), () => bot.Find($"{L8}/ElbowArea"),
            () => bot.IsShown($"{L8}/Plaster"), "the plaster to go on");
        // Lily cheers with both arms up at her thanks: the plaster goes up with her forearm.
        var plaster = bot.Find($"{L8}/Plaster")!.Transform;
        var arm = bot.Find($"{L8}/Patient")!.GetComponent<Animator>()!.GetBoneTransform(HumanBone.LeftLowerArm)!;
        var armBefore = arm.Position;
        float onArm = Vector3.Distance(plaster.Position, arm.Position);
        bot.Until(() => DialogueManager.Instance?.IsOpen == true, "the thanks");
        bot.Seconds(1.5);
        Assert.True(Vector3.Distance(arm.Position, armBefore) > 0.1f, "the cheer lifts the arm");
        Assert.InRange(Vector3.Distance(plaster.Position, arm.Position), onArm - 0.01f, onArm + 0.01f);
        bot.SeeResult("Panels/MissionComplete");
        Assert.Equal(350, world.Prefs.GetInt("Cash"));
        Assert.Equal(1, world.Prefs.GetInt("LevelStatus8"));
    }
}
