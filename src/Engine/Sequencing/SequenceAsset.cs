namespace ClinicRounds.Engine;

/// <summary>
/// A scripted sequence read from content/sequences/&lt;Name&gt;.sequence.json: a duration in seconds and tracks of
/// clips, each track bound by path to an object of the scene it plays in. Scene fields name one by its name
/// (<c>"Playable": "Intro"</c>); a <see cref="PlayableDirector"/> plays it.
/// </summary>
public sealed class SequenceAsset : Asset
{
    public double Duration;
    public readonly List<SequenceTrack> Tracks = new();
    /// <summary>The file it was read from, named in messages.</summary>
    public string File { get; set; } = "";

    /// <summary>Finds the assets a hook argument names (through the library that read the file).</summary>
    internal AssetFinder FindAsset = static (Type t, string n, out object? v, out string? e) =>
    {
        v = null;
        e = $"no {ValueReader.TypeName(t)} asset named '{n}'";
        return false;
    };
}
