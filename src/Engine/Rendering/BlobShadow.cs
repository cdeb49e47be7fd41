using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A soft dark patch on the ground under its object, so that a person or a car stands on the ground rather than
/// floating over it. At the end of each frame, when everything has moved, a ray from a little above the object
/// finds the ground below it on <see cref="GroundLayers"/>; the patch lies there, turned with the object and
/// tilted with the ground, and shrinks as the object rises above it (a jump) until at <see cref="FadeHeight"/> it
/// is gone. The renderer draws all patches of one darkness in a single instanced call.
/// </summary>
public sealed class BlobShadow : Drawable<BlobShadow>
{
    /// <summary>The town's ground and kerbs.</summary>
    public const int DefaultGroundLayers = (1 << 10) | (1 << 15);
    /// <summary>Raised this far off the ground so it never fights the ground's own pixels.</summary>
    public const float Lift = 0.02f;

    /// <summary>Width across the object's X and length along its Z, in world units: a car's is longer than wide.</summary>
    public Vector2 Size = new(0.9f, 0.9f);
    /// <summary>How dark the middle is, 0 to 1.</summary>
    public float Opacity = 0.45f;
    public int GroundLayers = DefaultGroundLayers;
    /// <summary>The ray starts this far above the object's origin, so ground a step up (a kerb) is found too.</summary>
    public float RayStart = 0.5f;
    /// <summary>Height above the ground at which the patch has shrunk away.</summary>
    public float FadeHeight = 1.5f;

    /// <summary>Where the patch lies this frame: a unit square in its XZ plane carried to the ground; valid while <see cref="Placed"/>.</summary>
    public Matrix4x4 GroundMatrix { get; private set; }
    /// <summary>Ground was found close enough below this frame.</summary>
    public bool Placed { get; private set; }

    private protected override RenderList<BlobShadow> ListIn(RenderWorld world) => world.Blobs;

    /// <summary>Finds the ground under the object now and lies down on it.</summary>
    public void Place(PhysicsWorld physics)
    {
        var t = Transform;
        var origin = t.Position;
        var from = origin + new Vector3(0, RayStart, 0);
        bool hit = physics.Raycast(from, -Vector3.UnitY, out var h, RayStart + MathF.Max(0, FadeHeight), GroundLayers, QueryTriggerInteraction.Ignore);
        Placed = Lie(origin, t.Rotation, hit, h.Point, h.Normal, Size, FadeHeight, out var world);
        GroundMatrix = world;
    }

    /// <summary>
    /// The patch for an object at <paramref name="origin"/> turned by <paramref name="rotation"/> over ground met at
    /// <paramref name="point"/> with <paramref name="normal"/>: false when there is no ground, or it lies at or
    /// beyond <paramref name="fadeHeight"/> below the object.
    /// </summary>
    public static bool Lie(Vector3 origin, Quaternion rotation, bool hit, Vector3 point, Vector3 normal, Vector2 size, float fadeHeight, out Matrix4x4 world)
    {
        world = default;
        if (!hit || !(fadeHeight > 0)) return false;
        float height = MathF.Max(0, origin.Y - point.Y);
        float rise = height / fadeHeight;
        if (rise >= 1f) return false;
        // Half the size just before it goes: it reads as the same patch, further away.
        float s = 1f - 0.5f * rise;
        var up = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (up.Y < 0) up = -up;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward -= up * Vector3.Dot(forward, up);
        if (forward.LengthSquared() < 1e-6f)
        {
            // Facing straight up or down: the object's own up, laid on the ground, gives the heading.
            forward = Vector3.Transform(Vector3.UnitY, rotation);
            forward -= up * Vector3.Dot(forward, up);
            if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        }
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        var at = point + up * Lift;
        world = new Matrix4x4(
            right.X * size.X * s, right.Y * size.X * s, right.Z * size.X * s, 0,
            up.X, up.Y, up.Z, 0,
            forward.X * size.Y * s, forward.Y * size.Y * s, forward.Z * size.Y * s, 0,
            at.X, at.Y, at.Z, 1);
        return true;
    }
}
