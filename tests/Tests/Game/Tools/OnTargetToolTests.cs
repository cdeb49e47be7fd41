/*
 * Runs the progress tools with a box in front of their probe and checks progress, feedback and
 * completion frame by frame. Tests place targets, add a tool through ToolRig and step once for
 * start-up, then drive it with Hold and Release. Expected progress comes from reseeding the
 * world's random source and repeating the tool's draws in the same order, so adding, removing or
 * reordering a draw in a tool changes the results. The rig records kid states, eye states and
 * sound starts for the feedback tests.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

/// <summary>The tools working on the patient: a box straight ahead of the tool's probe.</summary>
public class OnTargetToolTests : IDisposable
{
    readonly ToolRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The box is 0.5 deep, so at the default z of 3 it spans 2.75 to 3.25. Targets placed one unit
    /// apart therefore never overlap.
    /// </summary>
    SceneObject Target(string tag = "Patient", float z = 3f)
    {
        var o = new SceneObject(tag + "@" + z, _rig.World) { Tag = tag };
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f) });
        return o;
    }

    /// <summary>
    /// Leaves the button down, so further calls without a Release carry on the same press.
    /// </summary>
    void Hold(int frames = 1)
    {
        _rig.MouseDown(ToolRig.OnField);
        _rig.Step(frames);
    }

    /// <summary>
    /// The extra step gives the tool a frame in which to notice that the finger has gone.
    /// </summary>
    void Release()
    {
        _rig.MouseUp();
        _rig.Step();
    }

    [Theory]
    [InlineData("WaterSpray")]
    [InlineData("Bandage")]
    [InlineData("SkeletonTool")]
    public void Each_frame_on_target_adds_its_own_random_draw(string kind)
    {
        ProgressTool tool = kind switch
        {
            "WaterSpray" => _rig.AddTool<WaterSpray>(kind),
            "Bandage" => _rig.AddTool<Bandage>(kind),
            _ => _rig.AddTool<SkeletonTool>(kind),
        };
        var wound = new SceneObject("Wound", _rig.World).AddComponent(new Image { Color = new Color(1, 0.2f, 0.2f, 1f) }) as Image;
        if (tool is WaterSpray spray) spray.SirKiChot = wound!.SceneObject;
        var patient = Target();
        _rig.Step();

        // Seeded after the start-up step, so anything drawn during start-up cannot shift the
        // sequence being compared.
        _rig.World.Random.Seed(99);
        Hold(12);
        // Frames off target add nothing.
        patient.Tag = "Wall";
        // The box is still in the way but its tag no longer matches. If these three frames drew
        // progress, the bar would exceed the twelve-frame total computed below.
        Hold(3);

        _rig.World.Random.Seed(99);
        float fill = 0, alpha = 1;
        for (int i = 0; i < 12; i++)
        {
            fill = Mathf.Clamp01(fill + _rig.World.Random.Range(0.001f, 0.005f));
            // The spray takes two numbers a frame, bar first and fade second. Swapping them here
            // would give both totals the wrong draws.
            if (kind == "WaterSpray") alpha -= _rig.World.Random.Range(0.001f, 0.005f);
        }
        Assert.Equal(fill, tool.Progress);
        // Guards against both sides being wrong together: twelve draws must land between 0.012 and
        // 0.06.
        Assert.InRange(fill, 12 * 0.001f, 12 * 0.005f);
        if (kind == "WaterSpray") Assert.Equal(alpha, wound!.Color.a);
        else Assert.Equal(1f, wound!.Color.a);
    }

    [Fact]
    public void A_drawn_wound_gets_its_own_material_when_the_spray_is_ready_not_mid_stroke()
    {
        var spray = _rig.AddTool<WaterSpray>("WaterSpray");
        var graze = new Material("Graze");
        var wound = new SceneObject("Wound", _rig.World).AddComponent(new MeshRenderer { SharedMaterial = graze }) as MeshRenderer;
        spray.SirKiChot = wound!.SceneObject;
        Target();
        _rig.Step();
        // Copying it on the first frame on target would allocate in the middle of the stroke.
        var own = wound.SharedMaterial;
        Assert.NotSame(graze, own);
        Hold(2);
        Assert.Same(own, wound.SharedMaterial);
        // The original material is compared too: if the spray faded the shared one, both alphas
        // would be equal and this would fail.
        Assert.True(own!.Color.a < graze.Color.a, "the wound did not fade");
    }

    [Theory]
    [InlineData("Bandage")]
    [InlineData("SkeletonTool")]
    [InlineData("WaterSpray")]
    public void The_tool_completes_on_the_frame_its_bar_reaches_exactly_one(string kind)
    {
        ProgressTool tool = kind switch
        {
            "WaterSpray" => _rig.AddTool<WaterSpray>(kind),
            "Bandage" => _rig.AddTool<Bandage>(kind),
            _ => _rig.AddTool<SkeletonTool>(kind),
        };
        Target();
        _rig.Step();
        _rig.World.Random.Seed(5);
        float fill = 0;
        int frames = 0;
        // Rehearses the run to learn how many frames this seed needs. At 0.001 to 0.005 a frame
        // that is roughly 200 to 1000.
        while (fill < 1f)
        {
            fill = Mathf.Clamp01(fill + _rig.World.Random.Range(0.001f, 0.005f));
            // This draw is thrown away; it stands for the spray's fade and keeps the rehearsal in
            // step with the real sequence.
            if (kind == "WaterSpray") _rig.World.Random.Range(0.001f, 0.005f);
            frames++;
        }
        int fired = 0;
        tool.CompleteEvent!.AddListener(() => fired++);

        _rig.World.Random.Seed(5);
        // Stops one frame short, so the single Hold below must be the one that fills the bar and
        // completes.
        Hold(frames - 1);
        Assert.False(tool.isDone);
        Assert.True(tool.Progress < 1f);
        Hold();
        Assert.True(tool.isDone);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Cotton_removes_one_swab_per_frame_and_completes_on_the_held_frame_after_the_last()
    {
        // Swabs stand in a row at z 2, 3, 4 and 5, so the ray meets the nearest and each removal
        // uncovers the next.
        for (int i = 0; i < 4; i++) Target(Cotton.SwabTag, 2 + i);
        var cotton = _rig.AddTool<Cotton>("Cotton");
        cotton.detectableTag = Cotton.SwabTag;
        int fired = 0;
        cotton.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        Assert.Equal(4, cotton.Totalcollider);

        for (int k = 1; k <= 4; k++)
        {
            Hold();
            // With four swabs the bar reads 0.25, 0.5, 0.75 and 1 as they go. Quarters are exact
            // in floating point, so no tolerance is needed.
            Assert.Equal(1f - (4 - k) / 4f, cotton.Progress);
            Assert.Equal(4 - k, _rig.World.FindAllWithTag(Cotton.SwabTag).Count);
        }
        // The bar is already full here, yet completion waits for one more held frame with no swabs
        // left.
        Assert.False(cotton.isDone);
        Assert.Equal(4, _rig.Audio.Starts);

        Hold();
        Assert.True(cotton.isDone);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_spray_plays_its_feedback_while_held_and_stops_it_on_release()
    {
        var spray = _rig.AddTool<WaterSpray>("Spray");
        var fx = spray.trimParticlePrefab!.GetComponent<ParticleEffect>()!;
        var sound = spray.GetComponent<AudioSource>()!;
        Target();
        _rig.Step();

        Hold(5);
        Assert.True(fx.IsPlaying);
        Assert.True(sound.IsPlaying);
        // The fake device keeps a voice playing until it is stopped, so a second start would mean
        // the tool restarts its sound while held.
        Assert.Equal(1, _rig.Audio.Starts);
        Release();
        Assert.False(fx.IsPlaying);
        Assert.False(sound.IsPlaying);
        Hold(2);
        Release();

        Assert.Equal(new[] { "kidsad", "kidunsad", "kidsad", "kidunsad" }, _rig.KidStates);
        Assert.Equal(new[] { "blink down", "blink up", "blink down", "blink up" }, _rig.EyeStates);
    }

    [Fact]
    public void The_bandage_closes_the_eyes_once_and_never_opens_them()
    {
        var bandage = _rig.AddTool<Bandage>("Bandage");
        Target();
        _rig.Step();
        Hold(3);
        Release();
        Hold(3);
        Release();
        // Two presses leave a single entry: the second neither closes the eyes again nor did the
        // first release open them.
        Assert.Equal(new[] { "blink down" }, _rig.EyeStates);
        Assert.True(bandage.isblinking);
        Assert.Equal(new[] { "kidsad", "kidunsad", "kidsad", "kidunsad" }, _rig.KidStates);
    }

    [Fact]
    public void The_scan_plays_no_particles_and_leaves_the_eyes_alone()
    {
        _rig.AddTool<SkeletonTool>("Scan");
        Target();
        _rig.Step();
        Hold(3);
        Release();
        Assert.Empty(_rig.EyeStates);
        Assert.Equal(new[] { "kidsad", "kidunsad" }, _rig.KidStates);
        Assert.Equal(1, _rig.Audio.Starts);
    }

    [Fact]
    public void Holding_after_completion_keeps_the_sound_until_the_finger_leaves()
    {
        var bandage = _rig.AddTool<Bandage>("Bandage");
        var fx = bandage.trimmingParticles;
        var sound = bandage.GetComponent<AudioSource>()!;
        Target();
        _rig.Step();
        Hold();
        // Filling the bar by hand saves hundreds of frames; the next held frame finds it full and
        // completes.
        bandage.ProgressBar!.FillAmount = 1f;
        Hold();
        Assert.True(bandage.isDone);
        // Particles stop at completion, while the sound runs on through the next ten held frames.
        Assert.False(bandage.trimmingParticles!.IsPlaying);
        Hold(10);
        Assert.True(sound.IsPlaying);
        // Completion leaves the patient as it was.
        Assert.Equal("kidsad", _rig.Kid.CurrentState);

        Release();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Progress_survives_hiding_the_bar_or_the_tool()
    {
        var scan = _rig.AddTool<SkeletonTool>("Scan");
        Target();
        _rig.Step();
        Hold(20);
        Release();
        // Twenty frames on target add at least 0.02, so a bar that was reset to zero cannot pass
        // as preserved.
        float afterRelease = scan.Progress;
        Assert.True(afterRelease > 0);
        scan.Slider!.SceneObject.SetActive(false);
        scan.Slider.SceneObject.SetActive(true);
        Assert.Equal(afterRelease, scan.Progress, 5);

        // Switched away in mid-stroke, as the tool bar does, with the bar going along.
        Hold(20);
        float held = scan.Progress;
        // The tool goes first and comes back last, so it is disabled while its bar is hidden and
        // shown again.
        scan.SceneObject.SetActive(false);
        scan.Slider.SceneObject.SetActive(false);
        scan.Slider.SceneObject.SetActive(true);
        scan.SceneObject.SetActive(true);
        Assert.Equal(held, scan.Progress, 5);
    }
}
