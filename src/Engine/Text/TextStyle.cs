namespace Engine.Text;

/// <summary>
/// How a text is laid out and drawn. Immutable with value equality, so a label can keep the style it
/// last rendered with and render again only when <c>!=</c> says something changed; derive variants
/// with <c>style with { FontSize = 40 }</c>.
/// </summary>
public sealed record TextStyle
{
    /// <summary>The default: the system's default family, 32 px, black, wrapped, auto direction.</summary>
    public static readonly TextStyle Default = new();

    /// <summary>A fontconfig family name; null means <see cref="FontLibrary.DefaultFamily"/> (or the
    /// default font file when one was set).</summary>
    public string FontFamily { get; init; }

    /// <summary>A TrueType/OpenType file path; when set and loadable it wins over <see cref="FontFamily"/>.</summary>
    public string FontFile { get; init; }

    /// <summary>Bold weight of the family (ignored for a font file, which has the weight it has).</summary>
    public bool Bold { get; init; }

    /// <summary>Font size in pixels (the em size). Used as is unless <see cref="BestFit"/> is on.</summary>
    public float FontSize { get; init; } = 32f;

    /// <summary>Fill colour of the letters.</summary>
    public Color Color { get; init; } = Color.Black;

    public TextAlignment Alignment { get; init; } = TextAlignment.Auto;

    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;

    /// <summary>Base direction of the paragraphs (see <see cref="TextDirection"/>).</summary>
    public TextDirection Direction { get; init; } = TextDirection.Auto;

    /// <summary>Break lines at word boundaries to stay within the box width. A line break character
    /// in the text always starts a new line.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Multiplier of the font's natural line height (1 = the font's own spacing).</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Pick the largest whole-pixel size in [<see cref="MinFontSize"/>, <see cref="MaxFontSize"/>]
    /// at which the text fits the box without breaking a word; <see cref="FontSize"/> is then ignored.</summary>
    public bool BestFit { get; init; }

    public float MinFontSize { get; init; } = 10f;

    public float MaxFontSize { get; init; } = 72f;

    /// <summary>Width in pixels of an outline drawn around the letters; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; } = Color.White;

    /// <summary>Offset in pixels (y down) of a drop shadow; (0, 0) for none.</summary>
    public float ShadowOffsetX { get; init; }

    public float ShadowOffsetY { get; init; }

    public Color ShadowColor { get; init; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>True when a shadow is drawn.</summary>
    public bool HasShadow => (ShadowOffsetX != 0f || ShadowOffsetY != 0f) && ShadowColor.A > 0f;

    /// <summary>True when an outline is drawn.</summary>
    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    /// <summary>Space kept free on each side of the box so the outline and shadow (and their
    /// antialiased fringe) are not cut off; 0 without effects.</summary>
    public float EffectPadding =>
        !HasOutline && !HasShadow
            ? 0f
            : (HasOutline ? OutlineWidth : 0f) + (HasShadow ? MathF.Max(MathF.Abs(ShadowOffsetX), MathF.Abs(ShadowOffsetY)) : 0f) + 1f;
}
