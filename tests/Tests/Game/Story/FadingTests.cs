/*
 * Drives the Fading script over a CanvasGroup overlay and checks opacity, blocking of clicks, the
 * HUD's focus flag and the end hook. The constructor builds a clear, switched-off overlay and
 * counts end calls in _ends, and Until steps frames to measure how long a fade takes. A fade takes
 * one second divided by its speed, after its wait. The tests also cover fades that replace or
 * start one another, a cut at speed 0 and the fade on load.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

public sealed class FadingTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly UIManager _ui;
    readonly CanvasGroup _overlay;
    readonly Fading _fading;
    int _ends;

    public FadingTests()
    {
        _ui = new SceneObject("HUD", _rig.World).AddComponent<UIManager>();
        var fader = new SceneObject("Fader", _rig.World);
        _overlay = fader.AddComponent<CanvasGroup>();
        _overlay.Alpha = 0f;
        _overlay.BlocksRaycasts = false;
        fader.SetActive(false);
        _fading = new SceneObject("Fading", _rig.World).AddComponent<Fading>();
        _fading.Fader = _overlay;
        _fading.OnFadeEnd = new EventHook();
        _fading.OnFadeEnd.AddListener(() => _ends++);
        _rig.Frames(1);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Frames of <paramref name="dt"/> until the overlay's opacity first equals <paramref name="alpha"/>; the seconds taken.</summary>
    float Until(float alpha, float dt = 0.02f, int max = 1000)
    {
        // Compares for exact equality, so a fade must land on its end value and not just come near
        // it. The result counts from this call, leaving out frames run before it.
        for (int i = 1; i <= max; i++)
        {
            _rig.Frames(1, dt);
            if (_overlay.Alpha == alpha) return i * dt;
        }
        throw new Xunit.Sdk.XunitException($"the overlay never reached {alpha} (at {_overlay.Alpha})");
    }

    [Fact]
    public void Fading_in_at_speed_2_without_a_wait_covers_in_half_a_second_and_keeps_the_HUD_away()
    {
        _fading.DoFading(FadingMode.FadeIn, 2f, 0f, false);
        Assert.True(_overlay.SceneObject.ActiveSelf);
        Assert.True(_overlay.BlocksRaycasts);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.True(_ui.isFocus);
        _rig.Frames(1);
        Assert.True(_overlay.Alpha > 0f, "moves on the first frame after the call");
        // Speed 2 gives 0.5 s, or 25 frames. One has already run, so up to 24 or 25 remain.
        Assert.InRange(Until(1f), 0.45f, 0.5f);
        _rig.Frames(2);
        Assert.Equal(1, _ends);
        Assert.False(_overlay.BlocksRaycasts);
        // After a fade in the screen is still covered, so the HUD stays away although the fade has
        // ended and clicks pass again.
        Assert.True(_ui.isFocus);
        Assert.True(_overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fading_out_waits_then_clears_and_gives_the_HUD_back()
    {
        // No wait is given, so the default applies. The overlay is still fully opaque after 50
        // frames, or 1 s, and the fade itself takes another second.
        _fading.DoFading(FadingMode.FadeOut, 1f);
        Assert.Equal(1f, _overlay.Alpha);
        _rig.Frames(50);
        Assert.Equal(1f, _overlay.Alpha);
        Assert.InRange(Until(0f), 0.95f, 1.05f);
        _rig.Frames(1);
        Assert.False(_ui.isFocus);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_second_fade_mid_way_jumps_to_its_own_start_and_the_first_never_ends()
    {
        _fading.DoFading(FadingMode.FadeIn, 1f, 0f);
        // 20 frames at speed 1 bring the overlay to about 0.4, well away from the 1 that the
        // second fade jumps to.
        _rig.Frames(20);
        Assert.InRange(_overlay.Alpha, 0.2f, 0.5f);
        _fading.DoFading(FadingMode.FadeOut, 1f, 0f);
        Assert.Equal(1f, _overlay.Alpha);
        Until(0f);
        _rig.Frames(2);
        // One end for two calls: the replaced fade does not run the hook.
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_fade_begun_by_the_end_of_a_fade_runs_whole_and_fades_begun_again_allocate_nothing()
    {
        bool again = true;
        _fading.OnFadeEnd!.AddListener(() =>
        {
            // The listener stays on the hook, so without this flag the end of the second fade
            // would start a third, and so on.
            if (!again) return;
            again = false;
            _fading.DoFading(FadingMode.FadeIn, 2f, 0f, false);
        });
        _fading.DoFading(FadingMode.FadeOut, 0f, 0f);
        _rig.Frames(2);
        Assert.Equal(1, _ends);
        // The cut to clear and the start of the fade in both have opacity 0. The blocking of
        // clicks below is what tells that the second fade has begun.
        Assert.Equal(0f, _overlay.Alpha);
        Assert.True(_overlay.BlocksRaycasts, "the second fade covers from its start");
        Assert.InRange(Until(1f), 0.45f, 0.5f);
        _rig.Frames(2);
        Assert.Equal(2, _ends);
        Assert.False(_overlay.BlocksRaycasts);

        // As the hooks of a level start them: one over another mid-way, one after the last ended.
        Assert.Equal(0, Allocations.Least(() =>
        {
            _fading.UncoverStory(2f);
            _rig.Frames(5);
            _fading.Uncover(4f);
            // These 60 frames are 1.2 s, enough for the last fade to clear the overlay before the
            // step is measured again.
            _rig.Frames(60);
        }));
        Assert.Equal(0f, _overlay.Alpha);
    }

    [Fact]
    public void Fading_at_speed_0_cuts_instead_of_leaving_the_screen_covered()
    {
        _fading.DoFading(FadingMode.FadeOut, 0f, 0f);
        // Speed 0 has no duration to divide out, so it must count as a cut: clear, unblocked and
        // ended once within four frames.
        _rig.Frames(4);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.False(_overlay.BlocksRaycasts);
        Assert.False(_ui.isFocus);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Cover_hold_uncover_with_no_hold_covers_in_a_second_and_uncovers_in_the_next()
    {
        _fading.FadingAuto(0f);
        Assert.False(_overlay.BlocksRaycasts, "first the overlay is switched on and given a frame");
        Assert.InRange(Until(1f), 0.98f, 1.06f);
        Assert.True(_overlay.BlocksRaycasts);
        Assert.InRange(Until(0f), 0.98f, 1.06f);
        _rig.Frames(1);
        Assert.False(_overlay.BlocksRaycasts);
        // This path covers and uncovers without running OnFadeEnd.
        Assert.Equal(0, _ends);
        Assert.False(_ui.isFocus);
    }

    [Fact]
    public void Fading_out_on_load_shows_the_cover_a_second_then_clears_it()
    {
        var rig = new GameRig();
        try
        {
            var group = new SceneObject("Fader", rig.World).AddComponent<CanvasGroup>();
            // A rig of its own is needed because FadeOutOnLoad has to be set before the script
            // starts, and the one from the constructor has already run a frame.
            var fading = new SceneObject("Fading", rig.World).AddComponent(new Fading { Fader = group, FadeOutOnLoad = true });
            rig.Frames(40);
            Assert.Equal(1f, group.Alpha);
            // The checks fall at 0.8 s, 1.6 s and 2.4 s. With a second of cover and a second of
            // fading, the overlay is full, then about 0.4, then clear.
            rig.Frames(40);
            Assert.InRange(group.Alpha, 0.3f, 0.9f);
            rig.Frames(40);
            Assert.Equal(0f, group.Alpha);
        }
        finally { rig.Dispose(); }
    }
}
