/*
 * Pins down how MeasurementQuery.Escape encodes text as UTF-8 percent escapes, keeping only
 * letters, digits and - _ . ~ and turning null into an empty string.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Net;

public sealed class MeasurementQueryTests
{
    [Theory]
    [InlineData("Level 1 Activity Start & more", "Level%201%20Activity%20Start%20%26%20more")]
    [InlineData("a+b=c/d?e#f", "a%2Bb%3Dc%2Fd%3Fe%23f")]
    [InlineData("Tête", "T%C3%AAte")]
    [InlineData("AZaz09-_.~", "AZaz09-_.~")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Escape_percent_encodes_all_but_unreserved_characters(string? text, string expected)
        => Assert.Equal(expected, MeasurementQuery.Escape(text));

    [Fact]
    public void A_broken_title_is_sent_with_the_replacement_character_instead_of_throwing()
        => Assert.Equal("bad%EF%BF%BD", MeasurementQuery.Escape("bad\uD800"));
}
