using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Spawning templates from scripts, through a world's scene library.</summary>
public sealed class Templates
{
    readonly World? _world;

    public static readonly Templates Idle = new(null);

    internal Templates(World? world) { _world = world; }

    public TemplateLibrary Library
        => _world?.Scenes?.Templates
           ?? throw new InvalidOperationException("the running world's scenes come with no templates");

    /// <summary>A live copy of the template under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public SceneObject Instantiate(string name, Transform? parent = null) => Library.Instantiate(World, name, parent);

    public SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Library.Instantiate(World, name, position, rotation, parent);

    World World => _world ?? throw new InvalidOperationException("a script in no world cannot spawn a template");
}
