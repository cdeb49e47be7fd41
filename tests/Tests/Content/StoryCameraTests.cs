using System.Numerics;
using System.Text.Json;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

/// <summary>
/// The scripted scenes move their cameras through the town by hand-written keys: none of them may pass through a
/// building, a tree or a lamp on the way (a camera inside a wall shows a grey screen).
/// </summary>
public sealed class StoryCameraTests : IDisposable
{
    const int SmallProps = 1 << 11, Buildings = 1 << 14, LargeProps = 1 << 16;
    readonly World _world = new(new NullPlatform(), new SceneLibrary()) { ParseInBackground = World.ParseInline };

    public StoryCameraTests()
    {
        _world.OpenSceneNow("Town");
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void No_scene_camera_passes_through_the_town()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var inside = new List<string>();
        int sampled = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFixtures.RepositoryContent(), "sequences"), "*.sequence.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            foreach (var track in doc.RootElement.GetProperty("tracks").EnumerateArray())
            {
                if (track.GetProperty("type").GetString() != "Animation" || !track.GetProperty("bind").GetString()!.EndsWith("/Cam", StringComparison.Ordinal)) continue;
                foreach (var clip in track.GetProperty("clips").EnumerateArray())
                {
                    if (!clip.TryGetProperty("keys", out var keys)) continue;
                    var rows = keys.EnumerateArray().Select(k => k.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToArray();
                    for (int i = 0; i < rows.Length; i++)
                    {
                        // Between two keys a hundredth of a second apart the view cuts: nothing in between is seen.
                        bool cut = i + 1 < rows.Length && rows[i + 1][0] - rows[i][0] <= 0.02f;
                        int steps = i + 1 < rows.Length && !cut ? 10 : 1;
                        for (int s = 0; s < steps; s++)
                        {
                            var a = new Vector3(rows[i][1], rows[i][2], rows[i][3]);
                            var at = steps == 1 ? a : Vector3.Lerp(a, new Vector3(rows[i + 1][1], rows[i + 1][2], rows[i + 1][3]), s / (float)steps);
                            sampled++;
                            if (_world.Physics.CheckSphere(at, 0.3f, SmallProps | Buildings | LargeProps, QueryTriggerInteraction.Ignore))
                                inside.Add($"{Path.GetFileName(file)}: ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) after the key at {rows[i][0]:0.0} s");
                        }
                    }
                }
            }
        }
        Assert.True(sampled > 100, $"only {sampled} camera places found");
        Assert.Empty(inside);
    }
}
