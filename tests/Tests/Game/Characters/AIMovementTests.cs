/*
 * Runs the walker script on a small navigation mesh and checks what it passes to the agent and the
 * animator. Follower builds the floor, mesh and figure, and the tests then step the world at 30
 * frames a second. Two distances are kept apart: the agent halts 1 unit from its target, while the
 * walk animation stops within 2.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public class AIMovementTests : IDisposable
{
    readonly World _world = new(new NullPlatform()) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    (AIMovement follow, NavMeshAgent agent, Animator animator) Follower(Transform? target)
    {
        var lot = new SceneObject("Lot", _world) { Layer = 10 };
        // The slab is 0.2 thick and centred at -0.1, which puts its walkable top at height 0. It
        // must exist before the surface that builds the mesh.
        lot.Transform.Position = new Vector3(0, -0.1f, 0);
        lot.AddComponent<BoxCollider>().Size = new Vector3(40, 0.2f, 40);
        new SceneObject("Navigation", _world).AddComponent<NavMeshSurface>();
        var figure = new SceneObject("Walker", _world);
        var animator = figure.AddComponent<Animator>();
        var agent = figure.AddComponent<NavMeshAgent>();
        agent.Speed = 2;
        agent.StoppingDistance = 1;
        var follow = figure.AddComponent<AIMovement>();
        follow.target = target;
        return (follow, agent, animator);
    }

    [Fact]
    public void Without_a_target_it_neither_moves_nor_touches_the_animator()
    {
        var (_, agent, animator) = Follower(null);
        for (int i = 0; i < 30; i++) _world.Step(1 / 30f);
        // The parameter is not even present, which shows that the script did not write a zero to
        // it.
        Assert.False(animator.HasParameter("walk"));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void It_walks_after_the_target_and_keeps_heading_for_it_within_two_units()
    {
        var target = new SceneObject("Doctor", _world).Transform;
        target.Position = new Vector3(6, 0, 0);
        var (_, agent, animator) = Follower(target);

        _world.Step(1 / 30f);
        Assert.Equal(1, animator.GetInteger("walk"));
        Assert.Equal(target.Position, agent.Destination);

        // Five seconds is ample: stopping 1 short of x = 6 means 5 units, or about 2.5 seconds at
        // speed 2.
        for (int i = 0; i < 150; i++) _world.Step(1 / 30f);
        Assert.Equal(0, animator.GetInteger("walk"));
        Assert.InRange(agent.Transform.Position.X, 4.9f, 5.1f); // the agent's stopping distance, not the walk's 2

        // From about (5, 0, 0) this is roughly 1.8 away, between the two distances: the agent gets
        // the new destination but the walk animation stays off.
        target.Position = new Vector3(6, 0, 1.5f);
        _world.Step(1 / 30f);
        Assert.Equal(target.Position, agent.Destination);
        Assert.Equal(0, animator.GetInteger("walk"));
    }
}
