using Quorrel.Desktop.Rendering;

namespace Quorrel.Tests.Desktop;

public class TextLayoutTests
{
    // Every glyph 10 px wide at a base size of 10, so at font size 10 one glyph is 10 canvas units.
    private sealed class EvenFont : IGlyphMetrics
    {
        public int BaseSize => 10;
        public float Advance(int codepoint) => 10;
    }

    public static TheoryData<string, float, float, string, float> Cases => new()
    {
        // text, box width, box height -> lines, glyph scale
        { "cat", 100, 10, "cat", 1f },
        { "a big cat", 50, 40, "a big|cat", 1f },           // wraps at the space
        { "a big cat", 50, 10, "a big cat", 50f / 90f },     // no room for a second line: shrinks instead
        { "one\ntwo", 100, 100, "one|two", 1f },
        { "abcdefgh", 40, 40, "abcdefgh", 0.5f },            // one long word cannot wrap: shrinks
        { "aa bb cc dd", 20, 20, "aa|bb|cc|dd", 0.5f },      // wrapped lines too tall: shrink to the height
        { "wide  ", 40, 10, "wide", 1f },                    // trailing spaces do not count
        { "no box", 0, 0, "no box", 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_wrap_or_shrink_so_text_stays_inside(string text, float boxW, float boxH, string lines, float scale)
    {
        var layout = new TextLayout();
        layout.Layout(text, new EvenFont(), 10, boxW, boxH);
        Assert.Equal(lines, string.Join("|", layout.Lines.Select(l => text.Substring(l.Start, l.Length))));
        Assert.Equal(scale, layout.GlyphScale, 4);
        if (boxW > 0) Assert.True(layout.Width <= boxW + 1e-3f, $"{layout.Width} wider than {boxW}");
        if (boxH > 0 && layout.Lines.Count > 1) Assert.True(layout.Height <= boxH + 1e-3f);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_counts_as_one_glyph()
    {
        var layout = new TextLayout();
        layout.Layout("\U0001F404\U0001F404", new EvenFont(), 10, 0, 0);
        Assert.Equal(20f, layout.Width, 3);
    }

    [Fact]
    public void Laying_out_again_forgets_the_previous_text()
    {
        var layout = new TextLayout();
        layout.Layout("one\ntwo\nthree", new EvenFont(), 10, 0, 0);
        layout.Layout("", new EvenFont(), 10, 0, 0);
        Assert.Empty(layout.Lines);
        Assert.Equal(0f, layout.Height);
    }
}
