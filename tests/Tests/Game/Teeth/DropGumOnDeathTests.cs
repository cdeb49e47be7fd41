/*
 * Checks that a gum piece falls when its animator enters the death state, and not on other states.
 * Wire links the animator's StateEntered event to the drop component; after that, setting health
 * to zero is enough to start the chain through animation, gravity and removal.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Teeth;

public class DropGumOnDeathTests : IDisposable
{
    readonly TeethRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Leaves the component's gum field unset, so that it has to find the Gum on its own object.
    /// </summary>
    DropGumOnDeath Wire(Gum gum)
    {
        var drop = (DropGumOnDeath)gum.SceneObject.AddComponent(new DropGumOnDeath());
        gum.GetComponent<Animator>()!.StateEntered.AddListener(drop.StateEntered);
        return drop;
    }

    [Fact]
    public void Other_states_leave_the_piece_in_place_and_the_death_state_drops_it()
    {
        var gum = _rig.AddGum("Gum", new Vector2(3, 2));
        Wire(gum);
        _rig.Begin();
        var animator = gum.GetComponent<Animator>()!;
        var body = gum.GetComponent<Rigidbody2D>()!;
        animator.Play("idle");
        _rig.Seconds(1);
        Assert.Equal(0f, body.GravityScale);
        Assert.Equal(2f, gum.Transform.Position.Y, 3);

        // Zero health leads to the death state, which starts the fall. The waits then add up to 3
        // + 1.9 = 4.9 seconds, with the piece still alive, and 5.1 seconds, when it is gone.
        gum.health = 0f;
        _rig.Seconds(3);
        Assert.Equal(1f, body.GravityScale);
        Assert.True(gum.Transform.Position.Y < 0f);

        // Removed five seconds after it started to fall.
        _rig.Seconds(1.9f);
        Assert.True(gum.SceneObject.IsAlive);
        _rig.Seconds(0.2f);
        Assert.False(gum.SceneObject.IsAlive);
    }

    /// <summary>
    /// The gum is already found when the component is added, before the game begins. With health at
    /// zero from the start, a single frame is enough to reach the death state and turn gravity on.
    /// </summary>
    [Fact]
    public void Left_empty_it_drops_the_gum_on_its_own_object()
    {
        var gum = _rig.AddGum("Gum", new Vector2(3, 2), health: 0f);
        var drop = Wire(gum);
        Assert.Same(gum, drop.gum);
        _rig.Begin();
        _rig.Frames();
        Assert.Equal(1f, gum.GetComponent<Rigidbody2D>()!.GravityScale);
    }
}
