/*
 * Checks how TextDrawer breaks, measures and aligns a label's lines without loading a font. Lay
 * builds a label and a new drawer over HalfEmFaces, runs Layout and hands back the drawer, whose
 * lines the tests then read through LineCount and LineAt. Expected numbers follow from two facts:
 * a glyph is half its pixel size wide, and Lay's rect starts at (100, 50) and is 200 high.
 */
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Tests.Backend;

/// <summary>Label layout with fixed metrics: every glyph is half its pixel size wide, so widths are easy to reason about.</summary>
public sealed class TextLayoutTests
{
    sealed class HalfEmFaces : IFaceSource
    {
        public FontSet.Face Get(bool bold, float pixelSize)
        {
            // Rounded to whole pixels first, so the advance is half of the rounded size: 20 gives
            // 10 px a glyph.
            int px = (int)MathF.Round(pixelSize);
            // Advances are looked up by glyph index, so the array must reach past the index of
            // every character the tests use.
            var adv = new float[FontSet.GlyphIndex('?') + 400];
            Array.Fill(adv, px * 0.5f);
            return new FontSet.Face { PixelSize = px, Advances = adv };
        }
    }

    static TextDrawer Lay(string text, float width, TextAlignment align = TextAlignment.TopLeft, bool wrap = true, float size = 20f, float scale = 1f)
    {
        var label = new Label { Text = text, FontSize = size, Alignment = align, WordWrap = wrap };
        var d = new TextDrawer(new HalfEmFaces());
        d.Layout(label, new RectF(100, 50, width, 200), scale, EColor.White);
        return d;
    }

    static string[] Lines(TextDrawer d) => Enumerable.Range(0, d.LineCount).Select(i => d.LineAt(i).Text).ToArray();

    [Theory]
    // 10 px per glyph at 20 px: a 100 px rect holds ten.
    [InlineData("alpha beta gamma", 100, new[] { "alpha beta", "gamma" })]
    [InlineData("alpha beta", 100, new[] { "alpha beta" })]
    [InlineData("one\ntwo three", 100, new[] { "one", "two three" })]
    [InlineData("abcdefghijklmnop", 100, new[] { "abcdefghij", "klmnop" })]
    [InlineData("a  b", 40, new[] { "a  b" })]
    [InlineData("a  b", 30, new[] { "a", "b" })]
    [InlineData("wrap   here", 60, new[] { "wrap  ", "here" })]
    public void Lines_break_between_words_and_only_break_a_word_that_cannot_fit(string text, float width, string[] expected)
    {
        var lines = Lines(Lay(text, width));
        // Trailing spaces are trimmed on both sides, so a case does not fix how many spaces stay
        // at a break. A line that fills the width exactly still fits: "alpha beta" is ten glyphs,
        // 100 px.
        Assert.Equal(expected.Select(e => e.TrimEnd()), lines.Select(l => l.TrimEnd()));
    }

    [Fact]
    public void Without_word_wrap_a_long_text_stays_on_one_line()
        => Assert.Single(Lines(Lay("alpha beta gamma delta", 50, wrap: false)));

    /// <summary>
    /// The rect spans 100 to 300 across and 50 to 250 down. Centred, x is 100 + (200 - 50) / 2 =
    /// 175; right-aligned, 300 - 50 = 250. Vertically it is the line height, not the glyph size,
    /// that is centred or set on the bottom edge.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 50f)]
    [InlineData(TextAlignment.TopCenter, 175f, 50f)]
    [InlineData(TextAlignment.MiddleRight, 250f, 50f + (200f - 20f * FontSet.LineHeight) / 2)]
    [InlineData(TextAlignment.BottomCenter, 175f, 250f - 20f * FontSet.LineHeight)]
    public void Alignment_places_the_line_box_inside_the_rect(TextAlignment align, float x, float top)
    {
        // "hello" is 50 px wide in a 200 px rect.
        var (_, lx, ltop, w) = Lay("hello", 200, align).LineAt(0);
        Assert.Equal(50f, w);
        Assert.Equal(x, lx, 3);
        Assert.Equal(top, ltop, 3);
    }

    [Fact]
    public void Trailing_spaces_do_not_push_a_centred_line_off_centre()
    {
        var (_, x, _, w) = Lay("hi   ", 200, TextAlignment.TopCenter).LineAt(0);
        Assert.Equal(20f, w);
        Assert.Equal(190f, x, 3);
    }

    [Fact]
    public void The_canvas_scale_and_size_tags_change_glyph_widths()
    {
        // Scale 2 turns size 20 into 40 px, so five glyphs of 20 px make 100.
        Assert.Equal(100f, Lay("hello", 400, scale: 2f).LineAt(0).Width);
        // Ten glyphs at 40 px are 200 px, the rest at 20 px.
        Assert.Equal(230f, Lay("<size=40>abcdefghij</size>xyz", 400).LineAt(0).Width);
    }

    [Fact]
    public void Empty_or_tag_only_text_lays_out_nothing()
    {
        var d = new TextDrawer(new HalfEmFaces());
        // Layout returns false when there is nothing to draw; tags are removed first, so a label
        // holding only markup counts as empty too.
        Assert.False(d.Layout(new Label { Text = "" }, new RectF(0, 0, 100, 100), 1f, EColor.White));
        Assert.False(d.Layout(new Label { Text = "<b></b>" }, new RectF(0, 0, 100, 100), 1f, EColor.White));
    }
}
