/*
 * Drives the tweezers and the blackhead extractor frame by frame against small tagged boxes placed
 * on the probe's line. Targets are created before the first step, because the tools have their
 * totals once that step has run. Holding the pointer then plucks or catches, while the tests
 * follow the remaining count, progress, sound, vibrations and the completion event. Both tools
 * finish one frame after their count runs out, but the tweezers need the pointer held for it and
 * the extractor does not.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Tools;
using Xunit;

namespace ClinicRounds.Tests.Game.HairFace;

/// <summary>Plucking eyebrow hairs and extracting blackheads, each a small object on the tool's line.</summary>
public class FaceToolTests : IDisposable
{
    /// <summary>
    /// With no hair styles, no head hair stands on the probe's line, so only the boxes a test
    /// places there can be struck.
    /// </summary>
    readonly HairFaceRig _rig = new(styles: 0);
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The clips are found by position: the second one, "work", is the clip left playing while the
    /// pointer is held.
    /// </summary>
    EyebrosTool AddTweezers()
    {
        var tweezers = _rig.Tools.AddTool<EyebrosTool>("Tweezers");
        tweezers.detectableTag = EyebrosTool.HairTag;
        tweezers.SFX = new[] { "start", "work", "pluck" }.Select(n => (AudioClip?)new AudioClip { Name = n, Samples = new float[64] }).ToArray();
        tweezers.trimParticlePrefab = _rig.Particles("Pluck Puff");
        return tweezers;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Each_pluck_adds_a_share_and_completion_needs_one_more_held_frame(int hairs)
    {
        // The boxes are 0.05 deep and 0.2 apart, so they stand one behind another without
        // overlapping, and each held frame takes just one of them.
        for (int i = 0; i < hairs; i++) _rig.Target(EyebrosTool.HairTag, 2f + 0.2f * i);
        var tweezers = AddTweezers();
        int fired = 0;
        tweezers.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        Assert.Equal(hairs, tweezers.totalHair);
        Assert.Equal(hairs, tweezers.Hair);

        for (int k = 1; k <= hairs; k++)
        {
            _rig.Hold();
            Assert.Equal(hairs - k, tweezers.Hair);
            // With four hairs the first pluck leaves three, so progress is 1 - 3/4 = 0.25, and the
            // fourth brings it to 1. With no hairs the loop is skipped, which also avoids dividing
            // by zero.
            Assert.Equal(1f - (hairs - k) / (float)hairs, tweezers.Progress);
            Assert.Equal(hairs - k, _rig.World.FindAllWithTag(EyebrosTool.HairTag).Count);
            Assert.Equal(k, _rig.Platform.Vibrations);
        }
        Assert.False(tweezers.isDone);

        // This frame finds no hair left and completes the tool; for zero hairs it is the very
        // first held frame.
        _rig.Hold();
        Assert.True(tweezers.isDone);
        Assert.Equal(1, fired);
        Assert.False(tweezers.Slider!.SceneObject.ActiveSelf);
        // Holding on after completion must neither fire the event again nor vibrate.
        _rig.Hold(3);
        Assert.Equal(1, fired);
        Assert.Equal(hairs, _rig.Platform.Vibrations);
    }

    [Fact]
    public void The_work_sound_runs_from_the_first_held_frame_to_the_release()
    {
        // Two hairs go in the first touch and the third is left for the second touch.
        _rig.Target(EyebrosTool.HairTag, 2f);
        _rig.Target(EyebrosTool.HairTag, 2.2f);
        _rig.Target(EyebrosTool.HairTag, 2.4f);
        var tweezers = AddTweezers();
        var source = tweezers.GetComponent<AudioSource>()!;
        _rig.Step();

        _rig.Hold(2);
        Assert.True(source.IsPlaying);
        Assert.Equal("work", source.Clip!.Name);
        // Start and work once each for the touch, one pluck per hair.
        Assert.Equal(4, _rig.Tools.Audio.Starts);
        _rig.Release();
        Assert.False(source.IsPlaying);
        _rig.Hold();
        // The new touch adds start, work and one pluck to the earlier four: 4 + 3 = 7.
        Assert.Equal(7, _rig.Tools.Audio.Starts);
    }

    // ---- blackheads ------------------------------------------------------------------------------------

    BlackHeadTool AddExtractor(out MeshRenderer mesh)
    {
        var tool = _rig.Tools.AddTool<BlackHeadTool>("Extractor");
        tool.detectableTag = BlackHeadTool.BlackHeadTag;
        mesh = tool.SceneObject.AddComponent<MeshRenderer>();
        tool.toolmesh = mesh;
        return tool;
    }

    [Fact]
    public void One_ray_through_two_blackheads_catches_both_and_completion_comes_the_frame_after_the_last_removal()
    {
        var near = _rig.Target(BlackHeadTool.BlackHeadTag, 2f);
        var far = _rig.Target(BlackHeadTool.BlackHeadTag, 4f);
        var aside = _rig.Target(BlackHeadTool.BlackHeadTag, 2f);
        // Moved three units sideways, this one is off the line: it counts towards the total of
        // three but is not caught.
        aside.Transform.Position += new System.Numerics.Vector3(3, 0, 0);
        // Something else on the line is looked through, not caught.
        _rig.Target("Skin", 3f);
        var tool = AddExtractor(out var mesh);
        int fired = 0;
        tool.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        Assert.Equal(3, tool.TotalBlackHeads);

        _rig.Hold();
        // A catch shows as the loss of the box collider, with one vibration for each blackhead
        // caught.
        Assert.Null(near.GetComponent<BoxCollider>());
        Assert.Null(far.GetComponent<BoxCollider>());
        Assert.NotNull(aside.GetComponent<BoxCollider>());
        Assert.Equal(2, _rig.Platform.Vibrations);
        // While an extraction is under way the tool cannot move, the camera uses the extraction
        // view and the tool's mesh is hidden, until Revert undoes all three.
        Assert.False(_rig.Tools.Movement.Enabled);
        Assert.Equal(BlackHeadTool.ExtractFOV, _rig.Tools.Movement.camFOV);
        Assert.False(mesh.Enabled);

        // Caught ones are not caught again.
        _rig.Hold(5);
        Assert.Equal(2, _rig.Platform.Vibrations);

        // These targets carry no BlackHeadExtraction, so the test makes the calls that report
        // removals and end the extraction. Two of three removed gives 1 - 1/3, about 0.667.
        tool.Removed();
        tool.Removed();
        tool.Revert();
        Assert.Equal(1f - 1 / 3f, tool.Progress, 5);
        Assert.True(_rig.Tools.Movement.Enabled);
        Assert.Equal(BlackHeadTool.SearchFOV, _rig.Tools.Movement.camFOV);
        Assert.True(mesh.Enabled);

        // The count reaches 0 here, yet isDone changes only in the next frame, which Release runs
        // with the pointer up.
        tool.Removed();
        Assert.False(tool.isDone);
        // Needs no input.
        _rig.Release();
        Assert.True(tool.isDone);
        Assert.Equal(1, fired);
        _rig.Step(3);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void Too_many_removals_fill_the_bar_and_a_count_at_or_below_zero_completes_without_input(int blackheads, int removals)
    {
        for (int i = 0; i < blackheads; i++) _rig.Target(BlackHeadTool.BlackHeadTag, 2f + i);
        var tool = AddExtractor(out _);
        _rig.Step();
        for (int i = 0; i < removals; i++) tool.Removed();
        // One blackhead and three removals leave a count of 1 - 3 = -2, while progress stops at 1.
        // Progress is not checked for an empty face, where there is no total to take a share of.
        if (blackheads > 0)
        {
            Assert.Equal(1f, tool.Progress);
            Assert.Equal(blackheads - removals, tool.BlackHead);
        }
        _rig.Step();
        Assert.True(tool.isDone);
    }

    [Fact]
    public void Each_blackhead_plays_its_extraction_and_reports_it_to_the_tool()
    {
        var tool = AddExtractor(out var mesh);
        var extractions = new List<BlackHeadExtraction>();
        for (int i = 0; i < 2; i++)
        {
            var b = _rig.Target(BlackHeadTool.BlackHeadTag, 2f);
            // The second target stands two units to the side, so the first hold can catch only
            // one.
            b.Transform.Position += new System.Numerics.Vector3(2f * i, 0, 0);
            extractions.Add((BlackHeadExtraction)b.AddComponent(new BlackHeadExtraction { tool = tool, squeezeTime = 0.4f, popTime = 0.2f }));
        }
        int extracted = 0;
        foreach (var e in extractions) e.Extracted.AddListener(() => extracted++);
        _rig.Step();

        _rig.Hold();
        Assert.False(mesh.Enabled);
        // The extraction carries on after the pointer is lifted.
        _rig.Release();
        Assert.True(extractions[0].IsExtracting);
        Assert.False(extractions[1].IsExtracting);
        // Forty frames outlast the 0.4 s squeeze plus the 0.2 s pop. The extraction then reports
        // to the tool itself: one of two is left, so progress is 0.5, and the mesh and movement
        // are back without a call from the test.
        _rig.Step(40);
        Assert.Equal(1, extracted);
        Assert.Equal(1, tool.BlackHead);
        Assert.Equal(0.5f, tool.Progress);
        Assert.True(mesh.Enabled);
        Assert.True(_rig.Tools.Movement.Enabled);

        // The second one lies beside the first: the tool is moved there.
        tool.Transform.Position += new System.Numerics.Vector3(2f, 0, 0);
        // Movement is switched off so that the held pointer cannot shift the tool from the spot
        // just set.
        _rig.Tools.Movement.enableMovement = false;
        _rig.Hold();
        _rig.Release();
        _rig.Step(40);
        Assert.Equal(2, extracted);
        // The last removal and the completing frame after it both fall within the forty steps,
        // with the pointer up.
        Assert.True(tool.isDone);
    }
}
