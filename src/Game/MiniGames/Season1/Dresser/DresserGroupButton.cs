using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Skeleton;

namespace Season1.MiniGames.Dresser.Script;

/// <summary>
/// One outfit button. Pressing it shows its colour panel and puts the outfit on the boy in the
/// colour last chosen for that outfit, and saves both.
/// </summary>
public sealed class DresserGroupButton : Component
{
    /// <summary>The glow around the button while its outfit is the chosen one.</summary>
    public GameObject lightObject;

    /// <summary>The outfit group this button opens; equals the number of <see cref="characterClothes"/>.</summary>
    public int index;

    public SkeletonAnimation skeletonAnimation;
    public CharacterClothes characterClothes;
    public AudioData clothesAudioData;

    [RuntimeOnly] public DresserContentData dresserContentData;

    protected override void Start() => LoadContent();

    private DresserContentData LoadContent()
    {
        if (dresserContentData == null) dresserContentData = Runtime.Current.Content.Load<DresserContentData>(DresserContentData.ContentPath);
        return dresserContentData;
    }

    /// <summary>Chooses this outfit: highlight, panel, sound, then the outfit and its last colour on the boy, saved at once.</summary>
    public void SelectItem()
    {
        if (lightObject != null) lightObject.SetActive(true);
        var manager = DresserLevelManager.instance;
        if (manager != null) manager.ButtonSelectGroup(index);
        SoundManagerData.Instance.PlayFx(clothesAudioData, 0f);

        var data = LoadContent();
        int material = DresserLevelManager.ShelfIndex(data, index);
        if (skeletonAnimation != null)
        {
            DresserLevelManager.PutOnSkin(skeletonAnimation, characterClothes);
            DresserLevelManager.PutOnMaterial(skeletonAnimation, data, material);
        }

        PlayerPrefsManager.SetCloth(characterClothes);
        // The colour shown is this outfit's own last choice; saving it too keeps the story's boy
        // dressed as he is here, not in the colour last chosen for another outfit.
        if (data != null && material >= 0 && material < data.materials.Length)
        {
            PlayerPrefsManager.SetClothesMaterial(material);
            if (manager != null) manager.activeContentIndex = material;
        }
    }
}
