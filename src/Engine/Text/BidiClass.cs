namespace Engine.Text;

/// <summary>The Unicode bidirectional character types (Bidi_Class).</summary>
public enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,
    /// <summary>Right-to-left letter (Hebrew and similar).</summary>
    R,
    /// <summary>Arabic-script letter (Persian letters are AL).</summary>
    AL,
    /// <summary>European number: ASCII digits and the Persian digits U+06F0–U+06F9.</summary>
    EN,
    /// <summary>European separator: plus and minus.</summary>
    ES,
    /// <summary>European terminator: #, $, %, currency and degree signs.</summary>
    ET,
    /// <summary>Arabic number: the Arabic-Indic digits U+0660–U+0669 and their separators.</summary>
    AN,
    /// <summary>Common separator: comma, full stop, slash, colon, no-break space.</summary>
    CS,
    /// <summary>Non-spacing mark (takes the type of the letter before it).</summary>
    NSM,
    /// <summary>Boundary neutral: controls and invisible format characters such as ZWNJ.</summary>
    BN,
    /// <summary>Paragraph separator.</summary>
    B,
    /// <summary>Segment separator (tab).</summary>
    S,
    /// <summary>Whitespace.</summary>
    WS,
    /// <summary>Other neutral: most punctuation and symbols.</summary>
    ON,
    LRE,
    LRO,
    RLE,
    RLO,
    PDF,
    LRI,
    RLI,
    FSI,
    PDI,
}
