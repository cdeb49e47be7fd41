using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Backend;

/// <summary>
/// Draws the world's sprite renderers as blended, unlit quads inside the 3D pass, lower sorting order first,
/// then far to near, and then the particles of every playing effect. Drawn shapes become small anti-aliased textures, made once per sprite.
/// </summary>
internal sealed unsafe class SpriteDrawer : IDisposable
{
    const int ShapeSize = 128;
    readonly TextureCache _textures;
    readonly List<Texture2D> _made = new();
    float[] _keys = new float[32];
    int[] _items = new int[32];

    sealed class ShapeTexture { public Texture2D Texture; }

    public SpriteDrawer(TextureCache textures)
    {
        _textures = textures;
        // Made with the window, not on the first particle: that frame would build and upload it mid-play.
        _softDot = MakeShape(new Sprite("particle", SpriteShape.Circle));
    }

    public void Draw(World world, RenderWorld rw, Vector3 camPos, Quaternion camRot, int mask)
    {
        var sprites = rw.Sprites.AsSpan();
        int n = 0;
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            if ((mask & (1 << (s.SceneObject.Layer & 31))) == 0 || s.Color.a <= 0.002f) continue;
            if (n == _keys.Length) { Array.Resize(ref _keys, n * 2); Array.Resize(ref _items, n * 2); }
            // Sorting order dominates; within it the farthest draws first.
            _keys[n] = s.SortingOrder * 1e7f - MathF.Min(Vector3.Distance(s.Transform.Position, camPos), 9e6f);
            _items[n++] = i;
        }
        var effects = world.GetSystem<EffectsWorld>();
        if (n == 0 && (effects == null || effects.Particles.Count == 0)) return;
        // Sorting nothing would still make the runtime's sort helper on the first particle frame.
        if (n > 1) Array.Sort(_keys, _items, 0, n);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int k = 0; k < n; k++) DrawOne(sprites[_items[k]], camRot);
        if (effects != null) DrawParticles(effects, camRot, mask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every live particle as a soft round dot facing the camera. They are small and many, so they are not sorted.</summary>
    void DrawParticles(EffectsWorld effects, Quaternion camRot, int mask)
    {
        var list = effects.Particles.AsSpan();
        if (list.Length == 0) return;
        var right = RenderMath.ToRightHanded(Vector3.Transform(Vector3.UnitX, camRot));
        var up = RenderMath.ToRightHanded(Vector3.Transform(Vector3.UnitY, camRot));
        Rlgl.SetTexture(_softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < list.Length; e++)
        {
            var fx = list[e];
            if ((mask & (1 << (fx.SceneObject.Layer & 31))) == 0) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.Color.a <= 0.004f || p.Size <= 0) continue;
                var c = SceneRenderer.ToRaylib(p.Color);
                var at = RenderMath.ToRightHanded(p.Position);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                // Counter-clockwise as the camera sees it.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); V(at - r - u);
                Rlgl.TexCoord2f(1, 1); V(at + r - u);
                Rlgl.TexCoord2f(1, 0); V(at + r + u);
                Rlgl.TexCoord2f(0, 0); V(at - r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>A round dot with a soft edge, for particles.</summary>
    readonly Texture2D _softDot;

    void DrawOne(SpriteRenderer s, Quaternion camRot)
    {
        var t = s.Transform;
        Matrix4x4 m;
        if (s.Billboard)
        {
            var scale = t.LossyScale;
            m = RenderMath.Billboard(t.Position, new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y), camRot);
        }
        else m = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f) * t.WorldMatrix;

        var tex = TextureOf(s.Sprite);
        var c = SceneRenderer.ToRaylib(s.Color);
        float u0 = s.FlipX ? 1 : 0, u1 = s.FlipX ? 0 : 1, v0 = s.FlipY ? 1 : 0, v1 = s.FlipY ? 0 : 1;
        var bl = RenderMath.ToRightHanded(Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), m));
        var br = RenderMath.ToRightHanded(Vector3.Transform(new Vector3(0.5f, -0.5f, 0), m));
        var tr = RenderMath.ToRightHanded(Vector3.Transform(new Vector3(0.5f, 0.5f, 0), m));
        var tl = RenderMath.ToRightHanded(Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), m));

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Seen from the front (looking along +Z in the engine) +X is to the right.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    Texture2D TextureOf(Sprite? sprite)
    {
        if (sprite == null) return _textures.White;
        if (sprite.Texture is { Length: > 0 } name)
        {
            var p = name.Replace('\\', '/');
            return _textures.Get(p.StartsWith("textures/", StringComparison.OrdinalIgnoreCase) ? p[9..] : p);
        }
        if (sprite.Shape == SpriteShape.Rect) return _textures.White;
        if (sprite.Handle is ShapeTexture st) return st.Texture;
        var tex = MakeShape(sprite);
        sprite.Handle = new ShapeTexture { Texture = tex };
        return tex;
    }

    Texture2D MakeShape(Sprite sprite)
    {
        var img = Raylib.GenImageColor(ShapeSize, ShapeSize, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        float half = ShapeSize * 0.5f;
        float corner = Math.Clamp(sprite.CornerRadius / 100f * ShapeSize, 0, half);
        for (int y = 0; y < ShapeSize; y++)
            for (int x = 0; x < ShapeSize; x++)
            {
                // Signed distance to the shape's edge in pixels: negative inside; a one-pixel ramp smooths the edge.
                float fx = x + 0.5f - half, fy = y + 0.5f - half;
                float d = sprite.Shape switch
                {
                    SpriteShape.Circle or SpriteShape.Icon => MathF.Sqrt(fx * fx + fy * fy) - half,
                    SpriteShape.Ring => MathF.Abs(MathF.Sqrt(fx * fx + fy * fy) - half * (1 - Math.Clamp(sprite.Thickness, 0.01f, 1f) * 0.5f)) - half * Math.Clamp(sprite.Thickness, 0.01f, 1f) * 0.5f,
                    SpriteShape.Blob => RoundBox(fx, fy, half, half * 0.999f),
                    SpriteShape.RoundedRect => RoundBox(fx, fy, half, corner),
                    SpriteShape.Triangle => Triangle(fx, fy, half),
                    _ => -1,
                };
                byte a = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255);
                px[y * ShapeSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a);
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Without clamping, filtering at one edge would pick up the opposite edge (a line over a triangle's apex).
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _made.Add(tex);
        return tex;
    }

    static float RoundBox(float x, float y, float half, float r)
    {
        float qx = MathF.Abs(x) - (half - r), qy = MathF.Abs(y) - (half - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // Apex at the top of the image, base along the bottom.
    static float Triangle(float x, float y, float half)
    {
        float edge = (2 * MathF.Abs(x) - (y + half)) / MathF.Sqrt(5f);
        return MathF.Max(edge, y - half);
    }

    public void Dispose()
    {
        foreach (var t in _made) Raylib.UnloadTexture(t);
        _made.Clear();
    }
}
