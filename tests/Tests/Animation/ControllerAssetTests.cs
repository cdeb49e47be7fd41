/*
 * Writes a controller asset as JSON into a temporary folder, loads it through AssetLibrary and
 * checks that names, enum values, numbers and flags arrive in the AnimatorController. xUnit builds
 * a new instance of the class for each test, so the folder serves one test and Dispose removes it
 * afterwards.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Animation;

public sealed class ControllerAssetTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("controller-assets").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_controller_reads_from_an_asset_file_as_plain_data()
    {
        File.WriteAllText(Path.Combine(_dir, "figures.assets.json"), """
        {
          "format": 1,
          "assets": {
            "AnimatorController": {
              "Eyes": {
                "DefaultState": "open",
                "Parameters": [ { "Name": "Awake", "Type": "Bool", "DefaultBool": true } ],
                "Transitions": [ { "From": "*", "To": "blink down", "Parameter": "Awake", "Test": "IfNot" } ],
                "States": [
                  { "Name": "open", "Loop": true, "Length": 1 },
                  { "Name": "blink down", "Length": 0.1, "Next": "blink up", "Tracks": [
                    { "Path": "Lid", "Property": "LocalScale", "Keys": [ { "Time": 0, "Value": [1, 1, 1] }, { "Time": 0.1, "Value": [1, 0.1, 1] } ] },
                    { "Path": "Lid", "Property": "Color", "Keys": [ { "Time": 0, "Color": "#ffccaa" } ] },
                    { "Path": "Lid", "Property": "Active", "Keys": [ { "Time": 0, "On": true } ] } ] },
                  { "Name": "blink up", "Length": 0.1 }
                ]
              }
            }
          }
        }
        """);
        var lib = new AssetLibrary(_dir);
        // Checked before anything is fetched, so a file that fails to load shows the library's own
        // messages instead of a null reference further down.
        Assert.Empty(lib.Problems);
        var c = lib.Get<AnimatorController>("Eyes")!;
        Assert.Equal("open", c.Default!.Name);
        var blink = c.FindState("blink down")!;
        Assert.Equal("blink up", blink.Next);
        Assert.Equal(AnimatedProperty.LocalScale, blink.Tracks[0].Property);
        // The lid's Y scale runs from 1 at time 0 to 0.1 at time 0.1, so sampling at 0.1 must give
        // the last key's value.
        Assert.Equal(0.1f, blink.Tracks[0].SampleVector(0.1f).Y, 4);
        Assert.Equal(TransitionTest.IfNot, c.Transitions[0].Test);
        Assert.True(c.Parameters[0].DefaultBool);
    }
}
