/*
 * Reads inline JSON into a SequenceAsset for tests, passing one error list through parsing and
 * reading, so that a bad sequence throws with the recorded messages instead of returning null.
 */
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Sequencing;

/// <summary>Sequences written inline in tests, read as files are.</summary>
public static class Sequences
{
    public static SequenceAsset Parse(string json, string name = "Test")
    {
        var errors = new ContentErrors();
        // This folder is not expected to exist, so inline sequences can only name clips that
        // resolve without asset files, as "click" does.
        var assets = new AssetLibrary(Path.Combine(Path.GetTempPath(), "no-such-content", "assets"));
        var root = SceneJson.ReadText(json, name + SequenceLibrary.Suffix, errors);
        var asset = root is { } r ? SequenceReader.Read(r, name, name + SequenceLibrary.Suffix, new SequenceTrackTypes(), assets.Resolve, errors) : null;
        if (errors.Any || asset == null) throw new InvalidOperationException(string.Join("\n", errors.Messages));
        return asset;
    }
}
