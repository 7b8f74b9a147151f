/*
 * Outfit numbers are saved in the preferences, so they must not change.
 */
namespace CoreScript.Managers;

/// <summary>The boy's outfits.</summary>
public enum CharacterClothes
{
    /// <summary>
    /// Also the result when no outfit is stored.
    /// </summary>
    BlueCloth = 0,
    GreenCloth = 1,
    RedCloth = 2,
    SportCloth = 3,
    TuxedoCloth = 4,
    YellowCloth = 5,
}
