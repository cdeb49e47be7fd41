using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Backend;

/// <summary>
/// Draws the 3D world through the main camera as the frame's <see cref="DrawPlan"/> says: static batches,
/// opaque meshes (runs of one shape and look instanced, each copy in its own colour), transparent ones back to front, then sprites and
/// particles blended. The engine's left-handed world is mirrored into raylib's right-handed one here.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly EColor NoCameraBackground = new(0.12f, 0.13f, 0.16f, 1f);

    readonly PrimitiveMeshes _meshes = new();
    readonly TextureCache _textures;
    readonly LitPrograms _lit;
    readonly FrameLighting _lighting = new();
    readonly DrawPlan _plan = new();
    readonly List<BatchMeshes> _uploaded = new();
    readonly BatchMeshes.Scratch _scratch = new();
    Matrix4x4[] _instances = new Matrix4x4[64];
    readonly Texture2D _blob;
    readonly Shader _copy;
    readonly DrawWarmer _warmer;
    long _frames;
    readonly GlFlush _flush = new();
    // The engine's shadow matrix carries a unit square; the plane mesh is 10 across.
    static readonly Matrix4x4 BlobScale = Matrix4x4.CreateScale(0.1f, 1f, 0.1f);
    readonly Random _shake = new(7);
    bool _warnedNoCamera;
    RenderWorld? _lastWorld;

    public SpriteDrawer Sprites { get; }

    /// <summary>Enabled mesh renderers in the last frame's world.</summary>
    public int MeshesInScene { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int DrawnMeshes { get; private set; }
    /// <summary>Mesh draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent to be drawn in the last frame (a software renderer pays for each on the main thread).</summary>
    public int Triangles { get; private set; }
    int _triangles, _lastTriangles;

    /// <summary>The look to draw with; edge smoothing is the window's and not changed here.</summary>
    public GraphicsQuality Quality = GraphicsQuality.Full;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _lit = new LitPrograms(textures.White);
        Sprites = new SpriteDrawer(textures);
        // Dark in the middle, fading to nothing at the rim.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
        _copy = Raylib.LoadShaderFromMemory(null, Shaders.CopyFragment);
        _warmer = new DrawWarmer(_lit, _meshes, _blob, _copy);
    }

    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at in Fast before it is scaled up to fill the
    /// window (the UI stays sharp on top): a software rasteriser's cost follows the pixels it shades.
    /// </summary>
    public float FastScale = FastScaleDefault;
    public const float FastScaleDefault = 0.75f;

    RenderTexture2D _target;
    bool _hasTarget;

    /// <summary>Share of the window's size the last frame's 3D was drawn at.</summary>
    public float DrawScale { get; private set; } = 1f;

    /// <summary>Clears to the camera's background and draws the world, in Fast into a smaller target scaled up to the window.</summary>
    public void Draw(World world, float vibrationLeft)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        _frames++;
        float scale = Quality == GraphicsQuality.Fast ? Math.Clamp(FastScale, 0.25f, 1f) : 1f;
        int tw = Math.Max(1, (int)MathF.Round(sw * scale)), th = Math.Max(1, (int)MathF.Round(sh * scale));
        // A screen with nothing 3D (the menus) gains nothing from the smaller target and would pay for its copy.
        bool no3D = world.MainCamera == null || RenderWorld.Of(world).Meshes.Count == 0;
        float cover = world.GetSystem<UISystem>()?.CoverOpacity ?? 0f;
        if (world.IsActivatingScene || !no3D && cover >= 0.999f)
        {
            // The scene's target is made behind the cover, not in its first drawn frame.
            if (!no3D && (tw != sw || th != sh)) EnsureTarget(tw, th);
            _targetHolds = false;
            DrawWaking(world, start);
            return;
        }
        DrawScale = 1f;
        if (tw == sw && th == sh || no3D)
        {
            ReleaseTarget();
            // A frame with nothing 3D has time to spare (the start-up frame has none).
            if (no3D && _frames > 2 && !_warmer.Done(Quality)) _warmer.DrawNext(Quality);
            DrawWorld(world, vibrationLeft, sw, sh);
            return;
        }
        EnsureTarget(tw, th);
        DrawScale = tw / (float)sw;
        if (_targetHolds && cover >= HiddenAbove)
        {
            // Under a cover that hides nearly all of it (a loading panel), the last frame's view is shown again
            // rather than drawn anew: what moves under it cannot be told through it.
            var rw = BeginFrame(world);
            MergeAhead(rw.Statics, AheadBudgetMs);
        }
        else
        {
            Raylib.BeginTextureMode(_target);
            DrawWorld(world, vibrationLeft, sw, sh);
            Raylib.EndTextureMode();
            _targetHolds = true;
        }
        // The target's alpha is not coverage (what is see-through left it below 1), so it is copied, not blended;
        // it covers the whole window, which needs no clearing first.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// While a new scene wakes, the old scene's last UI frame (its loading cover) stays on top, and while the UI covers
    /// the whole window (a fade's black): the scene under it is not drawn, and the frame's time goes to merging its
    /// scenery instead, so its first drawn frame does not merge everything in view at once. A scene's first frame of
    /// scripts comes just after it wakes, under its fade, and so does not meet its first drawing in one frame.
    /// </summary>
    void DrawWaking(World world, long frameStart)
    {
        var rw = BeginFrame(world);
        // A batch merged while scenery is still joining would be merged again once it is whole.
        if (rw.Statics.Pending == 0) MergeAhead(rw.Statics, WakingBudgetMs, frameStart);
    }

    /// <summary>Clears to the camera's background, resets the counts and lets go of what the world no longer uses.</summary>
    RenderWorld BeginFrame(World world)
    {
        Raylib.ClearBackground(ToRaylib(world.MainCamera?.Background ?? NoCameraBackground));
        DrawnMeshes = DrawCalls = Triangles = _triangles = 0;
        var rw = RenderWorld.Of(world);
        if (!ReferenceEquals(rw, _lastWorld)) ReleaseAll();
        _lastWorld = rw;
        ReleaseRetired(rw.Statics);
        MeshesInScene = rw.Meshes.Count;
        ReserveInstances(rw.Meshes.Count);
        return rw;
    }

    /// <summary>Room for every mesh at once, so a run that grows as things come into view never grows the array mid-play.</summary>
    void ReserveInstances(int meshes)
    {
        if (_instances.Length < meshes) Array.Resize(ref _instances, (int)BitOperations.RoundUpToPowerOf2((uint)meshes));
    }

    /// <summary>Cover opacity from which the scaled view is not drawn anew (the loading panel is 0.95).</summary>
    const float HiddenAbove = 0.94f;
    // The target holds the last drawn frame's view of this scene (no frame was left out since).
    bool _targetHolds;

    void EnsureTarget(int tw, int th)
    {
        if (_hasTarget && _target.Texture.Width == tw && _target.Texture.Height == th) return;
        ReleaseTarget();
        _target = Raylib.LoadRenderTexture(tw, th);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Repeating would blend the far edge's pixels into the near one.
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }

    void ReleaseTarget()
    {
        _targetHolds = false;
        if (!_hasTarget) return;
        Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    void DrawWorld(World world, float vibrationLeft, int sw, int sh)
    {
        var cam = world.MainCamera;
        var rw = BeginFrame(world);
        if (cam == null)
        {
            if (!_warnedNoCamera) Log.Warning("no enabled camera in the scene: nothing 3D is drawn");
            _warnedNoCamera = true;
            return;
        }
        _warnedNoCamera = false;
        var camT = cam.Transform;
        var camPos = camT.Position;
        var camRot = camT.Rotation;
        if (vibrationLeft > 0)
        {
            // A short, fading shake stands in for the phone's buzz.
            float a = 0.04f * (vibrationLeft / RaylibPlatform.VibrationSeconds);
            camPos += Vector3.Transform(new Vector3((float)(_shake.NextDouble() * 2 - 1) * a, (float)(_shake.NextDouble() * 2 - 1) * a, 0), camRot);
        }
        RenderMath.CameraVectors(camPos, camRot, out var eye, out var target, out var up);
        var c3 = new Camera3D
        {
            Position = eye,
            Target = target,
            Up = up,
            FovY = cam.Orthographic ? cam.ViewSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        _eye = eye;
        _forward = Vector3.Normalize(target - eye);
        _orthographic = cam.Orthographic;
        _plan.ScreenHeight = sh;
        _plan.CoarseBelowPixels = Quality == GraphicsQuality.Full ? 24f : 64f;
        _plan.FullAbovePixels = Quality == GraphicsQuality.Full ? 96f : 256f;
        _plan.DroppedBelowPixels = Quality == GraphicsQuality.Full ? 1f : 2f;
        _plan.Build(rw, cam, sw / (float)sh);

        Rlgl.SetClipPlanes(Math.Max(0.001, cam.NearClip), Math.Max(cam.NearClip + 0.01, cam.FarClip));
        Raylib.BeginMode3D(c3);
        SetFrameUniforms(rw, eye, cam.Orthographic);
        Execute();
        Sprites.Draw(world, rw, camPos, camRot, cam.CullingMask);
        Raylib.EndMode3D();
        MergeAhead(rw.Statics, AheadBudgetMs);
        MergeFar();
        MeshesInScene = _plan.MeshesInScene;
        DrawnMeshes = _plan.MeshesDrawn;
        DrawCalls = _plan.DrawCalls;
        Triangles = _lastTriangles = _triangles;
    }

    // The eye and view direction of the frame in the right-handed world, for leaving out faces turned away.
    Vector3 _eye, _forward;
    bool _orthographic;

    /// <summary>
    /// A software renderer fills no pixel of the 3D until its drawing is flushed, and the scaled copy onto the
    /// window (or presenting) then waits for all of it. So once about half of the last frame's triangles are sent,
    /// they are handed over: their pixels are filled on the rasteriser's threads while the main thread sets up the
    /// rest. Once a frame only, since each hand-over wakes every rasteriser thread; a frame of fewer triangles than
    /// this is not split.
    /// </summary>
    public const int HandoffAtLeast = 8000;

    void Execute()
    {
        bool depthOff = false, handedOver = false;
        int handoffAt = Math.Max(HandoffAtLeast, _lastTriangles / 2);
        foreach (ref readonly var c in _plan.Commands)
        {
            if (!handedOver && _triangles >= handoffAt)
            {
                _flush.Run();
                handedOver = true;
            }
            if (c.Kind != DrawKind.Batch) EndBatches();
            if (c.Transparent && !depthOff)
            {
                // They still test depth against the opaque pass but do not write it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthOff = true;
            }
            switch (c.Kind)
            {
                case DrawKind.Batch: DrawBatch(c.Start); break;
                case DrawKind.Instanced: DrawInstanced(c.Start, c.Count); break;
                case DrawKind.Shadows: DrawShadows(c.Start, c.Count); break;
                default: DrawSingle(_plan.ItemAt(c.Start), c.Mirrored); break;
            }
        }
        EndBatches();
        if (depthOff) Rlgl.EnableDepthMask();
    }

    // The program a run of batches is drawing with (null outside a run) and the texture bound for it.
    LitProgram? _batchProgram;
    uint _batchTexture;

    void EndBatches()
    {
        if (_batchProgram == null) return;
        BatchMeshes.EndDrawing();
        _batchProgram = null;
    }

    static bool Current(StaticBatch batch) => batch.Handle is BatchMeshes { Disposed: false } && batch.HandleVersion == batch.Version;

    BatchMeshes Merge(StaticBatch batch)
    {
        if (batch.Handle is BatchMeshes old) { old.Dispose(); _uploaded.Remove(old); }
        var meshes = BatchMeshes.Build(batch, _meshes, NearDetail, _scratch);
        _uploaded.Add(meshes);
        batch.Handle = meshes;
        batch.HandleVersion = batch.Version;
        return meshes;
    }

    /// <summary>Batch members thinner than this (world units) are merged from their shape's coarse mesh at any distance.</summary>
    float ThinBelow => Quality == GraphicsQuality.Full ? 0.3f : 0.6f;

    /// <summary>How batch members choose their meshes: near by thinness, in far copies by size on screen as what moves, the thinnest left out.</summary>
    BatchMeshes.Detail NearDetail => new(ThinBelow, float.PositiveInfinity, _plan.CoarseBelowPixels, _plan.FullAbovePixels, _plan.DroppedBelowPixels * 0.5f);

    // Far copies of batches drawn this frame with a finer copy, to be merged after the drawing.
    readonly List<(StaticBatch Batch, int Band)> _farPending = new();
    const double FarBudgetMs = 1.0;

    /// <summary>Merges the far copies the frame lacked, oldest need first, until the frame's share is spent; the rest wait.</summary>
    void MergeFar()
    {
        if (_farPending.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = (long)(FarBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        int done = 0;
        while (done < _farPending.Count)
        {
            var (batch, band) = _farPending[done++];
            if (Current(batch)) ((BatchMeshes)batch.Handle!).MergeBand(band, batch, _meshes, NearDetail, _plan.PixelsPerUnit, _scratch);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > budget) break;
        }
        _farPending.RemoveRange(0, done);
    }

    /// <summary>Main-thread time a frame may spend merging scenery that is not in view yet, so a patch of town met later does not land its whole cost in one frame.</summary>
    const double AheadBudgetMs = 1.5;
    /// <summary>The same while a scene wakes behind a cover and nothing 3D is drawn; a batch that still changes is merged again when next in view.</summary>
    const double WakingBudgetMs = 3;
    int _aheadCursor;

    /// <summary>Merges batches never merged yet, in list order from where the last frame stopped, until the frame's share is spent.</summary>
    void MergeAhead(StaticBatches statics, double budgetMs, long from = 0)
    {
        long start = from != 0 ? from : System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = (long)(budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        for (int n = 0; n < statics.Count; n++)
        {
            if (_aheadCursor >= statics.Count) _aheadCursor = 0;
            var b = statics[_aheadCursor++];
            // Only what was never merged: a batch that changed is merged again when it is next in view.
            if (b.Handle != null) continue;
            Merge(b);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > budget) return;
        }
    }

    void DrawBatch(int index)
    {
        var batch = _plan.BatchAt(index);
        var near = Current(batch) ? (BatchMeshes)batch.Handle! : Merge(batch);
        int band = _orthographic ? 0 : BatchMeshes.Band(MathF.Sqrt(_plan.BatchDistanceSquaredAt(index)));
        var meshes = near.For(band, _plan.PixelsPerUnit, out bool missing);
        if (missing && !_farPending.Contains((batch, band))) _farPending.Add((batch, band));
        var tex = batch.Texture is { } t ? _textures.Get(t) : _textures.White;
        var program = _lit.For(Quality, false, tex);
        program.SetSurface(Vector4.One, Rgb(batch.Emission), batch.Unlit, tex);
        if (!ReferenceEquals(program, _batchProgram))
        {
            if (_batchProgram != null) BatchMeshes.EndDrawing();
            BatchMeshes.BeginDrawing(program.Material);
            _batchProgram = program;
            _batchTexture = tex.Id;
        }
        else if (tex.Id != _batchTexture)
        {
            BatchMeshes.BindTexture(tex.Id);
            _batchTexture = tex.Id;
        }
        _triangles += meshes.Draw(_eye, _forward, _orthographic);
    }

    void DrawSingle(MeshRenderer r, bool mirrored)
    {
        var program = SetSurface(false, r);
        var model = _meshes.Offset(r.Mesh) * RenderMath.ToRightHanded(r.PlannedWorld);
        // A mirrored object winds its triangles the other way round.
        if (mirrored) Rlgl.SetCullFace(0);
        ref readonly var mesh = ref _meshes.Get(r.Mesh, r.PlannedDetail);
        _triangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    void DrawInstanced(int start, int count)
    {
        if (_instances.Length < count) Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
        var first = _plan.ItemAt(start);
        ref readonly var offset = ref _meshes.Offset(first.Mesh);
        for (int i = 0; i < count; i++)
        {
            var r = _plan.ItemAt(start + i);
            _instances[i] = WithColor(Matrix4x4.Transpose(offset * RenderMath.ToRightHanded(r.PlannedWorld)), r.SharedMaterial?.Color ?? r.Color);
        }
        var program = SetSurface(true, first);
        ref readonly var mesh = ref _meshes.Get(first.Mesh, first.PlannedDetail);
        _triangles += mesh.TriangleCount * count;
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(mesh, program.Material, p, count);
    }

    void DrawShadows(int start, int count)
    {
        if (_instances.Length < count) Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
        var offset = BlobScale * _meshes.Offset(PrimitiveMesh.Plane);
        for (int i = 0; i < count; i++)
        {
            var b = _plan.ShadowAt(start + i);
            _instances[i] = WithColor(Matrix4x4.Transpose(offset * RenderMath.ToRightHanded(b.GroundMatrix)), new EColor(0, 0, 0, Math.Clamp(b.Opacity, 0f, 1f)));
        }
        var program = _lit.For(Quality, true, _blob);
        program.SetSurface(Vector4.One, Vector3.Zero, true, _blob);
        _triangles += _meshes.Get(PrimitiveMesh.Plane).TriangleCount * count;
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(_meshes.Get(PrimitiveMesh.Plane), program.Material, p, count);
    }

    /// <summary>
    /// An instance's matrix (as sent, column-major) is affine, so its bottom row is free: it carries the copy's
    /// colour, and the instanced vertex stage puts back 0, 0, 0, 1.
    /// </summary>
    static Matrix4x4 WithColor(Matrix4x4 m, EColor c)
    {
        m.M41 = c.r; m.M42 = c.g; m.M43 = c.b; m.M44 = c.a;
        return m;
    }

    LitProgram SetSurface(bool instanced, MeshRenderer r)
    {
        var m = r.SharedMaterial;
        // An instanced run takes each copy's colour from its matrix.
        var color = instanced ? EColor.White : m?.Color ?? r.Color;
        var texture = m?.Texture is { } tex ? _textures.Get(tex) : _textures.White;
        var program = _lit.For(Quality, instanced, texture);
        program.SetSurface(new Vector4(color.r, color.g, color.b, color.a), m != null ? Rgb(m.Emission) : Vector3.Zero, m is { Unlit: true }, texture);
        return program;
    }

    void SetFrameUniforms(RenderWorld rw, Vector3 eyeRightHanded, bool orthographic)
    {
        var f = _lighting;
        var settings = rw.Settings;
        f.Sky = Rgb(settings?.Ambient ?? RenderSettings.DefaultAmbient);
        f.Ground = Rgb(settings?.GroundAmbient ?? RenderSettings.DefaultGroundAmbient);
        f.Eye = eyeRightHanded;
        f.FogColor = Rgb(settings?.FogColor ?? EColor.White);
        f.Fog = new Vector3(settings?.FogStart ?? 0, settings?.FogEnd ?? 1, settings is { Fog: true } ? 1 : 0);
        f.Orthographic = orthographic;
        bool full = Quality == GraphicsQuality.Full;
        f.Specular = full ? 0.25f : 0f;
        int maxPoints = full ? Shaders.MaxPointLights : Shaders.FastPointLights;

        Light? sun = null;
        int points = 0;
        var lights = rw.Lights.AsSpan();
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional)
            {
                if (sun == null || l.Intensity > sun.Intensity) sun = l;
            }
            else if (points < maxPoints)
            {
                f.PointPos[points] = RenderMath.ToRightHanded(l.Transform.Position);
                f.PointColor[points] = Rgb(l.Color) * l.Intensity;
                f.PointRange[points] = l.Range;
                f.PointInverseRange[points] = 1f / MathF.Max(l.Range, 0.001f);
                points++;
            }
        }
        f.PointCount = points;
        for (int i = points; i < Shaders.MaxPointLights; i++) f.PointColor[i] = Vector3.Zero;
        // With no sun the scene still reads as lit from above and in front.
        var dir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        f.SunDirection = RenderMath.ToRightHanded(Vector3.Normalize(dir));
        f.SunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : (rw.Lights.Count == 0 ? new Vector3(0.8f) : Vector3.Zero);
        _lit.BeginFrame(f);
    }

    void ReleaseRetired(StaticBatches statics)
    {
        for (var b = statics.TakeRetired(); b != null; b = statics.TakeRetired())
        {
            if (b.Handle is BatchMeshes m) { m.Dispose(); _uploaded.Remove(m); }
            b.Handle = null;
        }
    }

    void ReleaseAll()
    {
        _farPending.Clear();
        foreach (var m in _uploaded) m.Dispose();
        _uploaded.Clear();
    }

    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public void Dispose()
    {
        ReleaseTarget();
        _warmer.Dispose();
        ReleaseAll();
        _meshes.Dispose();
        Sprites.Dispose();
        _lit.Dispose();
        Raylib.UnloadTexture(_blob);
        Raylib.UnloadShader(_copy);
    }
}
