using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;
using RMaterial = Raylib_cs.Material;

namespace ClinicRounds.Backend;

/// <summary>
/// Draws the 3D world through the main camera: opaque meshes, then transparent ones back to front, then
/// sprites and particles blended. The engine's left-handed world is mirrored into raylib's right-handed one here.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly EColor NoCameraBackground = new(0.12f, 0.13f, 0.16f, 1f);

    readonly PrimitiveMeshes _meshes = new();
    readonly TextureCache _textures;
    readonly Shader _lit;
    RMaterial _material;
    readonly int _locColor, _locEmission, _locUnlit, _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos;
    readonly int _locPointCount, _locPointPos, _locPointColor, _locPointRange, _locFogColor, _locFog;
    readonly Vector3[] _pointPos = new Vector3[Shaders.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    float[] _sortKeys = new float[64];
    int[] _sortItems = new int[64];
    readonly Random _shake = new(7);
    bool _warnedNoCamera;

    public SpriteDrawer Sprites { get; }

    /// <summary>Meshes drawn in the last frame, for the stats line.</summary>
    public int DrawnMeshes { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_lit)) Log.Error("the lit shader did not compile; meshes draw with raylib's default shader");
        // raylib fills the standard uniform slots (mvp, matModel, matNormal, colDiffuse, texture0) by name.
        _locColor = Loc("u_color"); _locEmission = Loc("u_emission"); _locUnlit = Loc("u_unlit");
        _locLightDir = Loc("u_lightDir"); _locLightColor = Loc("u_lightColor"); _locSky = Loc("u_sky"); _locGround = Loc("u_ground");
        _locViewPos = Loc("u_viewPos"); _locPointCount = Loc("u_pointCount"); _locPointPos = Loc("u_pointPos");
        _locPointColor = Loc("u_pointColor"); _locPointRange = Loc("u_pointRange"); _locFogColor = Loc("u_fogColor"); _locFog = Loc("u_fog");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        Sprites = new SpriteDrawer(textures);
    }

    int Loc(string name) => Raylib.GetShaderLocation(_lit, name);

    /// <summary>Clears to the camera's background and draws the world. Returns the camera used, if any.</summary>
    public void Draw(World world, float vibrationLeft)
    {
        var cam = world.MainCamera;
        Raylib.ClearBackground(ToRaylib(cam?.Background ?? NoCameraBackground));
        DrawnMeshes = 0;
        if (cam == null)
        {
            if (!_warnedNoCamera) Log.Warning("no enabled camera in the scene: nothing 3D is drawn");
            _warnedNoCamera = true;
            return;
        }
        _warnedNoCamera = false;
        var rw = RenderWorld.Of(world);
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
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.001, cam.NearClip), Math.Max(cam.NearClip + 0.01, cam.FarClip));
        Raylib.BeginMode3D(c3);
        SetFrameUniforms(rw, eye);

        int mask = cam.CullingMask;
        var meshes = rw.Meshes.AsSpan();
        int transparent = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var m = r.SharedMaterial;
            if (m != null ? m.IsTransparent : r.Color.a < 0.999f)
            {
                if (transparent == _sortKeys.Length) { Array.Resize(ref _sortKeys, transparent * 2); Array.Resize(ref _sortItems, transparent * 2); }
                _sortKeys[transparent] = -Vector3.DistanceSquared(r.Transform.Position, camPos);
                _sortItems[transparent++] = i;
                continue;
            }
            DrawMesh(r);
        }
        if (transparent > 0)
        {
            // Farthest first; they still test depth against the opaque pass but do not write it.
            Array.Sort(_sortKeys, _sortItems, 0, transparent);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent; k++) DrawMesh(meshes[_sortItems[k]]);
            Rlgl.EnableDepthMask();
        }

        Sprites.Draw(world, rw, camPos, camRot, mask);
        Raylib.EndMode3D();
    }

    void SetFrameUniforms(RenderWorld rw, Vector3 eyeRightHanded)
    {
        var settings = rw.Settings;
        var sky = settings?.Ambient ?? RenderSettings.DefaultAmbient;
        var ground = settings?.GroundAmbient ?? RenderSettings.DefaultGroundAmbient;
        Raylib.SetShaderValue(_lit, _locSky, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locGround, Rgb(ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locViewPos, eyeRightHanded, ShaderUniformDataType.Vec3);
        bool fog = settings is { Fog: true };
        Raylib.SetShaderValue(_lit, _locFogColor, Rgb(settings?.FogColor ?? EColor.White), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFog, new Vector3(settings?.FogStart ?? 0, settings?.FogEnd ?? 1, fog ? 1 : 0), ShaderUniformDataType.Vec3);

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
            else if (points < Shaders.MaxPointLights)
            {
                _pointPos[points] = RenderMath.ToRightHanded(l.Transform.Position);
                _pointColor[points] = Rgb(l.Color) * l.Intensity;
                _pointRange[points] = l.Range;
                points++;
            }
        }
        // With no sun the scene still reads as lit from above and in front.
        var dir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : (rw.Lights.Count == 0 ? new Vector3(0.8f) : Vector3.Zero);
        Raylib.SetShaderValue(_lit, _locLightDir, RenderMath.ToRightHanded(Vector3.Normalize(dir)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locPointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            Raylib.SetShaderValueV(_lit, _locPointPos, _pointPos.AsSpan(0, points), ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(_lit, _locPointColor, _pointColor.AsSpan(0, points), ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(_lit, _locPointRange, _pointRange.AsSpan(0, points), ShaderUniformDataType.Float, points);
        }
    }

    void DrawMesh(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        var color = m?.Color ?? r.Color;
        Raylib.SetShaderValue(_lit, _locColor, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locEmission, m != null ? Rgb(m.Emission) : Vector3.Zero, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locUnlit, m is { Unlit: true } ? 1 : 0, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.Texture is { } tex ? _textures.Get(tex) : _textures.White;

        var world = r.Transform.WorldMatrix;
        var model = _meshes.Offset(r.Mesh) * RenderMath.ToRightHanded(world);
        bool mirrored = RenderMath.Mirrors(world);
        // A mirrored object winds its triangles the other way round.
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(_meshes.Get(r.Mesh), _material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(1);
        DrawnMeshes++;
    }

    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public void Dispose()
    {
        _meshes.Dispose();
        Sprites.Dispose();
        Raylib.UnloadShader(_lit);
    }
}
