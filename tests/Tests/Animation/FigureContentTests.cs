/*
 * Runs the repository's own figure templates in a world without a real platform and checks how
 * they move, sit, copy and stand on uneven ground. The tests set Animator parameters, step the
 * world with Run and then read the state name and bone heights, so the ranges depend on the
 * content files as well as on the engine. The last test works on a small content folder of its own
 * and asks SceneChecker for its problems.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Animation;

/// <summary>The game's humanoid figure and its motions as the content files make them.</summary>
public class FigureContentTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps 0.02 s at a time. The 1e-4 margin keeps rounding in the summed time from adding a
    /// step: Run(0.1f) takes five, not six.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += 0.02f) _world.Step(0.02f); }

    [Fact]
    public void The_figure_walks_runs_and_sits_by_its_parameters()
    {
        var person = _world.Templates.Instantiate("PersonCasual");
        var a = person.GetComponent<Animator>()!;
        // The index is cast straight to HumanBone, so this relies on the enum running from 0 to
        // BoneCount - 1 without gaps.
        for (int b = 0; b < HumanoidRig.BoneCount; b++) Assert.NotNull(a.GetBoneTransform((HumanBone)b));
        Run(0.1f);
        Assert.Equal("Locomotion", a.CurrentState);

        float Speed(float forward)
        {
            // The first 1.4 s let the blend settle at the new value. The 50 steps after it last
            // one second, so the summed Z motion reads as metres per second.
            a.SetFloat("Forward", forward);
            Run(1.4f);
            float sum = 0;
            for (int i = 0; i < 50; i++) { _world.Step(0.02f); sum += a.DeltaPosition.Z; }
            return sum;
        }
        // Evaluated from left to right, so idle comes last and Forward is back at 0 before the
        // figure is told to sit.
        float walk = Speed(0.5f), run = Speed(1f), idle = Speed(0f);
        Assert.InRange(walk, 1.1f, 1.6f);
        Assert.InRange(run, 3f, 4.5f);
        Assert.InRange(idle, -0.01f, 0.01f);

        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        a.SetInteger("ActionID", 7);
        a.SetBool("Action", true);
        Run(1f);
        Assert.Equal("sit_pose", a.CurrentState);
        Assert.InRange(hips.Position.Y, 0.5f, 0.6f);
        // The test never sets StickToGround itself; it must become true through sitting and false
        // again after standing up.
        Assert.True(a.GetBool("StickToGround"));
        a.SetBool("Action", false);
        Run(1f);
        Assert.Equal("Locomotion", a.CurrentState);
        Assert.False(a.GetBool("StickToGround"));
        Assert.InRange(hips.Position.Y, 0.9f, 1f);
    }

    [Fact]
    public void A_copy_of_a_sitting_figure_stands_up_from_the_same_rest_pose()
    {
        var person = _world.Templates.Instantiate("PersonElder");
        var a = person.GetComponent<Animator>()!;
        a.SetInteger("ActionID", 7);
        a.SetBool("Action", true);
        Run(1f);
        // Copied while the source sits, so the copy's bones start out bent. Its hips reach
        // standing height only if the rest pose is not taken from that sitting pose.
        var copy = _world.Instantiate(person);
        var b = copy.GetComponent<Animator>()!;
        b.SetBool("Action", false);
        Run(1f);
        Assert.Equal("Locomotion", b.CurrentState);
        Assert.InRange(b.GetBoneTransform(HumanBone.Hips)!.LocalPosition.Y, 0.9f, 1f);
        Assert.NotSame(a.GetBoneTransform(HumanBone.Hips), b.GetBoneTransform(HumanBone.Hips));
        Assert.Equal("sit_pose", a.CurrentState);
    }

    [Fact]
    public void The_grounder_stands_a_foot_on_a_step_and_lets_go_when_switched_off()
    {
        var step = new SceneObject("Step", _world);
        // A unit box scaled to 0.15 high and centred at 0.075 has its top at 0.15. It spans x from
        // -0.35 to -0.05, under the left foot only.
        step.Transform.Position = new Vector3(-0.2f, 0.075f, 0);
        step.Transform.LocalScale = new Vector3(0.3f, 0.15f, 1f);
        step.AddComponent<BoxCollider>();
        var person = _world.Templates.Instantiate("Humanoid");
        var a = person.GetComponent<Animator>()!;
        var left = a.GetBoneTransform(HumanBone.LeftFoot)!;
        var right = a.GetBoneTransform(HumanBone.RightFoot)!;
        Run(1f);
        // The two ranges lie 0.15 apart, the height of the step.
        Assert.InRange(left.Position.Y, 0.17f, 0.21f);
        Assert.InRange(right.Position.Y, 0.02f, 0.06f);

        // With no animator posing the legs the grounder bends the same pose each frame, never further.
        a.Enabled = false;
        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        float hipsY = hips.Position.Y;
        Run(0.5f);
        Assert.InRange(left.Position.Y, 0.17f, 0.21f);
        Assert.Equal(hipsY, hips.Position.Y, 3);
        a.Enabled = true;

        // The animator is switched on again first, so it poses the legs and the left foot can
        // return to the height the right foot had.
        person.GetComponent<Grounder>()!.Enabled = false;
        Run(0.2f);
        Assert.InRange(left.Position.Y, 0.02f, 0.06f);
    }

    [Fact]
    public void The_checker_names_a_bone_a_figure_lacks()
    {
        var root = Directory.CreateTempSubdirectory("bones").FullName;
        try
        {
            // The clip moves LeftFoot but the Stump template has only Hips, so the checker must
            // join clip, controller and template to see the gap.
            foreach (var d in new[] { "scenes", "templates", "assets" }) Directory.CreateDirectory(Path.Combine(root, d));
            File.WriteAllText(Path.Combine(root, "assets", "a.assets.json"), """
            { "format": 1, "assets": {
              "AnimationClip": { "kick": { "Bones": [ { "Bone": "LeftFoot", "Rotation": [[0, 0, 0, 0], [1, 40, 0, 0]] } ] } },
              "AnimatorController": { "Kicker": { "States": [ { "Name": "kick", "Clip": "kick" } ] } } } }
            """);
            File.WriteAllText(Path.Combine(root, "templates", "Stump.template.json"), """
            { "format": 1, "name": "Stump", "scripts": { "Animator": { "Controller": "Kicker" } }, "children": [ { "name": "Hips" } ] }
            """);
            var problems = SceneChecker.CheckAll(root);
            Assert.Contains(problems, p => p.Contains("Stump") && p.Contains("LeftFoot ('LeftFoot', moved by clip kick)"));
        }
        finally { Directory.Delete(root, true); }
    }
}
