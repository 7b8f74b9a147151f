using Engine.Text;

namespace Engine.Tests.Text;

public class BidiAlgorithmTests
{
    // Cases are written with placeholders so the expected order reads plainly in any editor:
    // upper-case A–Z stand for Persian letters (bidi type AL); everything else is itself.
    private const string PersianLetters = "ابپتثجچحخدذرزژسشصضطظعغفقکگ";

    private static string ToPersian(string s) =>
        string.Concat(s.Select(c => c is >= 'A' and <= 'Z' ? PersianLetters[c - 'A'] : c));

    private static string ToPlaceholders(string s) =>
        string.Concat(s.Select(c => PersianLetters.IndexOf(c) is var i and >= 0 ? (char)('A' + i) : c));

    [Theory]
    // Plain runs.
    [InlineData("ABC DEF", TextDirection.Auto, "FED CBA")]
    [InlineData("abc def", TextDirection.Auto, "abc def")]
    [InlineData("abc def", TextDirection.Rtl, "abc def")]
    // Persian digits are European numbers: they stay left to right inside the Persian line.
    [InlineData("AB \u06F3 CDEFG HIJKL", TextDirection.Auto, "LKJIH GFEDC \u06F3 BA")]
    [InlineData("AB \u06F1\u06F2\u06F0 CD", TextDirection.Auto, "DC \u06F1\u06F2\u06F0 BA")]
    [InlineData("ABCDE 12 FG 20", TextDirection.Auto, "20 GF 12 EDCBA")]
    // Arabic-Indic digits are Arabic numbers, joined by a comma between them.
    [InlineData("AB \u0661,\u0662\u0663 CD", TextDirection.Auto, "DC \u0661,\u0662\u0663 BA")]
    // Separators and terminators inside numbers.
    [InlineData("AB 12.5 CD", TextDirection.Auto, "DC 12.5 BA")]
    [InlineData("AB 10:30 CD", TextDirection.Auto, "DC 10:30 BA")]
    [InlineData("AB 50% CD", TextDirection.Auto, "DC %50 BA")] // digits after Persian letters are Arabic numbers, so % is not theirs (W2 before W5)
    [InlineData("AB -5 CD", TextDirection.Auto, "DC 5- BA")]
    // Latin inside Persian, with punctuation between them.
    [InlineData("ABCDE: test@mail.com", TextDirection.Auto, "test@mail.com :EDCBA")]
    [InlineData("AB cd.", TextDirection.Rtl, ".cd BA")]
    [InlineData("AB CD?", TextDirection.Auto, "?DC BA")]
    [InlineData("hello ABCD world", TextDirection.Rtl, "world DCBA hello")]
    [InlineData("hello ABCD world", TextDirection.Auto, "hello DCBA world")]
    // Brackets are mirrored in right-to-left runs and follow what they enclose (N0).
    [InlineData("AB (CD) EF", TextDirection.Auto, "FE (DC) BA")]
    [InlineData("AB (cd) EF", TextDirection.Auto, "FE (cd) BA")]
    [InlineData("AB (12) CD", TextDirection.Auto, "DC (12) BA")]
    [InlineData("ab (cd) EF", TextDirection.Rtl, "FE ab (cd)")]
    [InlineData("AB [CD] {EF} \u00ABGH\u00BB", TextDirection.Auto, "\u00ABHG\u00BB {FE} [DC] BA")]
    // Persian in a left-to-right paragraph; digits after Persian letters count as Arabic numbers.
    [InlineData("score: AB 3", TextDirection.Auto, "score: 3 BA")]
    [InlineData("ab CD ef", TextDirection.Ltr, "ab DC ef")]
    // Paragraph direction: first strong letter, or left to right when there is none.
    [InlineData("12 AB", TextDirection.Auto, "BA 12")]
    [InlineData("12 + 3", TextDirection.Auto, "12 + 3")]
    [InlineData("12 + 3", TextDirection.Rtl, "3 + 12")]
    // ZWNJ stays inside its word.
    [InlineData("A\u200CB CD", TextDirection.Auto, "DC B\u200CA")]
    public void Line_comes_out_in_visual_order(string logical, TextDirection direction, string expectedVisual)
    {
        string visual = BidiAlgorithm.ToVisualString(ToPersian(logical), direction);
        Assert.Equal(expectedVisual, ToPlaceholders(visual));
    }

