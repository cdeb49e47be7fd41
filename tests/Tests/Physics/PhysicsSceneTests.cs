/*
 * Writes a ward scene as JSON into a temporary folder, opens it through SceneLibrary and World,
 * and checks what the 3D and 2D physics make of its settings. The constructor must write the file
 * before the test opens the scene, and Dispose removes the folder afterwards.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

/// <summary>Colliders and bodies written in a scene file, as designers set them.</summary>
public sealed class PhysicsSceneTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "cr-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Ward.scene.json"), """
        {
          "format": 1,
          "objects": [
            { "name": "Floor", "scripts": { "BoxCollider": { "Size": [10, 1, 10] } } },
            { "name": "Door", "position": [3, 1, 0], "layer": 5, "tag": "Door",
              "scripts": { "BoxCollider": { "Size": [1, 2, 1], "IsTrigger": true } } },
            { "name": "Doctor", "position": [0, 4, 0],
              "scripts": {
                "CapsuleCollider": { "Radius": 0.4, "Height": 2, "Direction": 1 },
                "Rigidbody": { "Mass": 70, "Constraints": "FreezeRotation, FreezePositionZ" } } },
            { "name": "Tooth", "position": [0, 0, 0], "tag": "Gum", "scripts": { "CircleCollider2D": { "Radius": 0.25 }, "Rigidbody2D": { "GravityScale": 0 } } },
            { "name": "Scraper", "position": [0.25, 0, 0], "tag": "tusor", "scripts": { "BoxCollider2D": { "Size": [0.2, 0.2], "Offset": [0.05, 0] } } }
          ]
        }
        """);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_scene_files_colliders_and_bodies_work_as_written()
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Ward");
        // Two seconds in steps of 0.02 s. The Doctor needs about 0.7 s to fall 2.5 units, so it
        // has landed by then.
        for (int i = 0; i < 100; i++) world.Step(0.02f);

        var doctor = world.FindByName("Doctor")!;
        // Floor top at 0.5 plus half the capsule's height of 2 gives 1.5.
        Assert.Equal(1.5f, doctor.Transform.Position.Y, 2);
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ, doctor.GetComponent<Rigidbody>()!.Constraints);

        // The mask admits layer 5 alone, so the Doctor's capsule around the ray's start plays no
        // part. The Door's near face is at 3 - 0.5 = 2.5.
        Assert.True(world.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 10f, Engine.Physics.LayerBit(5)));
        Assert.Equal("Door", hit.SceneObject!.Tag);
        Assert.Equal(2.5f, hit.Distance, 3);

        // The Scraper's box is centred at 0.25 + 0.05 = 0.3 and spans 0.2 to 0.4, so it overlaps
        // the Tooth's circle, which ends at 0.25.
        Assert.Equal(1, PhysicsWorld2D.Of(world).ContactCount);
        Assert.Same(world.FindByName("Scraper")!.GetComponent<BoxCollider2D>(), world.Physics2D.OverlapPoint(new Vector2(0.38f, 0)));
    }
}
