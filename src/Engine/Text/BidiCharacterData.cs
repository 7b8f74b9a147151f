using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Bidi_Class of a code point, built from the right-to-left script blocks, the general category and
/// the exceptions of UnicodeData.txt that matter for text (digits, signs, separators, controls).
/// Covers every character the game's Persian, Latin and digit texts use exactly; rare symbols outside
/// those fall back to the class their general category implies.
/// </summary>
internal static class BidiCharacterData
{
    private static readonly BidiClass[] Latin1 = BuildLatin1();

    public static BidiClass GetClass(int cp)
    {
        if (cp < 0x100) return Latin1[cp];

        switch (cp)
        {
            case 0x200E: return BidiClass.L;   // LEFT-TO-RIGHT MARK
            case 0x200F: return BidiClass.R;   // RIGHT-TO-LEFT MARK
            case 0x061C: return BidiClass.AL;  // ARABIC LETTER MARK
            case 0x202A: return BidiClass.LRE;
            case 0x202B: return BidiClass.RLE;
            case 0x202C: return BidiClass.PDF;
            case 0x202D: return BidiClass.LRO;
            case 0x202E: return BidiClass.RLO;
            case 0x2066: return BidiClass.LRI;
            case 0x2067: return BidiClass.RLI;
            case 0x2068: return BidiClass.FSI;
            case 0x2069: return BidiClass.PDI;
            case 0x2028: return BidiClass.WS;
            case 0x2029: return BidiClass.B;
            case 0x202F: return BidiClass.CS;  // NARROW NO-BREAK SPACE
            case 0x2044: return BidiClass.CS;  // FRACTION SLASH
            case 0x2212: return BidiClass.ES;  // MINUS SIGN
            case 0x2213: return BidiClass.ET;  // MINUS-OR-PLUS SIGN
            case 0x207A: case 0x207B: case 0x208A: case 0x208B: return BidiClass.ES;
            case 0x2070: return BidiClass.EN;
            case 0xFB29: case 0xFE62: case 0xFE63: case 0xFF0B: case 0xFF0D: return BidiClass.ES;
            case 0xFE50: case 0xFE52: case 0xFE55: case 0xFF0C: case 0xFF0E: case 0xFF0F: case 0xFF1A: return BidiClass.CS;
            case 0xFE5F: case 0xFE69: case 0xFE6A: case 0xFF03: case 0xFF04: case 0xFF05: case 0x212E: return BidiClass.ET;
            case 0xFEFF: return BidiClass.BN;
        }
        if (cp >= 0x2074 && cp <= 0x2079) return BidiClass.EN;   // superscript digits
        if (cp >= 0x2080 && cp <= 0x2089) return BidiClass.EN;   // subscript digits
        if (cp >= 0x2488 && cp <= 0x249B) return BidiClass.EN;   // digit full stops
        if (cp >= 0xFF10 && cp <= 0xFF19) return BidiClass.EN;   // fullwidth digits
        if (cp >= 0x1D7CE && cp <= 0x1D7FF) return BidiClass.EN; // mathematical digits
        if (cp >= 0x1F100 && cp <= 0x1F10A) return BidiClass.EN;
        if (cp >= 0x2030 && cp <= 0x2034) return BidiClass.ET;   // per mille, primes
        if (cp >= 0x2000 && cp <= 0x200A) return BidiClass.WS;
        if (cp >= 0x200B && cp <= 0x200D) return BidiClass.BN;   // ZWSP, ZWNJ, ZWJ

        if (cp >= 0x0600 && cp <= 0x06FF) return Arabic(cp);
        if (cp >= 0x02B9 && cp <= 0x02FF) return IsModifierLetter(cp) ? BidiClass.L : BidiClass.ON;
        if (cp >= 0x1FBF0 && cp <= 0x1FBF9) return BidiClass.EN;   // segmented digits
        if (cp >= 0x10E60 && cp <= 0x10E7E) return BidiClass.AN;   // Rumi numerals
        if (cp >= 0x10D30 && cp <= 0x10D39) return BidiClass.AN;   // Hanifi Rohingya digits
        if (cp >= 0xFD40 && cp <= 0xFD4F) return BidiClass.ON;
        if (cp is 0x070F) return BidiClass.AL;
        if (cp >= 0xFFF9 && cp <= 0xFFFB) return BidiClass.ON;

        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;

        if (IsArabicLetterRange(cp))
        {
            if (cp == 0x08E2 || cp == 0x0890 || cp == 0x0891) return BidiClass.AN;
            if (cp == 0xFD3E || cp == 0xFD3F || cp == 0xFDFD) return BidiClass.ON;
            if (cat == UnicodeCategory.Format) return BidiClass.BN;
            return BidiClass.AL;
        }
        if (IsHebrewLikeRange(cp)) return BidiClass.R;

        switch (cat)
        {
            case UnicodeCategory.SpaceSeparator:
            case UnicodeCategory.LineSeparator: return BidiClass.WS;
            case UnicodeCategory.ParagraphSeparator: return BidiClass.B;
            case UnicodeCategory.Control:
            case UnicodeCategory.Format: return BidiClass.BN;
            case UnicodeCategory.CurrencySymbol: return BidiClass.ET;
            case UnicodeCategory.MathSymbol:
            case UnicodeCategory.ModifierSymbol:
            case UnicodeCategory.OtherSymbol:
            case UnicodeCategory.OtherNumber:
            case UnicodeCategory.DashPunctuation:
            case UnicodeCategory.OpenPunctuation:
            case UnicodeCategory.ClosePunctuation:
            case UnicodeCategory.InitialQuotePunctuation:
            case UnicodeCategory.FinalQuotePunctuation:
            case UnicodeCategory.ConnectorPunctuation:
            case UnicodeCategory.OtherPunctuation:
                // Shared punctuation and symbols are neutral; those of a particular left-to-right
                // script (Tibetan marks, CJK enclosed letters, musical symbols...) are L.
                return IsSharedSymbolBlock(cp) ? BidiClass.ON : BidiClass.L;
            default: return BidiClass.L; // letters, spacing marks, other digits, letter numbers, unassigned
        }
    }

