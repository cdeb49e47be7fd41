using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// Draws a small shape once with each lit shader variant and in each way the scene draws with it (alone, merged,
/// instanced, see-through, blob shadows, the copy onto the window), one draw a frame, in frames that draw no 3D
/// (the splash, the menus). A software rasteriser compiles a variant's machine code for each such use the first
/// time it draws with it; done here, that no longer lands on the first frame of a level (20 to 30 ms there). The
/// draws go to a tiny target of the same kind as the 3D view's (in Full, to the window before it is cleared), so
/// nothing of them is seen.
/// </summary>
internal sealed unsafe class DrawWarmer : IDisposable
{
    enum Use { Alone, Merged, SeeThrough, Instanced, Shadows, Copy }

    readonly record struct Step(Use Use, bool Textured, int Lamps);

    readonly LitPrograms _lit;
    readonly PrimitiveMeshes _meshes;
    readonly Texture2D _blob;
    readonly Shader _copy;
    readonly List<Step> _steps = new();
    GraphicsQuality? _plannedFor;
    int _next;
    RenderTexture2D _target;
    Texture2D _texture;
    Mesh _merged;
    bool _made;
    readonly Matrix4x4[] _instance = new Matrix4x4[1];

    public DrawWarmer(LitPrograms lit, PrimitiveMeshes meshes, Texture2D blob, Shader copy)
    {
        _lit = lit;
        _meshes = meshes;
        _blob = blob;
        _copy = copy;
    }

    /// <summary>True once every use of the quality last warmed for has been drawn.</summary>
    public bool Done(GraphicsQuality quality) => _plannedFor == quality && _next >= _steps.Count;

    /// <summary>Draws the next use not drawn yet; call before the frame's first clear of the window.</summary>
    public void DrawNext(GraphicsQuality quality)
    {
        if (_plannedFor != quality) Plan(quality);
        if (_next >= _steps.Count) return;
        Make();
        var step = _steps[_next++];
        bool fast = quality == GraphicsQuality.Fast;
        if (fast) Raylib.BeginTextureMode(_target);
        Raylib.BeginMode3D(new Camera3D { Position = new Vector3(0, 0, 3), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Perspective });
        var texture = step.Use == Use.Shadows ? _blob : step.Textured ? _texture : _lit.White;
        var program = _lit.Variant(quality, step.Use is Use.Instanced or Use.Shadows, texture, step.Lamps);
        program.SetSurface(Vector4.One, Vector3.Zero, false, texture);
        var model = Matrix4x4.CreateScale(0.5f);
        ref readonly var cube = ref _meshes.Get(PrimitiveMesh.Cube);
        switch (step.Use)
        {
            case Use.Alone:
                Raylib.DrawMesh(cube, program.Material, model);
                break;
            case Use.SeeThrough:
            case Use.Shadows:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                if (step.Use == Use.Shadows) Instanced(cube, program);
                else Raylib.DrawMesh(cube, program.Material, model);
                Rlgl.EnableDepthMask();
                break;
            case Use.Merged:
                BatchMeshes.BeginDrawing(program.Material);
                Rlgl.EnableVertexArray(_merged.VaoId);
                Rlgl.DrawVertexArrayElements(0, _merged.TriangleCount * 3, null);
                BatchMeshes.EndDrawing();
                break;
            case Use.Instanced:
                Instanced(cube, program);
                break;
        }
        Raylib.EndMode3D();
        if (!fast) return;
        Raylib.EndTextureMode();
        if (step.Use != Use.Copy) return;
        // As the scaled view is put on the window: unblended, through the copy shader; the frame's clear follows.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), new Rectangle(0, 0, 4, 4), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    void Instanced(in Mesh mesh, LitProgram program)
    {
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f));
        // The bottom row carries the copy's colour, as the scene's instanced runs send it.
        m.M41 = m.M42 = m.M43 = m.M44 = 1f;
        _instance[0] = m;
        fixed (Matrix4x4* p = _instance) Raylib.DrawMeshInstanced(mesh, program.Material, p, 1);
    }

    /// <summary>The uses of each variant the scene draws with at this quality (Fast has one variant per lamp count).</summary>
    void Plan(GraphicsQuality quality)
    {
        _steps.Clear();
        _next = 0;
        _plannedFor = quality;
        bool fast = quality == GraphicsQuality.Fast;
        // The commonest first: one lamp and no texture is what a treatment room draws with.
        int[] lamps = fast ? new[] { 1, 0, 2 } : new[] { 0 };
        foreach (int l in lamps)
        {
            foreach (bool textured in new[] { false, true })
                foreach (var use in new[] { Use.Merged, Use.Instanced, Use.Alone, Use.SeeThrough })
                    _steps.Add(new Step(use, textured, l));
            _steps.Add(new Step(Use.Shadows, true, l));
        }
        if (fast) _steps.Add(new Step(Use.Copy, false, 0));
    }

    /// <summary>The target, texture and merged-style mesh the draws use, made on the first draw.</summary>
    void Make()
    {
        if (_made) return;
        _made = true;
        _target = Raylib.LoadRenderTexture(8, 8);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _texture = TextureCache.WithMipmaps(Raylib.GenImageColor(4, 4, Raylib_cs.Color.White));
        // A merged batch carries a colour per vertex, which the primitive shapes do not.
        _merged = new Mesh { VertexCount = 3, TriangleCount = 1 };
        _merged.Vertices = Alloc(new float[] { -0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0, 0.5f, 0 });
        _merged.Normals = Alloc(new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 });
        _merged.TexCoords = Alloc(new float[] { 0, 0, 1, 0, 0.5f, 1 });
        _merged.Colors = Alloc(new byte[] { 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255 });
        _merged.Indices = Alloc(new ushort[] { 0, 1, 2 });
        Raylib.UploadMesh(ref _merged, false);
    }

    // raylib frees mesh arrays with its own allocator, so they are made with it.
    static T* Alloc<T>(T[] data) where T : unmanaged
    {
        uint bytes = (uint)(data.Length * sizeof(T));
        var p = (T*)Raylib.MemAlloc(bytes);
        data.AsSpan().CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    public void Dispose()
    {
        if (!_made) return;
        Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadMesh(_merged);
        _made = false;
    }
}
