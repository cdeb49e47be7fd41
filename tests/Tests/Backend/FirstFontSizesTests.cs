using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>A new player's first start bakes the launch screens' sizes while the window opens instead of waiting for them in the first frame.</summary>
public sealed class FirstFontSizesTests
{
    [Fact]
    public void The_shipped_file_names_sizes_of_both_weights()
    {
        var (regular, bold) = FontSet.FirstStartSizes();
        Assert.NotEmpty(regular);
        Assert.NotEmpty(bold);
    }

    [Fact]
    public void A_broken_file_is_reported_and_bakes_nothing_ahead()
    {
        var path = Path.Combine(Path.GetTempPath(), $"first-sizes-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"regular\": [26,");
        Log.ClearCapture();
        try
        {
            var (regular, bold) = FontSet.FirstStartSizes(path);
            Assert.Empty(regular);
            Assert.Empty(bold);
            Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains(path));
        }
        finally { File.Delete(path); }
    }
}
