using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>The window size, display mode and volume kept between runs; a hand-edited or damaged file must not break the start.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-window-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, WindowSettings.FileName);

    public WindowSettingsTests() { Log.EchoToConsole = false; }

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }

    [Fact]
    public void Saved_settings_read_back_and_a_missing_file_gives_the_defaults()
    {
        var d = WindowSettings.Load(FilePath);
        Assert.Equal((1280, 720, false, 1f, true), (d.Width, d.Height, d.Fullscreen, d.Volume, d.Antialiasing));

        new WindowSettings { Width = 1600, Height = 900, Fullscreen = true, Volume = 0.25f, Antialiasing = false }.Save(FilePath);
        var s = WindowSettings.Load(FilePath);
        Assert.Equal((1600, 900, true, 0.25f, false), (s.Width, s.Height, s.Fullscreen, s.Volume, s.Antialiasing));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("", 1280, 720, 1f)]
    [InlineData("garbage{", 1280, 720, 1f)]
    [InlineData("[1, 2]", 1280, 720, 1f)]
    [InlineData("{\"width\": 0, \"height\": -5, \"volume\": 7}", 1280, 720, 1f)]
    [InlineData("{\"width\": 100000, \"height\": 480, \"volume\": -1}", 1280, 480, 0f)]
    [InlineData("{\"width\": \"wide\", \"volume\": \"loud\", \"fullscreen\": 1}", 1280, 720, 1f)]
    [InlineData("{\"width\": 1024, \"height\": 768, // hand edit\n}", 1024, 768, 1f)]
    public void Damaged_or_odd_files_give_usable_values(string text, int width, int height, float volume)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var s = WindowSettings.Load(FilePath);
        Assert.Equal((width, height, volume), (s.Width, s.Height, s.Volume));
        Assert.False(s.Fullscreen);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_not_thrown()
    {
        Directory.CreateDirectory(_dir);
        // A directory where the file should go makes the rename fail.
        Directory.CreateDirectory(FilePath);
        Log.ClearCapture();
        new WindowSettings().Save(FilePath);
        Assert.Contains(Log.Messages(), m => m.StartsWith("window settings not saved", StringComparison.Ordinal));
    }
}
