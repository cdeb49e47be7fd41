using System.Numerics;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// One object about to be built, with templates expanded and overrides applied. Made fresh for each scene
/// parse or template instance, so nothing built from it is shared.
/// </summary>
internal sealed class NodePlan
{
    public string Name;
    /// <summary>The file the object was written in.</summary>
    public string File;
    public string? Id;
    public string Tag = SceneObject.Untagged;
    public int Layer;
    public bool Static;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public NodePlan? Parent;
    public readonly List<ScriptPlan> Scripts = new();
    public readonly List<NodePlan> Children = new();

    public NodePlan(string name, string file) { Name = name; File = file; }

    public void AddChild(NodePlan child) { child.Parent = this; Children.Add(child); }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}

internal sealed class ScriptPlan
{
    public readonly string Key;
    public readonly Type Type;
    public readonly List<FieldPlan> Fields = new();
    /// <summary>Values an instance's "set" replaced. They are still checked, or a template's broken value would pass whenever every instance overrides it.</summary>
    public readonly List<FieldPlan> Replaced = new();

    public ScriptPlan(string key, Type type) { Key = key; Type = type; }

    /// <summary>Replaces the field's value, keeping its place among the others.</summary>
    public void Set(FieldPlan field)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Member.Name == field.Member.Name)
            {
                Replaced.Add(Fields[i]);
                Fields[i] = field;
                return;
            }
        Fields.Add(field);
    }
}

/// <param name="Context">The template instance its paths are relative to; null for the scene's roots.</param>
/// <param name="File">The file the value was written in.</param>
internal sealed record FieldPlan(SceneMember Member, JsonElement Value, NodePlan? Context, string File);
