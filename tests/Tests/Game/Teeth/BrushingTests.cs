/*
 * Drives the brush over one dirt spot through pointer input and checks the progress bar, the two
 * teeth images, the music volume and completion. Each test first calls StartBrushing, then uses
 * Stroke to move the brush in or out. Progress is counted per entry into the spot, so leaving and
 * coming back is what adds more.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Game.Teeth;

public class BrushingTests : IDisposable
{
    /// <summary>
    /// The spot's box spans x from 1.5 to 2.5 and the brush has radius 0.3, so a brush at x = -4 is
    /// clearly out of contact.
    /// </summary>
    static readonly Vector2 Spot = new(2, 0), Away = new(-4, 0);

    readonly TeethRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Brushing with the finger held away from the single dirt spot.</summary>
    void StartBrushing()
    {
        // No gum is added, so nothing delays the brushing phase. The finger is placed before the
        // first frame, so the brush never starts on the spot.
        _rig.AddDust("Spot", Spot);
        _rig.Begin();
        _rig.Touch(Away);
        _rig.Frames(3);
        Assert.True(_rig.Surgery.IsBrushing);
    }

    /// <summary>Moves the brush in: one frame to follow the finger, one physics step to meet the spot.</summary>
    void Stroke(Vector2 to)
    {
        _rig.Touch(to);
        _rig.Frames(2);
    }

    [Fact]
    public void Each_entry_of_the_brush_cleans_once_by_the_same_amount_and_holding_still_adds_nothing()
    {
        StartBrushing();
        Assert.Contains("<-4, 0, 10>", Log.Messages());

        Stroke(Spot);
        float r = _rig.Bar1Fill.FillAmount;
        Assert.InRange(r, 0.008f, 0.01f);
        Assert.Equal(1f - r, _rig.DirtyTeeth.Color.a, 5);
        Assert.Equal(r, _rig.CleanTeeth.Color.a, 5);
        Assert.Equal(0.4f, _rig.MainAudio.Volume);

        _rig.Frames(10);
        Assert.Equal(r, _rig.Bar1Fill.FillAmount);

        Stroke(Away);
        Assert.Equal(0.7f, _rig.MainAudio.Volume);
        Stroke(Spot);
        float r2 = _rig.Bar1Fill.FillAmount - r;
        // The second entry draws its own amount from the same range, so r2 need not equal r. The
        // small margin covers rounding in the float subtraction.
        Assert.InRange(r2, 0.008f - 1e-6f, 0.01f + 1e-6f);
        Assert.Equal(r + r2, _rig.CleanTeeth.Color.a, 5);
        Assert.Equal(0, _rig.Completions);
    }

    [Fact]
    public void The_stroke_that_fills_the_bar_clamps_it_at_one_and_completes_once_while_the_teeth_alphas_run_past()
    {
        StartBrushing();
        // Starts just short of the end. Even the smallest stroke, 0.008, takes the bar to 1.003,
        // which is clamped to 1, while the unclamped alphas pass 0 and 1: 0.004 - 0.008 = -0.004
        // and 0.996 + 0.008 = 1.004.
        _rig.Bar1Fill.FillAmount = 0.995f;
        _rig.DirtyTeeth.Color.a = 0.004f;
        _rig.CleanTeeth.Color.a = 0.996f;

        Stroke(Spot);
        Assert.Equal(1f, _rig.Bar1Fill.FillAmount);
        Assert.True(_rig.DirtyTeeth.Color.a < 0f);
        Assert.True(_rig.CleanTeeth.Color.a > 1f);
        Assert.Equal(1, _rig.Completions);
        Assert.True(_rig.Surgery.IsComplete);

        Stroke(Away);
        Stroke(Spot);
        _rig.Frames(5);
        Assert.Equal(1, _rig.Completions);
    }

    [Fact]
    public void A_bar_short_of_full_does_not_complete()
    {
        StartBrushing();
        _rig.Bar1Fill.FillAmount = 0.9999f;
        _rig.Frames(3);
        Assert.Equal(0, _rig.Completions);
    }
}
