using Engine;

namespace CoreScript.Character;

/// <summary>
/// The dresser's content: the colour variants of the boy's clothes. "clothesMaterial" is an index
/// into <see cref="materials"/>; each outfit has its own run of variants, starting at its entry of
/// <see cref="currentShelfIndex"/>.
/// </summary>
public sealed class DresserContentData : DataAsset
{
    public const string ContentPath = "Dresser/DresserContentData";

    /// <summary>The colours the boy is drawn with before a variant replaces them.</summary>
    [RuntimeOnly] public ClothesMaterial currentMaterial;
    public ClothesMaterial[] materials = Array.Empty<ClothesMaterial>();
    /// <summary>Per outfit, the variant chosen last in this run.</summary>
    public int[] currentShelfIndex = Array.Empty<int>();
}
