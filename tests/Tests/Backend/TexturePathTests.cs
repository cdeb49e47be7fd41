/*
 * Checks name resolution against a real folder tree in the temp directory, built by the
 * constructor and deleted by Dispose. As xUnit makes a new instance for each case, each gets its
 * own uniquely named tree.
 */
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Texture names come from content files; they must stay inside content/textures.</summary>
public sealed class TexturePathTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "cr-tex-" + Guid.NewGuid().ToString("N"));

    public TexturePathTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "textures", "ui"));
        // Two bytes are enough, as the tests only resolve paths and do not load an image.
        File.WriteAllBytes(Path.Combine(_root, "textures", "ui", "heart.png"), new byte[] { 0x89, 0x50 });
        // This file really exists just outside textures, so the "../secret" cases are refused for
        // where they lead and not for a missing file.
        File.WriteAllBytes(Path.Combine(_root, "secret.png"), new byte[] { 0x89, 0x50 });
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("ui/heart", "heart.png")]
    [InlineData("ui/heart.png", "heart.png")]
    [InlineData("../secret", null)]
    [InlineData("ui/../../secret.png", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("ui/missing", null)]
    public void Names_resolve_only_to_files_inside_the_textures_folder(string name, string? file)
    {
        // The .png ending is optional in a name. A refused or missing name gives null, and then
        // the reason must be filled in.
        var path = TextureCache.Resolve(Path.Combine(_root, "textures"), name, out var problem);
        if (file == null)
        {
            Assert.Null(path);
            Assert.False(string.IsNullOrEmpty(problem));
        }
        else
        {
            Assert.Equal(file, Path.GetFileName(path));
            Assert.StartsWith(Path.Combine(_root, "textures"), path);
        }
    }
}
