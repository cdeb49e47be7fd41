using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>The town's people as the content files make them.</summary>
public class TownPeopleTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The small margin absorbs float rounding: sums of 0.02 can end just under the target, which
    /// would add a step. With it, 0.1 s is five steps.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += 0.02f) _world.Step(0.02f); }

    [Fact]
    public void The_idle_people_act_at_once_and_the_receptionist_greets_a_visitor_at_the_counter()
    {
        // Triggers that pin a person tick through the GameManager's update list, so the manager is
        // created before the people.
        new SceneObject("GameManager", _world).AddComponent<GameManager>();
        var people = _world.Templates.Instantiate("TownPeople");
        Run(0.5f);
        Animator Of(string name) => people.Transform.Find(name)!.SceneObject.GetComponent<Animator>()!;
        Assert.Equal("Sleeping", Of("Dozer").CurrentState);
        Assert.Equal("LooksAround", Of("Looker").CurrentState);
        Assert.Equal("Poses", Of("BenchSitter").CurrentState);
        var receptionist = Of("Receptionist");
        Assert.Equal("sit_pose", receptionist.CurrentState);

        var visitor = new SceneObject("Doctor", _world) { Tag = "Player" };
        visitor.Transform.Position = new Vector3(-5.2f, 1f, -14f);
        // Kinematic, so gravity does not move the visitor between the positions the test sets.
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        visitor.AddComponent<SphereCollider>().Radius = 0.3f;
        // Time runs with the visitor still away from the counter, so the next move counts as an
        // arrival.
        Run(0.2f);
        visitor.Transform.Position = new Vector3(-5.2f, 1f, -9.6f);
        Run(0.6f);
        Assert.Equal(2, receptionist.GetInteger("ActionID"));
        Assert.Equal("GTreet", receptionist.CurrentState);
        // Up beside her chair to wave, where the counter does not hide her, and back on the seat afterwards.
        Assert.Equal(people.Transform.Find("ReceptionStand")!.Position, receptionist.Transform.Position);
        Assert.Equal(1f, receptionist.GetComponent<LookAtIK>()!.Weight);
        visitor.Transform.Position = new Vector3(-5.2f, 1f, -14f);
        Run(0.6f);
        Assert.Equal("sit_pose", receptionist.CurrentState);
        Assert.Equal(people.Transform.Find("ReceptionSeat")!.Position, receptionist.Transform.Position);
    }

    [Theory]
    [InlineData(0, DoctorSelection.FirstDoctorName)]
    [InlineData(2, DoctorSelection.SecondDoctorName)]
    public void The_gameplay_doctor_takes_the_chosen_doctors_name(int choice, string name)
    {
        // The choice is stored before the scene opens, so it is in place when the doctor is set
        // up. The two values tested are 0 and 2, not 0 and 1.
        _world.Prefs.SetInt(SaveKeys.DocGender, choice);
        _world.OpenSceneNow("GamePlay");
        Run(0.1f);
        Assert.Equal(name, _world.ActiveScene.Find("Doctor")!.GetComponent<HumanoidBehavior>()!.CharacterName);
    }
}