    // Spacing modifier letters that behave as letters; the rest of U+02B9–U+02FF are neutral accents.
    private static bool IsModifierLetter(int cp) =>
        (cp >= 0x02BB && cp <= 0x02C1) || cp is 0x02D0 or 0x02D1 or 0x02EE || (cp >= 0x02E0 && cp <= 0x02E4);

    private static bool IsSharedSymbolBlock(int cp) =>
        cp < 0x0400                          // Latin, spacing modifiers, Greek punctuation
        || (cp >= 0x2000 && cp <= 0x27FF)    // punctuation, arrows, maths, technical, shapes, dingbats
        || (cp >= 0x2900 && cp <= 0x2BFF)    // supplemental arrows and maths, miscellaneous symbols
        || (cp >= 0x2E00 && cp <= 0x2E7F)    // supplemental punctuation
        || (cp >= 0x2E80 && cp <= 0x2FFF)    // CJK radicals, ideographic description
        || (cp >= 0x3000 && cp <= 0x303F)    // CJK symbols and punctuation
        || (cp >= 0xFE10 && cp <= 0xFE6F)    // vertical, compatibility and small forms
        || (cp >= 0xFF00 && cp <= 0xFFEF)    // fullwidth forms
        || (cp >= 0xFFF0 && cp <= 0xFFFF)
        || (cp >= 0x4DC0 && cp <= 0x4DFF)    // Yijing hexagrams
        || (cp >= 0xA490 && cp <= 0xA4CF)    // Yi radicals
        || (cp >= 0x1D200 && cp <= 0x1D24F)  // Greek musical notation
        || (cp >= 0x1D300 && cp <= 0x1D35F)  // Tai Xuan Jing symbols
        || (cp >= 0x1FB00 && cp <= 0x1FBFF)  // legacy computing symbols
        || (cp >= 0x1F000 && cp <= 0x1F0FF) // game symbols
        || (cp >= 0x1F300 && cp <= 0x1FAFF); // emoji and pictographs

