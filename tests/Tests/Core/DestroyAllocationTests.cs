using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

/// <summary>Wiping specks destroys one object every few frames; the frame that carries the destroy out must not feed the collector.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DestroyAllocationTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Frames_that_destroy_objects_and_components_allocate_nothing()
    {
        var objects = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject($"speck{i}", _world);
            o.AddComponent<MeshRenderer>();
            // A speck keeps more than the one destroyed on its own.
            o.AddComponent<BoxCollider>();
            objects.Add(o);
        }
        _world.Step(1 / 60f);
        // The first destroys size the queues.
        for (int i = 0; i < 4; i++) GameScript.Destroy(objects[i]);
        GameScript.Destroy(objects[4].GetComponent<MeshRenderer>()!);
        _world.Step(1 / 60f);

        int next = 5;
        long bytes = Allocations.Least(() =>
        {
            for (int f = 0; f < 5; f++)
            {
                GameScript.Destroy(objects[next].GetComponent<MeshRenderer>()!);
                GameScript.Destroy(objects[next++]);
                _world.Step(1 / 60f);
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(objects[5].Destroyed);
        Assert.Null(_world.FindByName("speck5"));
    }
}
