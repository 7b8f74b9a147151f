using Engine.Text;

namespace Engine.Tests.Text;

public class TextShapingTests
{
    private static readonly TextStyle Style = TextStyle.Default with { FontSize = 32 };

    private static List<(ushort Glyph, int Cluster, float X)> Glyphs(string text)
    {
        var layout = TextLayoutEngine.Layout(text, Style, 0, 0);
        var result = new List<(ushort, int, float)>();
        foreach (var line in layout.Lines)
        foreach (var run in line.Runs)
            for (int g = 0; g < run.Glyphs.Length; g++)
                result.Add((run.Glyphs[g], run.Clusters[g], run.Positions[g].X));
        return result;
    }

    private static ushort GlyphOf(string text, int cluster) => Glyphs(text).First(g => g.Cluster == cluster).Glyph;

    [Fact]
    public void Letters_of_a_word_take_their_joined_forms()
    {
        // "سلام": seen starts the word (initial form) and lam with alef become one ligature glyph,
        // so four letters give three glyphs; meem after alef stays isolated (alef never joins forward).
        const string word = "سلام";
        Assert.NotEqual(GlyphOf("س", 0), GlyphOf(word, 0));
        Assert.Equal(new[] { 0, 1, 3 }, Glyphs(word).Select(g => g.Cluster).Order());
        ushort lamAlef = GlyphOf(word, 1);
        Assert.NotEqual(GlyphOf("ل", 0), lamAlef);
        Assert.NotEqual(GlyphOf("ا", 0), lamAlef);
        Assert.Equal(GlyphOf("م", 0), GlyphOf(word, 3));
        // "بیب": the middle yeh takes its medial form, different from both its isolated and final forms.
        ushort medial = GlyphOf("بیب", 1);
        Assert.NotEqual(GlyphOf("ی", 0), medial);
        Assert.NotEqual(GlyphOf("بی", 1), medial);
        // The word is drawn right to left: the first letter is the rightmost glyph.
        var glyphs = Glyphs(word);
        Assert.Equal(0, glyphs.MaxBy(g => g.X).Cluster);
    }

    [Fact]
    public void Zwnj_breaks_the_join_inside_a_word()
    {
        // "می‌خوای" with ZWNJ after yeh: yeh is final and khah initial; without it both are medial.
        const string withZwnj = "می\u200Cخوای", joined = "میخوای";
        Assert.NotEqual(GlyphOf(joined, 1), GlyphOf(withZwnj, 1));
        Assert.NotEqual(GlyphOf(joined, 2), GlyphOf(withZwnj, 3));
        Assert.Equal(GlyphOf("بی", 1), GlyphOf(withZwnj, 1)); // the same final yeh as at a word's end
        // ZWNJ itself takes no room.
        var layout = TextLayoutEngine.Layout(withZwnj, Style, 0, 0);
        var zwnj = layout.Lines[0].Runs.SelectMany(r => r.Clusters.Zip(r.Advances)).Where(p => p.First == 2);
        Assert.All(zwnj, p => Assert.Equal(0f, p.Second));
    }

    [Fact]
    public void Characters_missing_from_the_font_come_from_a_fallback_font()
    {
        // DejaVu Serif has Latin but no Arabic letters: Persian must come from another installed font.
        var serif = TextStyle.Default with { FontFamily = "DejaVu Serif" };
        var layout = TextLayoutEngine.Layout("abc سلام", serif, 0, 0);
        var runs = layout.Lines[0].Runs;
        var latin = runs.Single(r => r.Start == 0);
        var persian = runs.Single(r => r.Start == 4);
        Assert.Equal("DejaVu Serif", latin.Typeface.FamilyName);
        Assert.NotEqual("DejaVu Serif", persian.Typeface.FamilyName);
        Assert.All("سلام", c => Assert.True(FontLibrary.HasGlyph(persian.Typeface, c)));
        Assert.DoesNotContain((ushort)0, persian.Glyphs); // no missing-glyph boxes
    }

    [Fact]
    public void Font_file_from_the_settings_is_used_and_a_bad_one_falls_back()
    {
        const string bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        try
        {
            Assert.True(FontLibrary.SetDefaultFontFile(bold));
            Assert.True(FontLibrary.GetTypeface(TextStyle.Default).IsBold);
            // A style naming a family still gets that family.
            Assert.False(FontLibrary.GetTypeface(TextStyle.Default with { FontFamily = "DejaVu Sans" }).IsBold);

            Log.ToConsole = false;
            Assert.False(FontLibrary.SetDefaultFontFile("/nonexistent/font.ttf"));
            Assert.Contains(Log.Recent, l => l.Contains("/nonexistent/font.ttf"));
            Assert.Equal(Path.GetFullPath(bold), FontLibrary.DefaultFontFile); // the good setting stays

            var missingFile = TextStyle.Default with { FontFile = "/nonexistent/other.ttf" };
            Assert.True(FontLibrary.GetTypeface(missingFile).IsBold); // falls back to the default file
        }
        finally
        {
            FontLibrary.SetDefaultFontFile(null);
        }
        Assert.Equal(FontLibrary.BuiltInDefaultFamily, FontLibrary.GetTypeface(TextStyle.Default).FamilyName);
    }
}
