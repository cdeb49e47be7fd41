using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Tools;
using Xunit;

namespace ClinicRounds.Tests.Game.HairFace;

/// <summary>The trimmer and the dye working on the patient's hair, with the colour chosen on the palette.</summary>
public class HairToolTests : IDisposable
{
    readonly HairFaceRig _rig = new();
    public void Dispose() => _rig.Dispose();

    HairTrimmerTool AddTrimmer(TrimmingType type, float speed)
    {
        var o = new SceneObject("Trimmer", _rig.World);
        o.Transform.SetParent(_rig.Tools.Movement.Transform, keepWorld: false);
        return (HairTrimmerTool)o.AddComponent(new HairTrimmerTool
        {
            type = type, trimmingSpeed = speed, Forward = true, detectableLayers = ~0, detectableTag = HairFaceRig.HairTag,
            trimParticlePrefab = _rig.Particles("Clippings"),
        });
    }

    /// <summary>How many frames of on-target work bring the progress to 100, counted as the tools add it.</summary>
    static int FramesToFull(float speed)
    {
        float p = 0;
        int frames = 0;
        while (p < 100f) { p += ToolRig.Dt * speed * 10f; frames++; }
        return frames;
    }

    [Theory]
    [InlineData(TrimmingType.Trim, 5f)]
    [InlineData(TrimmingType.Clean, 5f)]
    [InlineData(TrimmingType.Trim, 2.5f)]
    public void The_trimmer_switches_the_hair_on_the_first_frame_on_target_after_the_work_is_full(TrimmingType type, float speed)
    {
        var trimmer = AddTrimmer(type, speed);
        _rig.Step();
        int full = FramesToFull(speed);

        // Off the hair the work does not move.
        _rig.Head.hairStyles[0]!.Tag = "Skin";
        _rig.Hold(10);
        Assert.Equal(0f, trimmer.currentProgress);
        _rig.Head.hairStyles[0]!.Tag = HairFaceRig.HairTag;

        // Only "Fire1" counts: a press off the touch field trims as well. The frame that fills the work
        // does not switch the hair yet.
        _rig.Tools.MouseDown(ToolRig.OffField);
        int frames = 0;
        while (trimmer.currentProgress < 100f && frames < 10 * full) { _rig.Step(); frames++; }
        Assert.InRange(frames, full - 1, full + 1);
        Assert.False(trimmer.isDone);
        Assert.Equal(0, _rig.ActiveStyle);

        // The clippings keep flying while the pointer is up, until the trim is done.
        var clippings = _rig.World.FindAll<ParticleEffect>().Single(fx => fx.SceneObject != trimmer.trimParticlePrefab);
        _rig.Release();
        Assert.True(clippings.IsPlaying);

        _rig.Hold();
        Assert.True(trimmer.isDone);
        // The switching frame still throws clippings; the frame after stops them.
        _rig.Step();
        Assert.False(clippings.IsPlaying);
        if (type == TrimmingType.Clean) Assert.Equal(-1, _rig.ActiveStyle);
        else
        {
            Assert.NotEqual(0, _rig.ActiveStyle);
            Assert.Equal(1, _rig.Head.hairStyles.Count(s => s!.ActiveSelf));
        }

        // Done: nothing changes any more.
        int after = _rig.ActiveStyle;
        _rig.Hold(full + 5);
        Assert.Equal(after, _rig.ActiveStyle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_trim_never_lands_on_the_style_it_started_from(int seed)
    {
        var trimmer = AddTrimmer(TrimmingType.Trim, 5f);
        _rig.Head.hairStyles[0]!.SetActive(false);
        _rig.Head.hairStyles[2]!.SetActive(true);
        _rig.Step();
        _rig.World.Random.Seed(seed);
        _rig.Hold(FramesToFull(5f) + 1);
        Assert.True(trimmer.isDone);
        Assert.InRange(_rig.ActiveStyle, 0, 1);
    }

    // ---- dyeing ---------------------------------------------------------------------------------------

    ColorPicker AddPicker()
    {
        var receiver = new SceneObject("Chosen", _rig.World);
        receiver.AddComponent(new MeshRenderer { SharedMaterial = new Material("Chosen") { Color = Color.White } });
        var o = new SceneObject("Palette", _rig.World);
        o.Transform.SetParent(_rig.Tools.Hud.Transform);
        // The left strip of the screen, clear of the touch field.
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(440, 160);
        return (ColorPicker)o.AddComponent(new ColorPicker { receiver = receiver, Columns = 10, Rows = 4 });
    }

    HairColorTool AddDye(float speed)
    {
        var dye = _rig.Tools.AddTool<HairColorTool>("Dye");
        dye.detectableTag = HairFaceRig.HairTag;
        dye.colorSpeed = speed;
        dye.SFX = new[] { new AudioClip { Name = "dye", Samples = new float[64] } };
        dye.colorParticlePrefab = _rig.Particles("Dye Mist");
        return dye;
    }

    /// <summary>Clicks the palette cell (column, row) through the input layer; returns the colour shown there.</summary>
    Color Pick(ColorPicker picker, int col, int row)
    {
        var r = picker.GetComponent<UIRect>()!.ScreenRect;
        float x = r.X + (col + 0.5f) * r.Width / 11f, yDown = r.Y + (row + 0.5f) * r.Height / 4f;
        var yUp = new Vector2(x, 720 - yDown);
        _rig.Tools.MouseDown(yUp);
        _rig.Step();
        _rig.Tools.MouseUp();
        _rig.Step();
        return picker.ColorAt(col, row);
    }

    [Fact]
    public void The_palette_paints_its_receiver_with_the_swatch_under_the_pointer()
    {
        var picker = AddPicker();
        _rig.Step();
        Assert.Same(picker, ColorPicker.Instance);
        var red = Pick(picker, 0, 1);
        Assert.Equal(new Color(1, 0, 0), red);
        Assert.Equal(red, picker.Current);
        var grey = Pick(picker, 10, 3);
        Assert.Equal(grey, picker.Current);
        Assert.Equal(grey.r, grey.g);
        Assert.NotEqual(red, grey);
    }

    [Fact]
    public void Dyeing_blends_from_the_old_colour_and_ends_in_the_picked_one_a_frame_after_full()
    {
        var picker = AddPicker();
        var dye = AddDye(5f);
        int fired = 0;
        dye.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        var target = Pick(picker, 6, 2);
        int full = FramesToFull(5f);

        // Held off the hair: sound and mist on, no progress, the hair exactly as it was.
        _rig.Head.hairStyles[0]!.Tag = "Skin";
        _rig.Hold(3);
        Assert.Equal(0f, dye.currentProgress);
        Assert.Equal(HairFaceRig.Brown, _rig.HairColor(0));
        Assert.True(dye.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(dye.colorParticlePrefab!.ActiveSelf);
        Assert.Equal(target, dye.colorParticlePrefab.GetComponent<ParticleEffect>()!.StartColor);
        _rig.Head.hairStyles[0]!.Tag = HairFaceRig.HairTag;

        _rig.Hold();
        float p = dye.currentProgress / 100f;
        Assert.Equal(Color.Lerp(HairFaceRig.Brown, target, p), _rig.HairColor(0));
        Assert.Equal(p, dye.Progress, 5);

        int frames = 1;
        while (dye.currentProgress < 100f && frames < 10 * full) { _rig.Hold(); frames++; }
        Assert.InRange(frames, full - 1, full + 1);
        Assert.False(dye.isDone);
        AssertClose(target, _rig.HairColor(0));

        // The picker changed on the completing frame: the hair keeps that colour.
        var last = new Color(0.1f, 0.9f, 0.3f);
        picker.SetColor(last);
        _rig.Hold();
        Assert.True(dye.isDone);
        Assert.Equal(1, fired);
        AssertClose(last, _rig.HairColor(0));
        Assert.False(dye.Slider!.SceneObject.ActiveSelf);
        // The mist and sound last until the finger leaves the field.
        Assert.True(dye.colorParticlePrefab.ActiveSelf);
        _rig.Release();
        Assert.False(dye.colorParticlePrefab.ActiveSelf);
        Assert.False(dye.GetComponent<AudioSource>()!.IsPlaying);

        // Reverting turns the hair back three seconds later.
        dye.StartRoutine(dye.Revert());
        _rig.Step(140);
        AssertClose(last, _rig.HairColor(0));
        _rig.Step(20);
        AssertClose(HairFaceRig.Brown, _rig.HairColor(0));
    }

    [Fact]
    public void A_new_pick_during_dyeing_moves_the_blend_target_at_once()
    {
        var picker = AddPicker();
        var dye = AddDye(1f);
        _rig.Step();
        Pick(picker, 0, 1);
        _rig.Hold(20);
        _rig.Release();
        var blue = Pick(picker, 7, 1);
        _rig.Hold();
        Assert.Equal(Color.Lerp(HairFaceRig.Brown, blue, dye.currentProgress / 100f), _rig.HairColor(0));
    }

    // A full blend lands within rounding of its target colour.
    static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 1e-6f);
        Assert.Equal(expected.g, actual.g, 1e-6f);
        Assert.Equal(expected.b, actual.b, 1e-6f);
        Assert.Equal(expected.a, actual.a, 1e-6f);
    }
}
