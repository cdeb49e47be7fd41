namespace ClinicRounds.Engine;

/// <summary>A scene file read and expanded off the main thread, ready to be built once.</summary>
internal sealed class ParsedScene
{
    public required string Name;
    public required string File;
    public required List<NodePlan> Roots;
}
