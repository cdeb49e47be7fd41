using System.Numerics;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>One object as written in a scene or template file, with its script types and fields already looked up. Shared and never changed once read.</summary>
internal sealed class ObjectSpec
{
    public required string File;
    /// <summary>The object's path inside its file, for messages.</summary>
    public required string Where;
    public string? Name;
    public string? Id;
    public string? Template;
    public string? Tag;
    public int? Layer;
    public bool? Static;
    public bool? Active;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public readonly List<ScriptSpec> Scripts = new();
    public readonly List<OverrideSpec> Overrides = new();
    public readonly List<ObjectSpec> Children = new();
}

internal sealed class ScriptSpec
{
    /// <summary>As written: "AudioSource" or "AudioSource#2".</summary>
    public required string Key;
    public required Type Type;
    public readonly List<FieldSpec> Fields = new();
}

internal sealed record FieldSpec(SceneMember Member, JsonElement Value);

/// <summary>"Body/Head:MeshRenderer.Color": a value set on an object of a template instance.</summary>
internal sealed record OverrideSpec(string Key, string Path, string Script, string Field, JsonElement Value);
