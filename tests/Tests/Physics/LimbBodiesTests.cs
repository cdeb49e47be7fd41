/*
 * Drives LimbBodies through whole world steps: a figure made from a content template stands, its
 * Animator is switched off, and its bones fall under physics until the animator comes back on.
 * Floor places the boxes it can land on or hit, Figure builds the person with its limbs, Run
 * advances time, and Bone reads world positions back. The checks look mainly at where the bones
 * end up, and at which components are switched off during a fall.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Physics;

/// <summary>A figure of the game's own template going limp on a floor, and coming back to life.</summary>
public sealed class LimbBodiesTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The margin of 1e-4 absorbs rounding in the running sum, so Run(0.1f) makes five steps of
    /// 0.02 s and never a sixth.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += 0.02f) _world.Step(0.02f); }

    SceneObject Floor(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Floor", _world) { Layer = 10 };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    (SceneObject figure, Animator animator, LimbBodies limbs) Figure(Vector3 at)
    {
        var figure = _world.Templates.Instantiate("PersonCasual");
        figure.Transform.Position = at;
        var limbs = figure.AddComponent<LimbBodies>();
        return (figure, figure.GetComponent<Animator>()!, limbs);
    }

    Vector3 Bone(Animator a, HumanBone b) => a.GetBoneTransform(b)!.Position;

    [Fact]
    public void Switching_the_animator_off_drops_the_figure_onto_the_floor_and_on_again_stands_it_up_where_it_lay()
    {
        // A box 1 high centred at y -0.5 has its top at y 0, so bone heights below are heights
        // above the floor.
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (figure, animator, limbs) = Figure(Vector3.Zero);
        Run(0.5f);
        // Kept as the height the hips must return to, within 0.05, once the animator is on again.
        float standing = Bone(animator, HumanBone.Hips).Y;
        Assert.InRange(standing, 0.85f, 1.05f);

        animator.Enabled = false;
        Run(3f);
        Assert.True(limbs.Falling);
        // Down, lying on the floor rather than in it or frozen upright.
        Assert.True(Bone(animator, HumanBone.Hips).Y < 0.3f, $"hips at {Bone(animator, HumanBone.Hips)}");
        Assert.True(Bone(animator, HumanBone.Head).Y < 0.4f, $"head at {Bone(animator, HumanBone.Head)}");
        // Bones are taken by number, 0 to 16, so this loop depends on the order of HumanBone.
        for (int b = 0; b < 17; b++) Assert.True(Bone(animator, (HumanBone)b).Y > 0f, $"{(HumanBone)b} under the floor");
        // Knees bend the way knees do.
        var forward = Vector3.Cross(Bone(animator, HumanBone.Chest) - Bone(animator, HumanBone.Hips),
            Bone(animator, HumanBone.LeftUpperArm) - Bone(animator, HumanBone.RightUpperArm));
        foreach (var (hip, knee, foot) in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot) })
        {
            var axis = Vector3.Normalize(Bone(animator, foot) - Bone(animator, hip));
            // Removes the part of forward that runs along the leg, leaving a direction at right
            // angles to it. The dot product below is then how far the knee lies in front of the
            // hip-to-foot line, with 0.02 allowed behind it for a straight leg.
            var front = Vector3.Normalize(forward - axis * Vector3.Dot(forward, axis));
            Assert.True(Vector3.Dot(Bone(animator, knee) - Bone(animator, hip), front) > -0.02f, $"{knee} bent backwards");
        }
        // Still one body: the bones keep their lengths.
        Assert.Equal(0.42f, Vector3.Distance(Bone(animator, HumanBone.LeftUpperLeg), Bone(animator, HumanBone.LeftLowerLeg)), 2);
        // The capsule and the look-at are off while the figure lies limp; both must be back on
        // after it stands up.
        Assert.False(figure.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(figure.GetComponent<LookAtIK>()!.Enabled);
        var lying = Bone(animator, HumanBone.Hips);
        // Stepping a figure that is already lying down must allocate nothing.
        Assert.Equal(0, Allocations.Least(() => Run(0.2f)));
        Run(0.8f);
        Assert.True(Vector3.Distance(lying, Bone(animator, HumanBone.Hips)) < 0.05f, "it comes to rest");

        animator.Enabled = true;
        Run(0.5f);
        Assert.False(limbs.Falling);
        Assert.InRange(Bone(animator, HumanBone.Hips).Y, standing - 0.05f, standing + 0.05f);
        // The root stands at floor height, so the hips' lying position is flattened to y 0 before
        // comparing. The figure must get up where it fell, not where it started.
        Assert.True(Vector3.Distance(new Vector3(lying.X, 0, lying.Z), figure.Transform.Position) < 0.06f, $"stood up at {figure.Transform.Position}, lay at {lying}");
        Assert.True(figure.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(figure.GetComponent<LookAtIK>()!.Enabled);
    }

    [Fact]
    public void A_walker_that_goes_limp_falls_the_way_it_was_going_and_stops_at_a_wall()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Centred at z 2.2 and 0.2 thick, the wall has its near face at z 2.1, the limit that the
        // bones are checked against.
        var wall = Floor(new Vector3(0, 1, 2.2f), new Vector3(4, 2, 0.2f));
        var (figure, animator, limbs) = Figure(Vector3.Zero);
        animator.SetFloat("Forward", 0.5f);
        // Root motion carries the figure itself forward, so it is really moving when the animator
        // goes off.
        animator.ApplyRootMotion = true;
        Run(0.6f);
        float startZ = figure.Transform.Position.Z;
        animator.Enabled = false;
        Run(3f);
        // It kept going forward (+Z) as it fell, and no part went through the wall's face.
        Assert.True(Bone(animator, HumanBone.Hips).Z > startZ + 0.2f, $"hips at {Bone(animator, HumanBone.Hips)}, fell from z {startZ}");
        for (int b = 0; b < 17; b++) Assert.True(Bone(animator, (HumanBone)b).Z < 2.1f, $"{(HumanBone)b} in the wall at {Bone(animator, (HumanBone)b)}, fell from z {startZ}");
        Assert.True(limbs.Falling);
    }

    [Fact]
    public void The_timed_rag_doll_gives_a_boned_figure_limbs_to_fall_with()
    {
        // Fixes the world's random numbers, so that whatever is drawn from them repeats on every
        // run.
        _world.Random.Seed(2);
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var figure = _world.Templates.Instantiate("PersonElder");
        var doll = figure.AddComponent<RagDoll>();
        Run(0.1f);
        // The test adds only the RagDoll; the limbs must be there without the test adding them.
        var limbs = figure.GetComponent<LimbBodies>();
        Assert.NotNull(limbs);
        // Waits out the doll's own time, then leaves 2.5 s for the fall itself.
        Run(doll.time + 2.5f);
        Assert.True(limbs!.Falling);
        Assert.True(figure.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Hips)!.Position.Y < 0.3f);
    }
}
