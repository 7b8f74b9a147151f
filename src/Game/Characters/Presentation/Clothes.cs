using CoreScript.Managers;
using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>
/// Dresses the boy, when his scene starts, in the outfit ("clothesKey") and colour variant
/// ("clothesMaterial") chosen in the dresser.
/// </summary>
public sealed class Clothes : Component
{
    /// <summary>The dresser's content as this component names it; paths match without regard to case.</summary>
    public const string ContentPath = "Dresser/dresserContentData";

    public SkeletonAnimation skeletonAnimation;
    [RuntimeOnly] public DresserContentData dresserContentData;

    protected override void Start()
    {
        if (skeletonAnimation == null) skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation == null || !skeletonAnimation.valid) return;
        var content = Runtime.Current.Content;
        if (content.Exists("data/" + ContentPath, ".json")) dresserContentData = content.Load<DresserContentData>(ContentPath);
        if (dresserContentData != null) dresserContentData.currentMaterial = ClothesMaterial.From(skeletonAnimation);

        Dress(skeletonAnimation, PlayerPrefsManager.GetClothes(), PlayerPrefsManager.GetClothesMaterial(), dresserContentData);
    }

    /// <summary>
    /// Puts an outfit and a colour variant on a skeleton. An outfit the skeleton has no skin for
    /// falls back to the first outfit, and a variant outside the list leaves the colours as they
    /// are, so a damaged preference never leaves the boy undressed.
    /// </summary>
    public static void Dress(SkeletonAnimation skeleton, CharacterClothes clothes, int material, DresserContentData data)
    {
        string skin = SkinName(clothes);
        if (skeleton.skeletonData.FindSkin(skin) == null)
        {
            Log.Warn($"{skeleton.gameObject.name} has no clothes '{skin}'; wearing {CharacterClothes.BlueCloth}");
            skin = CharacterClothes.BlueCloth.ToString();
            if (skeleton.skeletonData.FindSkin(skin) == null) return;
        }
        skeleton.initialSkin = skin;
        skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();

        var materials = data?.materials;
        if (materials != null && material >= 0 && material < materials.Length && materials[material] != null)
            materials[material].ApplyTo(skeleton);
    }

    /// <summary>The skin an outfit is drawn with: the outfit's name ("SportCloth" for 3), or its number when it has none.</summary>
    public static string SkinName(CharacterClothes clothes) => clothes.ToString();
}
