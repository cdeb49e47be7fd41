namespace ClinicRounds.Engine;

/// <summary>
/// A child the script takes by index from the object a field refers to (each of them, for a list), so the scene
/// checker can tell when a scene's layout no longer fits. <see cref="Path"/> is child indices from that object,
/// "/" between levels and "*" for every child: "1/0" is the first child of the second child.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class ChildLayoutAttribute : Attribute
{
    public string Path { get; }
    /// <summary>A component the child at the end of the path must carry.</summary>
    public Type? Component { get; }
    /// <summary>When set, the number of children the referenced object must have.</summary>
    public int Count { get; set; } = -1;

    public ChildLayoutAttribute(string path, Type? component = null)
    {
        Path = path;
        Component = component;
    }
}
