/*
 * Checks contact shadows at three levels. The first tests call BlobShadow.Lie directly and read
 * the rows of the matrix it gives. The next one builds colliders and owners in a world, steps it
 * once and looks at where each patch was placed. The last also builds a DrawPlan from the stepped
 * world and checks the order and size of its draw calls. Placement happens during Step, so the
 * world has to be stepped before matrices or plans are read.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Rendering;

/// <summary>Contact shadows: where the patch lies under its owner, and how few calls draw them.</summary>
public sealed class BlobShadowTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// System.Numerics matrices transform row vectors, so rows 1 to 3 are where the patch's own X,
    /// Y and Z axes end up, with their scale, and row 4 is its position. Any number other than 1 to
    /// 3 gives the position.
    /// </summary>
    static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        1 => new(m.M11, m.M12, m.M13),
        2 => new(m.M21, m.M22, m.M23),
        3 => new(m.M31, m.M32, m.M33),
        _ => new(m.M41, m.M42, m.M43),
    };

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // height above the ground, expected scale (0 = no patch)
    [InlineData(0f, 1f)]
    [InlineData(0.75f, 0.75f)]      // half way to the fade height: three quarters of the size
    [InlineData(1.2f, 0.6f)]
    [InlineData(1.5f, 0f)]          // at the fade height it is gone
    [InlineData(-0.1f, 1f)]         // sunk a little into the ground (a foot through a kerb): full size, on the ground
    public void The_patch_lies_on_the_ground_and_shrinks_as_its_owner_rises(float height, float scale)
    {
        var ground = new Vector3(3, 0.12f, -2);
        // The patch is 2 wide and 4 long and the fade height is 1.5. The size falls by half the
        // share of the fade height reached: at 1.2 that share is 0.8, so the scale is 1 - 0.4 =
        // 0.6, giving rows of length 1.2 and 2.4. At 1.5 Lie returns false instead of giving a
        // half-size patch.
        bool placed = BlobShadow.Lie(ground + new Vector3(0, height, 0), Quaternion.Identity, true, ground, Vector3.UnitY, new Vector2(2, 4), 1.5f, out var m);
        Assert.Equal(scale > 0, placed);
        if (!placed) return;
        Near(new Vector3(2 * scale, 0, 0), Row(m, 1));
        // The normal's row keeps length 1 at every height; only width and length shrink.
        Near(Vector3.UnitY, Row(m, 2));
        Near(new Vector3(0, 0, 4 * scale), Row(m, 3));
        // The position follows the ground point, not the owner, raised by Lift.
        Near(ground + new Vector3(0, BlobShadow.Lift, 0), Row(m, 4));
    }

    [Fact]
    public void The_patch_turns_with_its_owner_and_tilts_with_the_ground()
    {
        // A car facing +X on a ramp rising toward +X.
        var normal = Vector3.Normalize(new Vector3(-0.2f, 1, 0));
        BlobShadow.Lie(Vector3.Zero, Rotation.Euler(0, 90, 0), true, Vector3.Zero, normal, new Vector2(2, 4), 1.5f, out var m);
        Near(normal, Row(m, 2));
        var along = Row(m, 3);
        Assert.True(MathF.Abs(Vector3.Dot(along, normal)) < 1e-4f, "the length lies in the ground's plane");
        // The ramp climbs 0.2 for each unit of X, so a length of 4 lying on it covers about 3.92
        // in X; 3.3 leaves some room.
        Assert.True(along.X > 3.3f && along.Y > 0, $"the length points up the ramp toward +X: {along}");
        // For an owner facing +X with Y up, the width axis points toward -Z.
        Near(new Vector3(0, 0, -1), Vector3.Normalize(Row(m, 1)));
        // Not mirrored: the patch's faces still face up.
        Assert.True(m.GetDeterminant() > 0);
    }

    [Fact]
    public void Without_ground_or_with_the_owner_looking_straight_down_there_is_still_a_sound_answer()
    {
        Assert.False(BlobShadow.Lie(Vector3.One, Quaternion.Identity, false, default, default, Vector2.One, 1.5f, out _));
        // A fade height of zero gives no patch, even for an owner exactly on the ground.
        Assert.False(BlobShadow.Lie(Vector3.One, Quaternion.Identity, true, Vector3.One, Vector3.UnitY, Vector2.One, 0f, out _));
        // Pitched by 90 degrees, the owner's forward axis is parallel to the ground's normal and
        // has no direction left within the ground. Normalizing that would give NaN, so the matrix
        // is checked for finite values.
        Assert.True(BlobShadow.Lie(Vector3.Zero, Rotation.Euler(90, 0, 0), true, Vector3.Zero, Vector3.UnitY, Vector2.One, 1.5f, out var m));
        Assert.All(new[] { m.M11, m.M22, m.M33, m.M44 }, v => Assert.True(float.IsFinite(v)));
        Near(Vector3.UnitY, Row(m, 2));
    }

    /// <summary>
    /// The position is the centre of the box, so its top is at.Y plus half of size.Y. It has a
    /// collider but no renderer, so it can serve as ground without adding a draw call.
    /// </summary>
    SceneObject Box(Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject("Box", _world) { Layer = layer };
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }

    BlobShadow Owner(Vector3 at, float opacity = 0.45f)
    {
        var o = new SceneObject("Owner", _world);
        o.Transform.Position = at;
        var b = o.AddComponent<BlobShadow>();
        b.Opacity = opacity;
        return b;
    }

    [Fact]
    public void At_the_end_of_a_frame_each_patch_finds_the_ground_under_its_owner()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 10);                 // pavement, top at 0
        Box(new Vector3(3, 0.05f, 0), new Vector3(1, 0.1f, 20), 15);                // a kerb, top at 0.1
        // This owner stands 2 cm below the kerb's top and still has to get the kerb's surface, not
        // the pavement's.
        var onKerb = Owner(new Vector3(3, 0.08f, 0));
        var walker = Owner(new Vector3(-2, 0, 1));
        // The walker's own body is no ground, nor is a bench on another layer under it.
        walker.SceneObject.AddComponent<CapsuleCollider>();
        walker.SceneObject.Layer = 16;
        Box(new Vector3(-2, 0.2f, 1), new Vector3(1, 0.1f, 1), 11);
        // The pavement reaches only from -10 to 10 in X, so there is nothing under this owner.
        var overTheEdge = Owner(new Vector3(30, 0, 0));

        _world.Step(1 / 60f);

        Assert.True(onKerb.Placed);
        Assert.Equal(0.1f + BlobShadow.Lift, onKerb.GroundMatrix.M42, 3);
        Assert.True(walker.Placed);
        Assert.Equal(BlobShadow.Lift, walker.GroundMatrix.M42, 3);
        Assert.False(overTheEdge.Placed);

        // Placement is worked out again on each step, so a patch that was placed must be dropped
        // once its owner is far above the ground.
        walker.Transform.Position = new Vector3(-2, 5, 1);
        _world.Step(1 / 60f);
        Assert.False(walker.Placed);
    }

    [Fact]
    public void Patches_in_view_go_out_in_one_blended_call_per_darkness_after_the_opaque_ones()
    {
        var camera = new SceneObject("Main Camera", _world) { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2, -5);
        Box(new Vector3(0, -0.5f, 10), new Vector3(60, 1, 60), 10);
        for (int i = 0; i < 5; i++) Owner(new Vector3(i - 2, 0, 4));
        Owner(new Vector3(0, 0, 6), opacity: 0.6f);
        Owner(new Vector3(1, 0, 6), opacity: 0.6f);
        Owner(new Vector3(0, 0, -20));                          // behind the camera
        var opaque = new SceneObject("Post", _world);
        opaque.Transform.Position = new Vector3(0, 1, 5);
        opaque.AddComponent<MeshRenderer>();
        var glass = new SceneObject("Glass", _world);
        glass.Transform.Position = new Vector3(0, 1, 8);
        // Half alpha makes this renderer a blended one, unlike the post.
        glass.AddComponent<MeshRenderer>().Color = new Color(1, 1, 1, 0.5f);

        _world.Step(1 / 60f);
        var plan = new DrawPlan();
        plan.Build(RenderWorld.Of(_world), camera, 16f / 9f);

        var kinds = new List<DrawKind>();
        var counts = new List<int>();
        foreach (var c in plan.Commands) { kinds.Add(c.Kind); counts.Add(c.Count); }
        // The post comes first, then the five patches at 0.45, the two at 0.6, and the glass. The
        // glass is farther away than the patches but is still drawn after them.
        Assert.Equal(new[] { DrawKind.Single, DrawKind.Shadows, DrawKind.Shadows, DrawKind.Single }, kinds);
        Assert.Equal(new[] { 1, 5, 2, 1 }, counts);
        Assert.True(plan.Commands[1].Transparent && plan.Commands[2].Transparent);
        // Eight owners were made; the one behind the camera is left out.
        Assert.Equal(7, plan.ShadowsDrawn);
    }
}
