namespace Engine.Text;

/// <summary>Base direction of each paragraph of a text.</summary>
public enum TextDirection
{
    /// <summary>From the paragraph's first strong letter (Persian → right to left, Latin → left to right);
    /// a paragraph without letters (only digits or signs) is left to right, so "2 + 3" keeps its order.</summary>
    Auto,
    /// <summary>Right to left, whatever the letters; the usual choice for Persian labels.</summary>
    Rtl,
    /// <summary>Left to right, whatever the letters.</summary>
    Ltr,
}
