/*
 * Checks the small scripts that act on an animator: the sitting pose, the rag doll's timed release
 * and the state behaviour that sets a bool. Random draws are seeded so that a run repeats. The
 * last two tests write asset files to a temporary folder, load them through AssetLibrary, and read
 * either the resulting controller or the list of problems.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public class AnimationScriptTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows sit on both edges: 1 and 12 are kept, 0 and 13 are replaced. Pose 12 can only be
    /// chosen by design, as the draw ends at 11.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(13, false)]
    [InlineData(20, false)]
    public void A_pose_from_1_to_12_stays_and_any_other_draws_1_to_11(int designed, bool kept)
    {
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            _world.Random.Seed(seed);
            var figure = new SceneObject("Sitter", _world);
            var animator = figure.AddComponent<Animator>();
            var p = figure.AddComponent<poses>();
            // Set before the first step, because that step is where the script keeps or replaces
            // the pose and hands it to the animator.
            p.pose = designed;
            _world.Step(0.02f);
            Assert.Equal(p.pose, animator.GetInteger("pose"));
            if (kept) Assert.Equal(designed, p.pose);
            else Assert.InRange(p.pose, 1, 11);
            drawn.Add(p.pose);
        }
        // More than five different poses out of eleven in forty seeds rules out a draw stuck on
        // one value or a narrow range.
        if (!kept) Assert.True(drawn.Count > 5, "the draw should spread over the poses");
    }

    [Fact]
    public void The_rag_doll_lets_go_of_the_animator_once_its_drawn_moment_has_passed()
    {
        _world.Random.Seed(4);
        var figure = new SceneObject("Faint", _world);
        var animator = figure.AddComponent<Animator>();
        var doll = figure.AddComponent<RagDoll>();
        _world.Step(0.05f);
        Assert.InRange(doll.time, 1f, 4f);
        // Runs only while one more step of 0.05 would not take the counter past the drawn time, so
        // the animator must still be on after each of these steps.
        while (doll.counter + 0.05f <= doll.time) { _world.Step(0.05f); Assert.True(animator.Enabled); }
        // This step carries the counter past the drawn time, and the next leaves room for a check
        // made before the counter is raised.
        _world.Step(0.05f);
        _world.Step(0.05f);
        Assert.False(animator.Enabled);
        // Switched on again by hand, it is switched off by the next step: the script keeps
        // applying the release, not just once.
        animator.Enabled = true;
        _world.Step(0.05f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void The_state_bool_takes_its_enter_update_and_exit_values_from_an_asset()
    {
        var dir = Directory.CreateTempSubdirectory("state-bool").FullName;
        try
        {
            // The sit state's behaviour writes true on entering, false on each update and true on
            // leaving, so the value read later tells which of the three wrote last.
            File.WriteAllText(Path.Combine(dir, "sit.assets.json"), """
            { "format": 1, "assets": {
              "AnimationClip": { "still": { "Length": 1, "Loop": true, "Bones": [ { "Bone": "Hips", "Rotation": [[0, 0, 0, 0]] } ] } },
              "AnimatorController": { "Bench": { "DefaultState": "stand",
                "Transitions": [ { "From": "*", "To": "sit", "Parameter": "Sit", "Test": "If" }, { "From": "*", "To": "stand", "Parameter": "Sit", "Test": "IfNot" } ],
                "States": [
                  { "Name": "stand", "Clip": "still" },
                  { "Name": "sit", "Clip": "still", "Behaviours": [
                    { "m_AnimatorSetBool": { "BoolString": "Glued", "BoolEnterValue": true, "BoolUpdate": false, "BoolExitValue": true } } ] } ] } } } }
            """);
            var lib = new AssetLibrary(dir);
            // Checked first, so that a mistake in the JSON fails here with its message and not as
            // a missing controller.
            Assert.Empty(lib.Problems);
            var a = new SceneObject("Sitter", _world).AddComponent<Animator>();
            a.Controller = lib.Get<AnimatorController>("Bench");
            _world.Step(0.02f);
            a.SetBool("Sit", true);
            a.SetBool("Glued", false);
            _world.Step(0.02f);
            // Entered this frame, then updated in the same step.
            Assert.Equal("sit", a.CurrentState);
            Assert.False(a.GetBool("Glued"));
            // Raised by hand to show that the update value is written again on a later frame, not
            // only on the frame of entry.
            a.SetBool("Glued", true);
            _world.Step(0.02f);
            Assert.False(a.GetBool("Glued"));
            a.SetBool("Sit", false);
            _world.Step(0.02f);
            Assert.Equal("stand", a.CurrentState);
            // Leaving writes true, and no update of the sit state follows to clear it.
            Assert.True(a.GetBool("Glued"));

            // With no BoolString given, the behaviour writes to StickToGround.
            var entered = new m_AnimatorSetBool { BoolEnterValue = true };
            entered.OnStateEnter(a, "sit", 0);
            Assert.True(a.GetBool("StickToGround"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Clip_keys_out_of_order_or_on_an_unknown_bone_are_reported_with_the_asset()
    {
        var dir = Directory.CreateTempSubdirectory("bad-clip").FullName;
        try
        {
            // One fault per clip: in "late" the key at index 2 has time 0.4 after 0.5, "tail"
            // names a bone the skeleton lacks, and "short" gives a root key three numbers instead
            // of five.
            File.WriteAllText(Path.Combine(dir, "bad.assets.json"), """
            { "format": 1, "assets": { "AnimationClip": {
              "late": { "Bones": [ { "Bone": "Head", "Rotation": [[0, 0, 0, 0], [0.5, 10, 0, 0], [0.4, 0, 0, 0]] } ] },
              "tail": { "Bones": [ { "Bone": "Tail", "Rotation": [[0, 0, 0, 0]] } ] },
              "short": { "Root": [[0, 0, 0]] } } } }
            """);
            var problems = new AssetLibrary(dir).Problems;
            Assert.Contains(problems, p => p.Contains("'late'") && p.Contains("Head.Rotation[2]") && p.Contains("does not come after"));
            Assert.Contains(problems, p => p.Contains("'tail'") && p.Contains("Hips"));
            Assert.Contains(problems, p => p.Contains("'short'") && p.Contains("[time, x, y, z, yaw]"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
