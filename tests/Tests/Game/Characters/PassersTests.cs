/*
 * Runs the real gameplay scene in 0.02 s steps and checks how one walker reacts to the doctor. The
 * test holds the doctor at a near and then a far distance, reading the walker's LookAtIK weight
 * after each, and finally overlaps the two bodies to see them part.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>The town's passers-by in the gameplay scene, met by the doctor.</summary>
public sealed class PassersTests : IDisposable
{
    readonly World _world = new(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_passer_by_turns_to_look_at_the_doctor_close_by_and_away_again_and_is_solid_to_bump_into()
    {
        _world.OpenSceneNow("GamePlay");
        _world.Step(0.02f);
        var walker = _world.ActiveScene.Find("Passers/Walker1")!;
        var doctor = _world.ActiveScene.Find("Doctor")!.Transform;
        var look = walker.GetComponent<LookAtIK>()!;
        void Keep(float seconds, float apart)
        {
            // The walker moves during a step, so the doctor is put back beside it before each one;
            // placed just once, the gap would drift from the value under test.
            for (float t = 0; t < seconds; t += 0.02f)
            {
                // Beside the walker, whichever way it walks.
                doctor.Position = walker.Transform.Position + walker.Transform.Right * apart;
                _world.Step(0.02f);
            }
        }

        Assert.Equal(0f, look.Weight);
        Keep(1f, 2.5f);
        Assert.Equal(1f, look.Weight);
        Keep(1f, 12f);
        Assert.Equal(0f, look.Weight);

        // The doctor put right into the walker is pushed out of it.
        doctor.Position = walker.Transform.Position + walker.Transform.Right * 0.2f;
        _world.Step(0.02f);
        _world.Step(0.02f);
        // Height is left out: the gap across the ground must grow from 0.2 m to over 0.45 m within
        // two steps.
        var d = doctor.Position - walker.Transform.Position;
        Assert.True(new Vector2(d.X, d.Z).Length() > 0.45f, $"the doctor is {new Vector2(d.X, d.Z).Length():0.00} m from the walker's middle");
    }
}
