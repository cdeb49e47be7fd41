using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>The real camera the scene is drawn through. Virtual cameras move it through the camera brain.</summary>
public sealed class Camera : GameScript
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 500f;
    public bool Orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Orthographic: in a window narrower than 16:9 the view grows upwards and downwards so what is seen
    /// across stays what it is at 16:9 (a close-up whose sides matter).</summary>
    public bool KeepWidth;
    /// <summary>Orthographic: in a window taller than wide, the view comes this many times closer, for a close-up that
    /// would otherwise sit small across a narrow window (pictures over it take the same <see cref="Canvas.PortraitZoom"/>).</summary>
    public float PortraitZoom = 1f;
    public Color Background = new(0.55f, 0.72f, 0.85f, 1f);
    /// <summary>Higher draws later (on top), for stacked cameras.</summary>
    public int Depth;
    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int CullingMask = ~0;
    /// <summary>
    /// Per layer (index n = layer n), the distance beyond which that layer's meshes are not drawn; 0, a missing
    /// entry or anything past <see cref="FarClip"/> means the far clip. A scene may list only the first layers.
    /// </summary>
    public float[] LayerCullDistances = Array.Empty<float>();

    /// <summary>Stops drawing <paramref name="layer"/> beyond <paramref name="distance"/> world units (0 for the far clip).</summary>
    public void SetLayerCullDistance(int layer, float distance)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        if (!(distance >= 0) || float.IsInfinity(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "a distance of 0 or more");
        if (LayerCullDistances.Length <= layer) Array.Resize(ref LayerCullDistances, 32);
        LayerCullDistances[layer] = distance;
    }

    /// <summary>The distance at which <paramref name="layer"/> stops being drawn.</summary>
    public float CullDistanceOf(int layer)
    {
        float d = (uint)layer < (uint)LayerCullDistances.Length ? LayerCullDistances[layer] : 0f;
        return d > 0f && d < FarClip ? d : FarClip;
    }

    /// <summary>The enabled camera of <paramref name="w"/> tagged "MainCamera", else its first enabled camera.</summary>
    internal static Camera? MainOf(World w)
    {
        var cached = w.CachedMainCamera;
        if (cached.IsLive() && cached!.IsActiveAndEnabled && cached.SceneObject.Tag == "MainCamera") return cached;
        w.CachedMainCamera = null;
        foreach (var c in w.FindAll<Camera>())
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return w.CachedMainCamera = c;
        foreach (var c in w.FindAll<Camera>())
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Half the orthographic view's height now, <see cref="KeepWidth"/> applied.</summary>
    public float ViewSize => (KeepWidth ? OrthographicSize * WidthFactor(World?.Platform) : OrthographicSize) / TallZoom(World?.Platform);

    float TallZoom(IPlatform? p) => PortraitZoom > 0f && p != null && p.ScreenHeight > p.ScreenWidth ? PortraitZoom : 1f;

    /// <summary>How much taller a view must grow in this window to see as much across as at 16:9 (1 at 16:9 and wider).</summary>
    internal static float WidthFactor(IPlatform? p)
    {
        if (p == null || p.ScreenWidth <= 0 || p.ScreenHeight <= 0) return 1f;
        float aspect = p.ScreenWidth / (float)p.ScreenHeight;
        return aspect >= WideAspect ? 1f : WideAspect / aspect;
    }

    const float WideAspect = 16f / 9f;

    public float Aspect
    {
        get
        {
            var p = World?.Platform;
            return p == null || p.ScreenHeight == 0 ? 16f / 9f : p.ScreenWidth / (float)p.ScreenHeight;
        }
    }

    /// <summary>World-to-view matrix (left-handed view space: the camera looks along +Z).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v) ? v : Matrix4x4.Identity;

    /// <summary>A ray through a screen point (pixels, origin bottom-left), for picking.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var p = World?.Platform;
        float w = p?.ScreenWidth ?? 1280, h = p?.ScreenHeight ?? 720;
        float nx = screen.X / w * 2f - 1f, ny = screen.Y / h * 2f - 1f;
        if (Orthographic)
        {
            var o = Transform.Position + Transform.Right * (nx * ViewSize * (w / h)) + Transform.Up * (ny * ViewSize);
            return (o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = Transform.Forward + Transform.Right * (nx * t * (w / h)) + Transform.Up * (ny * t);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = World?.Platform;
        float w = p?.ScreenWidth ?? 1280, h = p?.ScreenHeight ?? 720;
        var v = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
        {
            float halfH = ViewSize, halfW = ViewSize * (w / h);
            return new Vector3((v.X / halfW + 1f) * 0.5f * w, (v.Y / halfH + 1f) * 0.5f * h, v.Z);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Max(v.Z, 1e-5f);
        return new Vector3((v.X / (z * t * (w / h)) + 1f) * 0.5f * w, (v.Y / (z * t) + 1f) * 0.5f * h, v.Z);
    }
}