    [Fact]
    public void Real_sentences_keep_digit_runs_left_to_right()
    {
        // "شما ۳ ستاره گرفتید": the words right to left, the digit among them.
        Assert.Equal("گرفتید ستاره ۳ شما".Split(' ').Select(Reverse), Words("شما ۳ ستاره گرفتید"));
        // "مرحله 12 از 20": two numbers, each read left to right, in right-to-left word order.
        Assert.Equal(new[] { "20", Reverse("از"), "12", Reverse("مرحله") }, Words("مرحله 12 از 20"));
        // "امتیاز ۱۲۵" keeps ۱ then ۲ then ۵ from left to right.
        Assert.Equal(new[] { "۱۲۵", Reverse("امتیاز") }, Words("امتیاز ۱۲۵"));

        static string[] Words(string s) => BidiAlgorithm.ToVisualString(s, TextDirection.Auto).Split(' ');
        static string Reverse(string s) => new(s.Reverse().ToArray());
    }

    [Fact]
    public void Types_and_levels_of_mixed_text()
    {
        Assert.Equal(BidiClass.EN, BidiAlgorithm.GetClass('\u06F5'));
        Assert.Equal(BidiClass.AN, BidiAlgorithm.GetClass('\u0665'));
        Assert.Equal(BidiClass.AL, BidiAlgorithm.GetClass('پ'));
        Assert.Equal(BidiClass.NSM, BidiAlgorithm.GetClass('\u064E')); // fatha
        Assert.Equal(BidiClass.BN, BidiAlgorithm.GetClass('\u200C'));  // ZWNJ
        Assert.Equal(BidiClass.CS, BidiAlgorithm.GetClass('\u060C'));  // Arabic comma

        // Persian (1), then Latin (2); digits after Latin are Latin (W7), so the space between joins them.
        var levels = BidiAlgorithm.GetLevels("سلام ab 12", TextDirection.Auto, out byte paragraph);
        Assert.Equal(1, paragraph);
        Assert.Equal(new byte[] { 1, 1, 1, 1, 1, 2, 2, 2, 2, 2 }, levels);
        // After Persian, the same digits are an Arabic number of their own, and the space is Persian.
        levels = BidiAlgorithm.GetLevels("سلام 12", TextDirection.Auto, out _);
        Assert.Equal(new byte[] { 1, 1, 1, 1, 1, 2, 2 }, levels);

        // A mark takes its letter's level; trailing spaces fall back to the paragraph level (L1).
        levels = BidiAlgorithm.GetLevels("ab\u064E  ", TextDirection.Rtl, out _);
        Assert.Equal(new byte[] { 2, 2, 2, 1, 1 }, levels);
    }

    [Fact]
    public void Visual_order_reverses_from_the_highest_level_down()
    {
        // Levels of "AB cd 12" inside a right-to-left paragraph.
        Assert.Equal(new[] { 6, 7, 5, 3, 4, 2, 1, 0 }, BidiAlgorithm.GetVisualOrder(new byte[] { 1, 1, 1, 2, 2, 1, 2, 2 }));
        Assert.Equal(new[] { 0, 1, 2 }, BidiAlgorithm.GetVisualOrder(new byte[] { 0, 0, 0 }));
        Assert.Equal(new[] { 0, 3, 2, 1, 4 }, BidiAlgorithm.GetVisualOrder(new byte[] { 0, 1, 1, 1, 0 }));
    }
}
