using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Finds and caches the typefaces text is drawn with: system families through fontconfig, or a font
/// file named in the settings, plus a per-character fallback to another installed font when the
/// chosen one lacks a glyph. Typefaces are kept for the whole run (a game uses a handful).
/// Main thread only: the caches are not synchronised.
/// </summary>
public static class FontLibrary
{
    /// <summary>The family used when neither a style nor the settings name one; it covers Persian.</summary>
    public const string BuiltInDefaultFamily = "DejaVu Sans";

    private static readonly Dictionary<(string Family, bool Bold), SKTypeface> Families = new();
    private static readonly Dictionary<string, SKTypeface> Files = new();
    private static readonly HashSet<string> ReportedProblems = new();
    private static readonly Dictionary<SKTypeface, Dictionary<int, SKTypeface>> Fallbacks = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, SKTypeface> FallbackFaces = new();
    private static readonly Dictionary<SKTypeface, SKFont> GlyphLookups = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SKTypeface, ShapingFace> ShapingFaces = new(ReferenceEqualityComparer.Instance);
    private static readonly string[] PersianLanguage = { "fa" };

    /// <summary>The family a style without <see cref="TextStyle.FontFamily"/> uses.</summary>
    public static string DefaultFamily { get; set; } = BuiltInDefaultFamily;

    /// <summary>The font file set by <see cref="SetDefaultFontFile"/>, or null.</summary>
    public static string DefaultFontFile { get; private set; }

    /// <summary>
    /// Makes the font file at <paramref name="path"/> the default for styles that name no font
    /// (null clears it). Returns false, logs a warning and keeps the system family when the file
    /// is missing or is not a font, so a wrong setting never stops the game.
    /// </summary>
    public static bool SetDefaultFontFile(string path)
    {
        if (string.IsNullOrEmpty(path)) { DefaultFontFile = null; return true; }
        if (LoadFile(path) == null) return false;
        DefaultFontFile = Path.GetFullPath(path);
        return true;
    }

    /// <summary>The main typeface of a style: its font file, else its family, else the defaults.
    /// Never null (Skia's default typeface is the last resort).</summary>
    public static SKTypeface GetTypeface(TextStyle style)
    {
        style ??= TextStyle.Default;
        if (!string.IsNullOrEmpty(style.FontFile))
        {
            var fromFile = LoadFile(style.FontFile);
            if (fromFile != null) return fromFile;
        }
        if (string.IsNullOrEmpty(style.FontFamily) && DefaultFontFile != null)
        {
            var fromDefault = LoadFile(DefaultFontFile);
            if (fromDefault != null) return fromDefault;
        }
        return GetFamily(string.IsNullOrEmpty(style.FontFamily) ? DefaultFamily : style.FontFamily, style.Bold);
    }

    /// <summary>A system family through fontconfig, regular or bold. When the family is not
    /// installed fontconfig's closest match is used and one warning is logged.</summary>
    public static SKTypeface GetFamily(string family, bool bold = false)
    {
        family ??= DefaultFamily;
        if (Families.TryGetValue((family, bold), out var cached)) return cached;
        var typeface = SKTypeface.FromFamilyName(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal) ?? SKTypeface.Default;
        if (!string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase) && ReportedProblems.Add("family:" + family))
            Log.Warn($"Text: font family '{family}' is not installed; using '{typeface.FamilyName}'");
        Families[(family, bold)] = typeface;
        return typeface;
    }

    /// <summary>A typeface from a font file, cached by full path; null (with one logged warning)
    /// when the file is missing or unreadable.</summary>
    public static SKTypeface LoadFile(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception) { full = path; }
        if (Files.TryGetValue(full, out var cached)) return cached;
        SKTypeface typeface = null;
        if (File.Exists(full)) typeface = SKTypeface.FromFile(full);
        if (typeface == null)
        {
            if (ReportedProblems.Add("file:" + full))
                Log.Warn($"Text: font file '{full}' is missing or not a font; using the system font");
            return null; // not cached, so a file put there later is found
        }
        Files[full] = typeface;
        return typeface;
    }

    /// <summary>
    /// The typeface to draw <paramref name="codepoint"/> with when <paramref name="primary"/> is the
    /// wanted one: the primary itself when it has the glyph, else an installed font that has it
    /// (asked of fontconfig once per character), else the primary (which then shows its missing-glyph box).
    /// </summary>
    public static SKTypeface GetTypefaceFor(SKTypeface primary, int codepoint)
    {
        if (HasGlyph(primary, codepoint)) return primary;
        if (!Fallbacks.TryGetValue(primary, out var map)) Fallbacks[primary] = map = new Dictionary<int, SKTypeface>();
        if (map.TryGetValue(codepoint, out var found)) return found;

        found = primary;
        var match = SKFontManager.Default.MatchCharacter(primary.FamilyName, primary.FontStyle, PersianLanguage, codepoint);
        if (match != null && HasGlyph(match, codepoint))
        {
            // fontconfig may hand out a new object for a face we already hold; keep one per face.
            string key = $"{match.FamilyName}|{match.PostScriptName}|{match.FontWeight}|{match.FontWidth}|{match.FontSlant}";
            if (!FallbackFaces.TryGetValue(key, out found)) FallbackFaces[key] = found = match;
        }
        map[codepoint] = found;
        return found;
    }

    /// <summary>True when the typeface maps the code point to a glyph of its own.</summary>
    public static bool HasGlyph(SKTypeface typeface, int codepoint)
    {
        if (!GlyphLookups.TryGetValue(typeface, out var font)) GlyphLookups[typeface] = font = new SKFont(typeface);
        return font.ContainsGlyph(codepoint);
    }

    internal static ShapingFace GetShapingFace(SKTypeface typeface)
    {
        if (ShapingFaces.TryGetValue(typeface, out var face)) return face;
        face = new ShapingFace(typeface);
        ShapingFaces[typeface] = face;
        return face;
    }
}
