using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace ClinicRounds.Backend;

/// <summary>
/// One compiled lit shader with its uniform slots and a raylib material to draw with. The per-draw surface
/// values are only sent when they change, since every upload costs on a software renderer.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public RMaterial Material;
    /// <summary>The frame whose lighting was last sent, so a program not used in a frame costs no uploads.</summary>
    public long FrameSent = -1;
    readonly bool _fast;
    readonly int _locColor, _locEmission, _locUnlit, _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos;
    readonly int _locPointCount, _locPointPos, _locPointColor, _locPointRange, _locFogColor, _locFog, _locSpecular;
    Vector4 _color = new(float.NaN);
    Vector3 _emission = new(float.NaN);
    int _unlit = -1;

    public LitProgram(bool fast, bool instanced, bool textured, int lamps)
    {
        _fast = fast;
        var (vertex, fragment) = Shaders.Lit(fast, instanced, textured, lamps);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
            Log.Error($"the {(fast ? "fast" : "full")} {(instanced ? "instanced " : "")}{(textured ? "textured " : "")}lit shader did not compile; meshes draw with raylib's default shader");
        // raylib fills the standard uniform slots (mvp, matModel, matNormal, colDiffuse, texture0) by name.
        _locColor = Loc("u_color"); _locEmission = Loc("u_emission"); _locUnlit = Loc("u_unlit");
        _locLightDir = Loc("u_lightDir"); _locLightColor = Loc("u_lightColor"); _locSky = Loc("u_sky"); _locGround = Loc("u_ground");
        _locViewPos = Loc("u_viewPos"); _locPointCount = Loc("u_pointCount"); _locPointPos = Loc("u_pointPos");
        _locPointColor = Loc("u_pointColor"); _locPointRange = Loc("u_pointRange"); _locFogColor = Loc("u_fogColor"); _locFog = Loc("u_fog");
        _locSpecular = Loc("u_specular");
        // raylib's instanced draw feeds the per-copy matrices to the attribute in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Loc("matNormal");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(FrameLighting f)
    {
        Raylib.SetShaderValue(Shader, _locSky, f.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locGround, f.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPos, f.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogColor, f.FogColor, ShaderUniformDataType.Vec3);
        var fog = f.Fog;
        if (_fast) fog = f.Orthographic ? Vector3.Zero : new Vector3(fog.X, 1f / MathF.Max(fog.Y - fog.X, 0.001f), fog.Z);
        Raylib.SetShaderValue(Shader, _locFog, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locLightDir, f.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locLightColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSpecular, f.Specular, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locPointCount, f.PointCount, ShaderUniformDataType.Int);
        // Fast sends every slot: a variant with more lamps than the frame has draws the spare ones dark.
        int n = _fast ? Shaders.FastPointLights : f.PointCount;
        if (n > 0)
        {
            Raylib.SetShaderValueV(Shader, _locPointPos, f.PointPos.AsSpan(0, n), ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(Shader, _locPointColor, f.PointColor.AsSpan(0, n), ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(Shader, _locPointRange, (_fast ? f.PointInverseRange : f.PointRange).AsSpan(0, n), ShaderUniformDataType.Float, n);
        }
    }

    public void SetSurface(Vector4 color, Vector3 emission, bool unlit, Texture2D texture)
    {
        if (color != _color) { Raylib.SetShaderValue(Shader, _locColor, color, ShaderUniformDataType.Vec4); _color = color; }
        if (emission != _emission) { Raylib.SetShaderValue(Shader, _locEmission, emission, ShaderUniformDataType.Vec3); _emission = emission; }
        int u = unlit ? 1 : 0;
        if (u != _unlit) { Raylib.SetShaderValue(Shader, _locUnlit, u, ShaderUniformDataType.Int); _unlit = u; }
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The lighting of one frame, worked out once and sent to each lit shader.</summary>
internal sealed class FrameLighting
{
    public Vector3 Sky, Ground, Eye, FogColor, Fog, SunDirection, SunColor;
    public float Specular;
    /// <summary>Fast fogs by the depth of a pixel, which an orthographic view does not give.</summary>
    public bool Orthographic;
    public int PointCount;
    public readonly Vector3[] PointPos = new Vector3[Shaders.MaxPointLights];
    public readonly Vector3[] PointColor = new Vector3[Shaders.MaxPointLights];
    public readonly float[] PointRange = new float[Shaders.MaxPointLights];
    public readonly float[] PointInverseRange = new float[Shaders.MaxPointLights];
}
