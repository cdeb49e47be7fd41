/*
 * Checks how the data folder is chosen and created. The tests hand DataDirectory a lookup function
 * in place of the real environment, so they neither change process variables nor depend on the
 * machine's own. The order under test is the game's variable, then the XDG one, then a fallback.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Builds a fake environment: the two known names return the given values and any other name
    /// reads as unset.
    /// </summary>
    static Func<string, string?> Env(string? own, string? xdg)
        => name => name == "CLINIC_ROUNDS_DATA" ? own : name == "XDG_DATA_HOME" ? xdg : null;

    static readonly string Root = Path.Combine(Path.GetTempPath(), "cr-data-dir");

    [Fact]
    public void Our_variable_names_the_folder_else_xdg_else_the_home_folder()
    {
        // The game's own variable is taken as the whole path, while "ClinicRounds" is appended to
        // the XDG folder, which is shared between programs.
        Assert.Equal(Path.Combine(Root, "own"), DataDirectory.Resolve(Env(Path.Combine(Root, "own"), Path.Combine(Root, "xdg"))));
        Assert.Equal(Path.Combine(Root, "xdg", "ClinicRounds"), DataDirectory.Resolve(Env(null, Path.Combine(Root, "xdg"))));

        // The fallback depends on the user and system, so only its shape is checked: rooted and
        // ending in the game's folder.
        var fallback = DataDirectory.Resolve(Env(null, null));
        Assert.True(Path.IsPathRooted(fallback));
        Assert.Equal("ClinicRounds", Path.GetFileName(fallback));
    }

    [Theory]
    // Blank values once named a folder of spaces in the working directory for some files but not for others.
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData("\t", "  ")]
    // XDG says a relative value is to be ignored.
    [InlineData(null, "relative/ignored")]
    public void Blank_or_relative_values_count_as_unset(string? own, string? xdg)
        => Assert.Equal(DataDirectory.Resolve(Env(null, null)), DataDirectory.Resolve(Env(own, xdg)));

    [Fact]
    public void Prepare_creates_the_folder()
    {
        // A new GUID gives a folder that does not exist yet, so only Prepare can have created it.
        var dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(dir, DataDirectory.Prepare(Env(dir, null)));
            Assert.True(Directory.Exists(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
