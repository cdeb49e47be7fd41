/*
 * Covers the scraping phase: a tool copy wears down a gum piece by contact, and brushing starts
 * only once no pieces remain. ScrapeAt puts the tool on a piece, and later frames keep it
 * touching. The drop component is not wired here, so a dead piece stays in place until a test
 * calls activatedRigidbody itself, which lets tests keep touching it or time its fall.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Teeth;

public class GumScrapingTests : IDisposable
{
    readonly TeethRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Presses tool button 0 with the finger on <paramref name="at"/>; the copy reaches it in the first frame.</summary>
    SceneObject ScrapeAt(Vector2 at)
    {
        // The game must be active and the finger in place before the button press, because the
        // press creates the tool copy that then follows the finger.
        _rig.Begin();
        _rig.Touch(at);
        _rig.Surgery.OnPointerDown(0);
        var tool = _rig.Surgery.CurrentTool!;
        _rig.Frames();
        return tool;
    }

    /// <summary>
    /// The frame in which contact begins logs once and costs no health; each later frame takes
    /// between 0.001 and 0.005. The bar is written before the loss, so it lags one step behind and
    /// still shows a positive value when the piece dies.
    /// </summary>
    [Fact]
    public void The_bar_shows_the_health_before_each_steps_loss_and_a_dead_piece_keeps_its_health()
    {
        var gum = _rig.AddGum("Gum", new Vector2(3, 2), health: 0.02f);
        var tusor = ScrapeAt(new Vector2(3, 2));
        var tusorAnim = tusor.GetComponent<Animator>()!;
        _rig.Frames(); // the contact begins
        Assert.Equal(1, TeethRig.Logged("yes"));
        Assert.Equal(0.02f, gum.health);

        int steps = 0;
        // Starting from 0.02, the loop takes about 4 steps at the largest loss and 20 at the
        // smallest. The limit of 50 only stops the test from hanging if health never drops.
        while (gum.health > 0f)
        {
            float before = gum.health;
            _rig.Frames();
            steps++;
            Assert.Equal(before, _rig.BarFill.FillAmount);
            Assert.InRange(before - gum.health, 0.001f - 1e-6f, 0.005f + 1e-6f);
            Assert.Equal("Tusor2", tusorAnim.CurrentState);
            Assert.True(steps < 50, "health never ran out");
        }
        Assert.True(_rig.BarFill.FillAmount > 0f);
        Assert.Equal(steps, TeethRig.Logged("WAHHHH"));

        // Still touched once dead: particles and the log line go on, health and bar stay.
        float dead = gum.health, bar = _rig.BarFill.FillAmount;
        _rig.Frames(5);
        Assert.Equal(dead, gum.health);
        Assert.Equal(bar, _rig.BarFill.FillAmount);
        Assert.Equal(steps + 5, TeethRig.Logged("WAHHHH"));
        Assert.True(gum.particle!.IsEmitting);
        Assert.Equal("deathgum", gum.GetComponent<Animator>()!.CurrentState);

        // Moving the finger off the piece ends the contact, which returns the tool to Tusor1 and
        // stops the particles.
        _rig.Touch(new Vector2(-3, -2));
        _rig.Frames(2);
        Assert.Equal("Tusor1", tusorAnim.CurrentState);
        Assert.False(gum.particle.IsEmitting);
    }

    [Fact]
    public void Brushing_waits_until_the_last_dead_piece_is_removed_five_seconds_after_it_starts_falling()
    {
        var first = _rig.AddGum("Gum1", new Vector2(3, 2), health: 0f);
        var second = _rig.AddGum("Gum2", new Vector2(-3, 2), health: 0f);
        _rig.Begin();
        _rig.Frames(10);
        Assert.Equal("deathgum", first.GetComponent<Animator>()!.CurrentState);
        Assert.False(_rig.Surgery.IsBrushing);

        // The falls start one second apart, so the pieces vanish at about 5 and 6 seconds. Between
        // those moments one piece is gone and the other alive, which shows that brushing waits for
        // the last one and not the first.
        first.activatedRigidbody();
        _rig.Seconds(1f);
        second.activatedRigidbody();
        Assert.True(first.Transform.Position.Y < 2f - 1f, "the first piece should be falling");
        Assert.Equal(2f, second.Transform.Position.Y);

        _rig.Seconds(3.9f); // 4.9 s into the first fall
        Assert.True(first.IsAlive);
        _rig.Seconds(0.2f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.False(_rig.Surgery.IsBrushing);
        Assert.False(_rig.Dirt.ActiveSelf);

        _rig.Seconds(1f);
        Assert.False(second.IsAlive);
        _rig.Frames(3);
        Assert.True(_rig.Surgery.IsBrushing);
        Assert.Equal(1, TeethRig.Logged("I AM IN"));
        // Entering the brushing phase swaps the scene over: dirt layer, brush and second bar
        // appear, and the gum bar goes away.
        Assert.True(_rig.Dirt.ActiveSelf);
        Assert.False(_rig.Bar.ActiveSelf);
        Assert.True(_rig.Bar1.ActiveSelf);
        Assert.True(_rig.BrushObject.ActiveSelf);
    }

    [Fact]
    public void Without_gum_pieces_the_first_frame_starts_brushing()
    {
        _rig.Begin();
        _rig.Frames();
        Assert.True(_rig.Surgery.IsBrushing);
        Assert.True(_rig.BrushObject.ActiveSelf);
        Assert.Equal(1, TeethRig.Logged("I AM IN"));
    }
}
