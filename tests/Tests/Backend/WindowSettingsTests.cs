/*
 * Checks how WindowSettings reads and writes its JSON file, how the graphics quality for a start
 * is chosen, and how RaylibPlatform passes the player's choices back into those settings. Several
 * tests write a text into a file under a temporary folder, load it and compare the properties, so
 * the rules for out-of-range and unreadable values show in the inline data. The platform tests
 * hand in a save callback and count its calls. The folder name holds a new GUID for each test, so
 * tests cannot read each other's files.
 */
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>The window size, display mode and volume kept between runs; a hand-edited or damaged file must not break the start.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-window-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, WindowSettings.FileName);

    /// <summary>
    /// Directory.Delete throws on a missing folder, and a test need not have created one.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }

    [Fact]
    public void Saved_settings_read_back_and_a_missing_file_gives_the_defaults()
    {
        // Nothing has been written yet, so Load meets neither file nor folder. Quality and
        // SoftwareRenderer come back null, which keeps "no choice made" and "not yet known" apart
        // from Fast and false.
        var d = WindowSettings.Load(FilePath);
        Assert.Equal((1280, 720, false, 1f, null, null), (d.Width, d.Height, d.Fullscreen, d.Volume, d.Quality, d.SoftwareRenderer));

        // The folder does not exist at this point, so Save has to create it before it can write.
        new WindowSettings { Width = 1600, Height = 900, Fullscreen = true, Volume = 0.25f, Quality = GraphicsQuality.Fast, SoftwareRenderer = false, FontSizes = [20, 26], BoldFontSizes = [44] }.Save(FilePath);
        var s = WindowSettings.Load(FilePath);
        Assert.Equal((1600, 900, true, 0.25f, GraphicsQuality.Fast, false), (s.Width, s.Height, s.Fullscreen, s.Volume, s.Quality, s.SoftwareRenderer));
        Assert.Equal([20, 26], s.FontSizes);
        Assert.Equal([44], s.BoldFontSizes);
        // Save writes under a .tmp name and then renames; a leftover would mean the last step did
        // not happen.
        Assert.False(File.Exists(FilePath + ".tmp"));

        new WindowSettings { MusicVolume = 0.3f, EffectsVolume = 0f }.Save(FilePath);
        s = WindowSettings.Load(FilePath);
        Assert.Equal((0.3f, 0f), (s.MusicVolume, s.EffectsVolume));
        // Volumes are clamped to 0..1 on loading: 4 becomes 1 and -2 becomes 0.
        File.WriteAllText(FilePath, "{\"musicVolume\": 4, \"effectsVolume\": -2}");
        s = WindowSettings.Load(FilePath);
        Assert.Equal((1f, 0f), (s.MusicVolume, s.EffectsVolume));
    }

    // The window must never open with 4x smoothing on a machine not yet known to have a real GPU.
    [Theory]
    [InlineData("{}", GraphicsQuality.Fast, GraphicsQuality.Fast, GraphicsQuality.Full)]
    [InlineData("{\"softwareRenderer\": true}", GraphicsQuality.Fast, GraphicsQuality.Fast, GraphicsQuality.Full)]
    [InlineData("{\"softwareRenderer\": false}", GraphicsQuality.Full, GraphicsQuality.Fast, GraphicsQuality.Full)]
    [InlineData("{\"softwareRenderer\": true, \"graphicsQuality\": \"full\"}", GraphicsQuality.Full, GraphicsQuality.Full, GraphicsQuality.Full)]
    [InlineData("{\"softwareRenderer\": false, \"graphicsQuality\": \"Fast\"}", GraphicsQuality.Fast, GraphicsQuality.Fast, GraphicsQuality.Fast)]
    [InlineData("{\"softwareRenderer\": false, \"graphicsQuality\": \"ultra\"}", GraphicsQuality.Full, GraphicsQuality.Fast, GraphicsQuality.Full)]
    // Older files always wrote the smoothing switch; only an explicit "off" is a choice.
    [InlineData("{\"antialiasing\": true}", GraphicsQuality.Fast, GraphicsQuality.Fast, GraphicsQuality.Full)]
    [InlineData("{\"antialiasing\": false, \"softwareRenderer\": false}", GraphicsQuality.Fast, GraphicsQuality.Fast, GraphicsQuality.Fast)]
    public void The_start_quality_follows_the_choice_then_what_the_last_run_found(string text, GraphicsQuality start, GraphicsQuality onSoftware, GraphicsQuality onGpu)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var s = WindowSettings.Load(FilePath);
        // An explicit quality wins on either renderer; "full" and "Fast" are both understood, and
        // the unknown "ultra" counts as no choice. Without a choice QualityFor gives Fast on
        // software and Full on a GPU, and StartQuality goes by the remembered softwareRenderer,
        // treating an unknown one as software. So {"softwareRenderer": false} starts at Full,
        // while {} starts at Fast.
        Assert.Equal((start, onSoftware, onGpu), (s.StartQuality, s.QualityFor(softwareRenderer: true), s.QualityFor(softwareRenderer: false)));
    }

    /// <summary>
    /// The vendor word alone does not decide: "Mesa X11 swrast" is software, but "Mesa Intel(R) UHD
    /// Graphics 620" is a GPU. A null string counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("GDI Generic Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_gpus_by_their_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftware(renderer));

    /// <summary>
    /// Sizes and volume are repaired differently. A size out of range falls back to its own
    /// default, so width 100000 becomes 1280 while the height of 480 from the same file is kept; a
    /// volume of -1 is clamped to 0. A value of the wrong type gives the default, and a fullscreen
    /// of 1 does not count as true. Comments and a trailing comma are accepted, and text that is no
    /// JSON object gives the defaults throughout.
    /// </summary>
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
    public void Remembered_font_sizes_keep_only_sensible_pixel_sizes()
    {
        Directory.CreateDirectory(_dir);
        // Entries are filtered one by one: 3, "x", 999 and 24.5 are dropped and 20 stays. A "bold"
        // that is no array gives an empty list, not a failed load.
        File.WriteAllText(FilePath, "{\"fontSizes\": {\"regular\": [3, 20, \"x\", 999, 24.5], \"bold\": 5}}");
        var s = WindowSettings.Load(FilePath);
        Assert.Equal([20], s.FontSizes);
        Assert.Empty(s.BoldFontSizes);
    }

    [Fact]
    public void The_players_quality_choice_is_drawn_at_once_and_kept_for_the_next_start()
    {
        // With a software renderer remembered and no choice made, StartQuality would be Fast, so
        // Full below can come only from the player's choice.
        var window = new WindowSettings { SoftwareRenderer = true };
        int saves = 0;
        var platform = new RaylibPlatform(NullAudioDevice.Instance, new DesktopServices(new Settings(), _dir), window, GraphicsQuality.Fast, GraphicsQuality.Fast, () => saves++);

        platform.GraphicsQuality = GraphicsQuality.Full;
        // Setting the value it already has must not save again, which is why the count ends at 1.
        platform.GraphicsQuality = GraphicsQuality.Full;

        // WindowQuality does not follow the setter: it stays at the Fast given to the constructor,
        // while GraphicsQuality and StartQuality move to Full.
        Assert.Equal((GraphicsQuality.Full, GraphicsQuality.Full, GraphicsQuality.Fast, 1), (platform.GraphicsQuality, window.StartQuality, platform.WindowQuality, saves));
        // The cast makes a value outside the enum, and the setter must answer it by throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => platform.GraphicsQuality = (GraphicsQuality)7);
    }

    [Fact]
    public void The_players_ads_choice_is_on_by_default_and_turning_it_off_is_kept_for_the_next_start()
    {
        var window = WindowSettings.Load(FilePath);
        int saves = 0;
        // The callback writes the real file, so the last assertion can prove the choice by loading
        // it again rather than by looking at the object in memory.
        var platform = new RaylibPlatform(NullAudioDevice.Instance, new DesktopServices(new Settings(), _dir), window, GraphicsQuality.Fast, GraphicsQuality.Fast, () => { saves++; window.Save(FilePath); });
        Assert.True(platform.AdsOn);

        platform.AdsOn = false;
        // The second assignment changes nothing and so must not reach the callback.
        platform.AdsOn = false;

        Assert.Equal(1, saves);
        Assert.False(WindowSettings.Load(FilePath).Ads);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_not_thrown()
    {
        Directory.CreateDirectory(_dir);
        // A directory where the file should go makes the rename fail.
        Directory.CreateDirectory(FilePath);
        // The captured log is static, so an earlier message with the same start could otherwise
        // satisfy the assertion.
        Log.ClearCapture();
        new WindowSettings().Save(FilePath);
        Assert.Contains(Log.Messages(), m => m.StartsWith("window settings not saved", StringComparison.Ordinal));
    }
}