    private static BidiClass Arabic(int cp)
    {
        if (cp <= 0x0605) return BidiClass.AN;                    // number signs
        if (cp is 0x0606 or 0x0607) return BidiClass.ON;
        if (cp is 0x0609 or 0x060A or 0x066A) return BidiClass.ET; // per mille, per ten thousand, percent
        if (cp == 0x060C) return BidiClass.CS;                     // Arabic comma
        if (cp is 0x060E or 0x060F or 0x06DE or 0x06E9) return BidiClass.ON;
        if (cp >= 0x0660 && cp <= 0x0669) return BidiClass.AN;     // Arabic-Indic digits
        if (cp is 0x066B or 0x066C) return BidiClass.AN;           // Arabic decimal and thousands separators
        if (cp == 0x06DD) return BidiClass.AN;
        if (cp >= 0x06F0 && cp <= 0x06F9) return BidiClass.EN;     // Persian (extended Arabic-Indic) digits
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        return BidiClass.AL;
    }

    private static bool IsArabicLetterRange(int cp) =>
        (cp >= 0x0700 && cp <= 0x07BF)      // Syriac, Arabic Supplement, Thaana
        || (cp >= 0x0860 && cp <= 0x08FF)   // Syriac Supplement, Arabic Extended-B and -A
        || (cp >= 0xFB50 && cp <= 0xFDCF)   // Arabic Presentation Forms-A
        || (cp >= 0xFDF0 && cp <= 0xFDFF)
        || (cp >= 0xFE70 && cp <= 0xFEFE)   // Arabic Presentation Forms-B
        || (cp >= 0x10D00 && cp <= 0x10D3F)
        || (cp >= 0x10EC0 && cp <= 0x10EFF)
        || (cp >= 0x10F30 && cp <= 0x10F6F)
        || (cp >= 0x1EC70 && cp <= 0x1ECBF)
        || (cp >= 0x1ED00 && cp <= 0x1ED4F)
        || (cp >= 0x1EE00 && cp <= 0x1EEFF);

    private static bool IsHebrewLikeRange(int cp) =>
        (cp >= 0x0590 && cp <= 0x05FF)      // Hebrew
        || (cp >= 0x07C0 && cp <= 0x085F)   // NKo, Samaritan, Mandaic
        || (cp >= 0xFB1D && cp <= 0xFB4F)   // Hebrew presentation forms
        || (cp >= 0x10800 && cp <= 0x10FFF)
        || (cp >= 0x1E800 && cp <= 0x1EFFF);

    private static BidiClass[] BuildLatin1()
    {
        var t = new BidiClass[0x100];
        for (int c = 0; c < t.Length; c++) t[c] = BidiClass.ON;
        for (int c = 0x00; c <= 0x08; c++) t[c] = BidiClass.BN;
        t[0x09] = BidiClass.S; t[0x0A] = BidiClass.B; t[0x0B] = BidiClass.S; t[0x0C] = BidiClass.WS; t[0x0D] = BidiClass.B;
        for (int c = 0x0E; c <= 0x1B; c++) t[c] = BidiClass.BN;
        for (int c = 0x1C; c <= 0x1E; c++) t[c] = BidiClass.B;
        t[0x1F] = BidiClass.S; t[0x20] = BidiClass.WS;
        t['#'] = t['$'] = t['%'] = BidiClass.ET;
        t['+'] = t['-'] = BidiClass.ES;
        t[','] = t['.'] = t['/'] = t[':'] = BidiClass.CS;
        for (int c = '0'; c <= '9'; c++) t[c] = BidiClass.EN;
        for (int c = 'A'; c <= 'Z'; c++) t[c] = BidiClass.L;
        for (int c = 'a'; c <= 'z'; c++) t[c] = BidiClass.L;
        for (int c = 0x7F; c <= 0x9F; c++) t[c] = BidiClass.BN;
        t[0x85] = BidiClass.B;
        t[0xA0] = BidiClass.CS;
        for (int c = 0xA2; c <= 0xA5; c++) t[c] = BidiClass.ET;
        t[0xAA] = BidiClass.L; t[0xAD] = BidiClass.BN;
        t[0xB0] = t[0xB1] = BidiClass.ET;
        t[0xB2] = t[0xB3] = t[0xB9] = BidiClass.EN;
        t[0xB5] = t[0xBA] = BidiClass.L;
        for (int c = 0xC0; c <= 0xFF; c++) t[c] = BidiClass.L;
        t[0xD7] = t[0xF7] = BidiClass.ON;
        return t;
    }
}
