/*
 * Checks where the layout engine puts lines, glyphs and carets, using numbers only and drawing
 * nothing. Most tests lay out a short text in a box of known size and compare edges with that box,
 * allowing 0.01 for float rounding. Ranges and inequalities are used where a value depends on the
 * font's metrics. Glyph order is checked against BidiAlgorithm, so that test relies on its levels
 * and visual order being right.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class TextLayoutEngineTests
{
    private const string LongSentence = "امروز با دوستانم به پارک رفتیم و تا غروب بازی کردیم و خیلی خوش گذشت";
    /// <summary>
    /// Tests vary this through with-expressions, which make a changed copy, so the shared value
    /// stays the same for all of them.
    /// </summary>
    private static readonly TextStyle Style = TextStyle.Default with { FontSize = 24 };

    /// <summary>
    /// Pairs each glyph's index with its run, because clusters, pen positions and advances are
    /// parallel arrays inside the run. The result follows run order; sort by PenX when
    /// left-to-right order matters.
    /// </summary>
    private static IEnumerable<(GlyphRun Run, int Index)> GlyphsOf(TextLine line) =>
        line.Runs.SelectMany(r => Enumerable.Range(0, r.Glyphs.Length).Select(i => (r, i)));

    [Fact]
    public void Long_Persian_sentence_wraps_by_whole_words_with_the_first_word_at_the_top_right()
    {
        // Height 0 acts as no limit here: three or more lines are expected with Overflows still
        // false.
        var layout = TextLayoutEngine.Layout(LongSentence, Style, 200, 0);

        Assert.True(layout.Lines.Count >= 3);
        Assert.False(layout.Overflows);
        var words = new List<string>();
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= 200 + 0.01f);
            Assert.True(line.Left >= -0.01f && line.Right <= 200.01f);
            Assert.True(line.Start == 0 || LongSentence[line.Start - 1] == ' ', "a line starts inside a word");
            Assert.True(line.IsRightToLeft);
            Assert.Equal(200, line.Right, 0.01f); // right aligned
            // ContentLength has to leave out the space at the break. If it were counted, Split
            // would yield an extra empty word and the comparison with the whole sentence would
            // fail.
            words.AddRange(LongSentence.Substring(line.Start, line.ContentLength).Split(' '));
        }
        Assert.Equal(LongSentence.Split(' '), words);

        // The first word is on the first line, at its right end.
        var first = layout.Lines[0];
        Assert.Equal(0, first.Start);
        int firstWordLength = LongSentence.IndexOf(' ');
        var glyphs = GlyphsOf(first).ToList();
        // Clusters are indices into the text. The first space is at 5, so clusters 0 to 4 belong
        // to the first word and those above 5 to later ones; the space itself is in neither list.
        var firstWord = glyphs.Where(g => g.Run.Clusters[g.Index] < firstWordLength).ToList();
        var others = glyphs.Where(g => g.Run.Clusters[g.Index] > firstWordLength).ToList();
        Assert.Equal(first.Right, firstWord.Max(g => g.Run.PenX[g.Index] + g.Run.Advances[g.Index]), 0.01f);
        // The first word's leftmost pen position must not lie left of where any other glyph ends.
        // Max throws on an empty list, so the line must hold more than one word.
        Assert.True(firstWord.Min(g => g.Run.PenX[g.Index]) >= others.Max(g => g.Run.PenX[g.Index] + g.Run.Advances[g.Index]) - 0.01f);

        // Lines stack downwards at the line advance.
        for (int i = 1; i < layout.Lines.Count; i++)
            Assert.Equal(layout.LineAdvance, layout.Lines[i].Baseline - layout.Lines[i - 1].Baseline, 0.01f);
    }

    [Fact]
    public void Line_break_characters_start_new_lines_and_paragraphs_keep_their_own_direction()
    {
        var layout = TextLayoutEngine.Layout("سلام\nhello\r\nدنیا", Style, 400, 0);
        Assert.Equal(3, layout.Lines.Count);
        // Four letters and \n put "hello" at 5; its five letters and the two characters of \r\n
        // put the last line at 12, so \r\n counts as one break.
        Assert.Equal(new[] { 0, 5, 12 }, layout.Lines.Select(l => l.Start));
        Assert.Equal(new[] { true, false, true }, layout.Lines.Select(l => l.IsRightToLeft));
        Assert.Equal(400, layout.Lines[0].Right, 0.01f);
        Assert.Equal(0, layout.Lines[1].Left, 0.01f);
        Assert.Equal(400, layout.Lines[2].Right, 0.01f);

        // An empty line in between still takes a line's height.
        var blank = TextLayoutEngine.Layout("a\n\nb", Style, 400, 0);
        Assert.Equal(3, blank.Lines.Count);
        Assert.Equal(2 * blank.LineAdvance, blank.Lines[2].Baseline - blank.Lines[0].Baseline, 0.01f);
    }

    [Fact]
    public void Word_longer_than_the_box_is_cut_and_reported()
    {
        var layout = TextLayoutEngine.Layout("abcdefghijklmnopqrstuvwxyz", Style, 100, 0);
        Assert.True(layout.Lines.Count > 1);
        // Every piece fits the width, yet the layout still reports overflow, because a word had to
        // be split to get there.
        Assert.True(layout.Overflows);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100.01f));
        // The lengths add up to the 26 letters, so cutting neither drops nor repeats one.
        Assert.Equal(26, layout.Lines.Sum(l => l.Length));
    }

    [Theory]
    [InlineData("سلام دوست من", TextAlignment.Auto, "right")]
    [InlineData("hello there", TextAlignment.Auto, "left")]
    [InlineData("سلام دوست من", TextAlignment.Left, "left")]
    [InlineData("hello there", TextAlignment.Right, "right")]
    [InlineData("سلام دوست من", TextAlignment.Center, "center")]
    [InlineData("۱۲ سلام", TextAlignment.Auto, "right")] // the first strong letter is Persian
    public void Lines_are_aligned_in_the_box(string text, TextAlignment alignment, string expected)
    {
        var layout = TextLayoutEngine.Layout(text, Style with { Alignment = alignment }, 300, 100);
        var line = layout.Lines.Single();
        // A width between 50 and 250 leaves over 50 units free in the 300 box, so left, centre and
        // right give clearly different edges and a wrong alignment cannot pass by chance.
        Assert.True(line.Width > 50 && line.Width < 250);
        switch (expected)
        {
            case "right": Assert.Equal(300, line.Right, 0.01f); break;
            case "left": Assert.Equal(0, line.Left, 0.01f); break;
            default: Assert.Equal(150, (line.Left + line.Right) / 2, 0.01f); break;
        }
    }

    [Theory]
    [InlineData(VerticalAlignment.Top)]
    [InlineData(VerticalAlignment.Middle)]
    [InlineData(VerticalAlignment.Bottom)]
    public void Block_of_lines_is_placed_vertically_in_the_box(VerticalAlignment vertical)
    {
        var layout = TextLayoutEngine.Layout("سلام\nدنیا", Style with { VerticalAlignment = vertical }, 300, 200);
        float top = layout.Lines[0].Top, bottom = layout.Lines[^1].Bottom;
        // As with the widths above, a block under 100 high in a 200 box keeps the three placements
        // apart.
        Assert.True(bottom - top > 40 && bottom - top < 100);
        switch (vertical)
        {
            case VerticalAlignment.Top: Assert.Equal(0, top, 0.01f); break;
            case VerticalAlignment.Middle: Assert.Equal(100, (top + bottom) / 2, 0.01f); break;
            default: Assert.Equal(200, bottom, 0.01f); break;
        }
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // The copy still carries FontSize 24, but the results of 60 and 8 below show that the
        // search is bounded by the minimum and maximum instead.
        var fit = Style with { BestFit = true, MinFontSize = 8, MaxFontSize = 60, VerticalAlignment = VerticalAlignment.Middle };
        var shortText = TextLayoutEngine.Layout("سلام", fit, 300, 80);
        var longText = TextLayoutEngine.Layout(LongSentence, fit, 300, 80);

        Assert.True(longText.FontSize < shortText.FontSize);
        Assert.False(longText.Overflows);
        Assert.True(longText.Lines.Count >= 2);
        // One pixel more and the long text no longer fits.
        var bigger = TextLayoutEngine.Layout(LongSentence, Style with { FontSize = longText.FontSize + 1 }, 300, 80);
        // Without this check, a search that settled for a needlessly small size would also pass,
        // since small text never overflows.
        Assert.True(bigger.Overflows);
        // The short word fits even at the maximum, which caps it.
        Assert.Equal(60, shortText.FontSize);
        Assert.False(shortText.Overflows);

        // Nothing fits even at the minimum: the minimum is used and the overflow reported.
        var tiny = TextLayoutEngine.Layout(LongSentence, fit, 60, 20);
        Assert.Equal(8, tiny.FontSize);
        Assert.True(tiny.Overflows);
    }

    [Theory]
    [InlineData("مرحله 12 از 20")]
    [InlineData("ایمیل: test@mail.com")]
    [InlineData("شما ۳ ستاره گرفتید!")]
    [InlineData("(بله) یا (نه) hello [world]")]
    [InlineData("score: 120 امتیاز")]
    public void Glyphs_are_placed_in_the_bidi_visual_order(string text)
    {
        // With a 0 by 0 box the text stays on one line, which Single below requires.
        var layout = TextLayoutEngine.Layout(text, Style, 0, 0);
        var visualOrder = BidiAlgorithm.GetVisualOrder(BidiAlgorithm.GetLevels(text, TextDirection.Auto, out _));
        var rank = new int[text.Length];
        // Inverts the order: visualOrder[k] is the text index shown at place k, while rank gives
        // the place of a text index. For the order 0, 3, 2, 1, 4, rank[3] is 1.
        for (int k = 0; k < visualOrder.Length; k++) rank[visualOrder[k]] = k;

        var glyphs = GlyphsOf(layout.Lines.Single()).OrderBy(g => g.Run.PenX[g.Index]).ToList();
        Assert.NotEmpty(glyphs);
        for (int i = 1; i < glyphs.Count; i++)
        {
            // Neighbouring glyphs may share a cluster, as when one character yields several
            // glyphs, so equal clusters pass and only different ones must rise in rank.
            int a = glyphs[i - 1].Run.Clusters[glyphs[i - 1].Index], b = glyphs[i].Run.Clusters[glyphs[i].Index];
            Assert.True(a == b || rank[a] < rank[b], $"cluster {a} is drawn left of {b} but comes after it visually");
        }
        // Pen positions run without gaps or overlaps from the line's left edge.
        float pen = layout.Lines[0].Left;
        foreach (var (run, i) in glyphs)
        {
            // The pen is the sum of all advances so far, so a gap or overlap at one glyph also
            // shows at those after it, across run borders too.
            Assert.Equal(pen, run.PenX[i], 0.01f);
            pen += run.Advances[i];
        }
    }

    [Fact]
    public void Caret_positions_follow_the_direction_of_the_text()
    {
        var rtl = TextLayoutEngine.Layout("سلام", Style, 300, 50);
        var line = rtl.Lines[0];
        Assert.Equal(line.Right, rtl.GetCaretRect(0).Left, 0.01f);
        // Caret indices run from 0 to the text length. Index 4 is the place after the fourth
        // letter, which is the left end in right-to-left text.
        Assert.Equal(line.Left, rtl.GetCaretRect(4).Left, 0.01f);
        Assert.True(rtl.GetCaretRect(1).Left < rtl.GetCaretRect(0).Left);
        Assert.Equal(line.Top, rtl.GetCaretRect(0).Top, 0.01f);
        Assert.Equal(line.Bottom, rtl.GetCaretRect(0).Bottom, 0.01f);
        Assert.Equal(0, rtl.GetIndexAtPoint(299, 10));
        // A point beyond the end of the text gives the nearest end, here 20 units left of the last
        // letter.
        Assert.Equal(4, rtl.GetIndexAtPoint(line.Left - 20, 10));

        // A typed space at the end of Persian text moves the caret further left.
        var spaced = TextLayoutEngine.Layout("سلام ", Style, 300, 50);
        // The margin of 3 asks for a real space width, so a trailing space that was given no room
        // would fail.
        Assert.True(spaced.GetCaretRect(5).Left < spaced.GetCaretRect(4).Left - 3);

        var ltr = TextLayoutEngine.Layout("abc", Style, 300, 50);
        Assert.Equal(0, ltr.GetCaretRect(0).Left, 0.01f);
        Assert.Equal(ltr.Lines[0].Right, ltr.GetCaretRect(3).Left, 0.01f);
        // The point is far right of "abc", so it resolves to the end, index 3; in the Persian case
        // the same point gives 0.
        Assert.Equal(3, ltr.GetIndexAtPoint(299, 10));
    }

    [Fact]
    public void Measure_gives_the_size_without_drawing()
    {
        var one = TextLayoutEngine.Measure("سلام دنیا", Style);
        // Size 48 is twice the shared 24, so both measures should double; the tolerance of 1
        // leaves room for rounding.
        var twice = TextLayoutEngine.Measure("سلام دنیا", Style with { FontSize = 48 });
        Assert.Equal(2 * one.Width, twice.Width, 1f);
        Assert.Equal(2 * one.Height, twice.Height, 1f);

        var wrapped = TextLayoutEngine.Measure(LongSentence, Style, 150);
        Assert.True(wrapped.Width <= 150);
        Assert.True(wrapped.Height > 2 * one.Height);

        var empty = TextLayoutEngine.Layout("", Style, 0, 0);
        // Empty text still produces one line, so code that reads Lines[0] works for it.
        Assert.Single(empty.Lines);
        Assert.Equal(0, empty.Width);
        Assert.True(empty.Height > 0); // an empty label keeps its line height
    }
}
