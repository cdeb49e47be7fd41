using System.Text.RegularExpressions;
using Xunit;

namespace ClinicRounds.Tests.Content;

public sealed class HintTextTests
{
    // The hint bar holds one line of about 68 characters at its size (measured in the window); a longer hint
    // runs over the bar's ends.
    const int MaxHint = 66;

    [Fact]
    public void Every_hint_a_level_shows_fits_on_the_hint_bar()
    {
        var hint = new Regex("\"call\": \"UIManager\\.ChangeHint\", \"arg\": \"((?:[^\"\\\\]|\\\\.)*)\"");
        var found = Directory.EnumerateFiles(ContentFixtures.RepositoryContent(), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => hint.Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), text: Regex.Unescape(m.Groups[1].Value))))
            .ToList();
        Assert.NotEmpty(found);
        var tooLong = found.Where(h => h.text.Length > MaxHint).Select(h => $"{h.file}: \"{h.text}\" ({h.text.Length})");
        Assert.Empty(tooLong);
    }

    [Fact]
    public void Every_text_in_the_content_is_in_the_fonts_glyph_set()
    {
        // A character the font atlas lacks draws as '?': the left steering arrow did.
        var text = new Regex("\"(?:Text|arg|Label)\": \"((?:[^\"\\\\]|\\\\.)*)\"");
        var missing = Directory.EnumerateFiles(ContentFixtures.RepositoryContent(), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => text.Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), text: Regex.Unescape(m.Groups[1].Value))))
            .SelectMany(t => t.text.Where(c => c >= ' ' && !ClinicRounds.Backend.FontSet.HasGlyph(c)).Select(c => $"{t.file}: '{c}' (U+{(int)c:X4}) in \"{t.text}\""))
            .Distinct();
        Assert.Empty(missing);
    }
}
