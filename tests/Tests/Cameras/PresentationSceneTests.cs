/*
 * Writes a small content folder to disk, an animator controller in an asset file and a ward scene
 * that uses it, then takes it through checking, loading and playing in one test. SceneChecker must
 * report nothing before a World opens the same scene through a SceneLibrary on that folder. The
 * first step lets the virtual camera go live, set the lens and fire the wired hook; animation,
 * effect and sound are then started by hand. The expected numbers come from the JSON in the
 * constructor, so the two must change together.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Cameras;

/// <summary>Cameras, an animator, an effect and a sound written as scene data, as designers write them.</summary>
public sealed class PresentationSceneTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("presentation-scene").FullName;

    public PresentationSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        File.WriteAllText(Path.Combine(_root, "assets", "kid.assets.json"), """
        { "format": 1, "assets": { "AnimatorController": { "Kid": {
          "DefaultState": "idle",
          "States": [
            { "Name": "idle", "Loop": true, "Length": 1 },
            { "Name": "kidsad", "Length": 0.5, "Tracks": [
              { "Path": "Body", "Property": "LocalPosition", "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [0, -0.5, 0] } ] } ] }
          ] } } } }
        """);
        // The trailing commas near the end are not strict JSON; both checker and loader must
        // accept them.
        File.WriteAllText(Path.Combine(_root, "scenes", "Ward.scene.json"), """
        {
          "format": 1,
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "scripts": {
              "Camera": {},
              "CameraBrain": {
                "DefaultBlend": { "Style": "Custom", "Duration": 1, "Curve": { "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": 1, "InTangent": 1 } ] } },
                "CameraActivated": [ { "to": "Marker", "call": "SceneObject.SetActive", "arg": false } ] } } },
            { "name": "Marker" },
            { "name": "Kid", "position": [0, 0, 4], "scripts": { "Animator": { "Controller": "Kid" } },
              "children": [ { "name": "Body", "scripts": { "MeshRenderer": { "Mesh": "Sphere" } } } ] },
            { "name": "Wide", "position": [0, 1, 0], "scripts": { "VirtualCamera": { "Priority": 10, "FieldOfView": 50, "LookAt": "Kid" } } },
            { "name": "Spray", "scripts": {
              "ParticleEffect": { "StartColor": "#66ccff", "Rate": 40, "PlayOnAwake": false, "Seed": 5 },
              "AudioSource": { "Clip": "spray", "Loop": true, "Volume": 0.5 } } },
          ],
        }
        """);
    }

    public void Dispose()
    {
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_scene_checks_clean_loads_and_plays()
    {
        Assert.Empty(SceneChecker.CheckScene("Ward", _root));
        using var world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        // The name is given in lower case although the file is Ward.scene.json, so the scene must
        // be found whatever the case.
        world.OpenSceneNow("ward");
        world.Step(0.1f);

        var brain = world.FindFirst<CameraBrain>()!;
        Assert.Equal(CameraBlendStyle.Custom, brain.DefaultBlend.Style);
        Assert.Equal("Wide", brain.ActiveVirtualCamera!.Name);
        Assert.Equal(50f, world.FindFirst<Camera>()!.FieldOfView);
        // Marker is in the scene, but Wide going live ran the CameraActivated hook, which switched
        // it off, and FindByName does not return it once inactive.
        Assert.Null(world.FindByName("Marker"));

        var kid = world.FindFirst<Animator>()!;
        Assert.Equal("idle", kid.CurrentState);
        kid.Play("kidsad");
        var spray = world.FindFirst<ParticleEffect>()!;
        var sound = spray.GetComponent<AudioSource>()!;
        // The clip name in the scene must resolve to the very instance the sound bank hands out,
        // not to an equal copy.
        Assert.Same(SoundBank.Get("spray"), sound.Clip);
        spray.Play();
        sound.Play();
        // Five steps of 0.1 make 0.5 seconds. That reaches the last key of "kidsad", at -0.5, and
        // at 40 particles a second it gives 20.
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(-0.5f, kid.GetBoneTransform("Body")!.LocalPosition.Y, 3);
        Assert.Equal(20, spray.ParticleCount);
        // The green part of #66ccff is cc, and 204 / 255 = 0.8.
        Assert.Equal(0.8f, spray.Particles[0].Color.g, 2);
    }
}
