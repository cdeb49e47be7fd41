using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>
/// Each level's patient as the gameplay scene builds it, once its case pose has settled: the close-ups' wounds,
/// hair and tools were laid out for a face at one place and a forearm held out at another, so a figure that sits
/// a little differently would put them beside the patient, or the patient into the bed.
/// </summary>
public sealed class PatientFigureTests : IDisposable
{
    static readonly Vector3 FaceCentre = new(0, 1.4f, 0);
    const float MattressTop = 0.6f, BedFront = -0.25f, LimbRadius = 0.07f;

    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    Transform Level(int level, float seconds)
    {
        _world.OpenSceneNow("GamePlay");
        // The activity manager opens the saved level first; this one is switched on after it.
        _world.Step(0.02f);
        var root = _world.ActiveScene.Find($"Activities/Level{level}")!;
        root.SetActive(true);
        for (float t = 0; t < seconds; t += 0.02f) _world.Step(0.02f);
        _level = root.Transform.Position;
        return root.Transform;
    }

    // A level stands where its room is (the house call's in the patient's house): places are taken from its origin.
    Vector3 _level;
    Vector3 At(Transform root, string path) => root.Find(path)!.Position - _level;

    [Theory]
    [InlineData(1, Actions.sit_pose, null)]
    [InlineData(2, Actions.sit_Question, "ArmArea")]
    [InlineData(3, Actions.sit_pose, null)]
    [InlineData(4, Actions.sit_pose, null)]
    [InlineData(5, Actions.sit_pose, null)]
    [InlineData(6, Actions.sit_pose, null)]
    [InlineData(7, Actions.sit_pose, null)]
    [InlineData(8, Actions.sit_Question, "ElbowArea")]
    [InlineData(9, Actions.sit_pose, null)]
    [InlineData(10, Actions.sit_pose, null)]
    public void The_patient_sits_its_case_with_the_face_and_arm_where_the_treatment_works(int level, Actions pose, string? armArea)
    {
        var root = Level(level, 1.5f);
        var patient = root.Find("Patient")!;
        var who = patient.SceneObject.GetComponent<HumanoidBehavior>()!;
        Assert.NotEqual("", who.CharacterName);
        Assert.Equal(pose, who.ActionPerforming);
        Assert.True(Vector3.Distance(FaceCentre, At(patient, "CloseUp/Head/Skull")) < 0.005f, $"face at {At(patient, "CloseUp/Head/Skull")}");

        // Seated on the mattress, not in it, with the shins hanging clear of the bed's front.
        const string L = "Hips/LeftUpLeg", R = "Hips/RightUpLeg";
        foreach (var hip in new[] { L, R })
        {
            Assert.InRange(At(patient, hip).Y - LimbRadius, MattressTop - 0.01f, MattressTop + 0.03f);
            var knee = At(patient, hip + (hip == L ? "/LeftLeg" : "/RightLeg"));
            Assert.True(knee.Z < BedFront - LimbRadius, $"knee at {knee}");
        }

        if (armArea == null) return;
        // The hurt forearm lies level through the area the tools look for.
        const string Arm = "Hips/Spine/Chest/LeftShoulder/LeftArm/LeftForeArm";
        var elbow = At(patient, Arm);
        var wrist = At(patient, Arm + "/LeftHand");
        var area = At(root, armArea);
        Assert.True(MathF.Abs(elbow.Y - wrist.Y) < 0.01f, $"forearm {elbow} to {wrist}");
        var along = Vector3.Normalize(wrist - elbow);
        var off = area - elbow;
        float fromAxis = (off - along * Vector3.Dot(off, along)).Length();
        Assert.True(fromAxis < 0.08f, $"{armArea} {fromAxis:0.000} m off the forearm");
        Assert.InRange(Vector3.Dot(off, along), 0f, Vector3.Distance(elbow, wrist));
    }
}
