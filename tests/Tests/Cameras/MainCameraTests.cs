/*
 * Checks that World.MainCamera looks only inside its own world: two live worlds each hold a camera
 * tagged MainCamera, and each must return its own, the first also after the second exists.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Cameras;

public sealed class MainCameraTests
{
    [Fact]
    public void Each_world_finds_its_own_main_camera()
    {
        Camera First(World w)
        {
            var o = new SceneObject("Main Camera", w) { Tag = "MainCamera" };
            return o.AddComponent<Camera>();
        }

        using var a = new World(new NullPlatform());
        var inA = First(a);
        Assert.Same(inA, a.MainCamera);

        // The first world's camera is still alive, but it is not this world's.
        using var b = new World(new NullPlatform());
        var inB = First(b);
        Assert.Same(inB, b.MainCamera);
        Assert.Same(inA, a.MainCamera);
    }
}
