using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Spawning templates from scripts, through the running world's scene library.</summary>
public static class Templates
{
    public static TemplateLibrary Library
        => World.Current?.Scenes?.Templates
           ?? throw new InvalidOperationException("the running world's scenes come with no templates");

    /// <summary>A live copy of the template under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public static SceneObject Instantiate(string name, Transform? parent = null) => Library.Instantiate(name, parent);

    public static SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Library.Instantiate(name, position, rotation, parent);
}
