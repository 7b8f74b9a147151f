using System.Collections;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;
using Engine.Skeleton;
using MiniGames.Frame.Script;

namespace Season1.MiniGames.Dresser.Script;

/// <summary>
/// The dresser: the boy stands in front of his wardrobe in the outfit and colour saved last; the
/// outfit buttons and their colour panels change them, and the confirm button takes him back to
/// the story with the dressing mission done.
/// </summary>
public sealed class DresserLevelManager : Component
{
    /// <summary>The dresser of the running scene.</summary>
    public static DresserLevelManager instance;

    /// <summary>The outfit buttons; a button's position is its group, the number of its outfit.</summary>
    public DresserGroupButton[] groupButton = Array.Empty<DresserGroupButton>();
    /// <summary>The colour panels, in the same order as <see cref="groupButton"/>.</summary>
    public DresserContent[] dresserContents = Array.Empty<DresserContent>();
    /// <summary>Where the story goes on, and the mission the dresser completes.</summary>
    public SceneToLoad sceneToLoad = new();
    public SkeletonAnimation skeletonAnimation;
    public AudioData confirmButtonAudioData;

    /// <summary>The colour chosen last.</summary>
    [RuntimeOnly] public int activeContentIndex;
    /// <summary>The confirm button has been used; the scene ends only once.</summary>
    [RuntimeOnly] public bool clothesChanged;
    [RuntimeOnly] public Missions missionsResource;
    [RuntimeOnly] public DresserContentData dresserContentData;

    protected override void OnEnable()
    {
        MiniGameContract.RaiseStartStatus(sceneToLoad);
        MiniGameContract.SetKindOfPlay(false);
        // The dresser is the scene Reset reloads and the room is where it leads, from the start on.
        MiniGameContract.WriteStoryRecord(sceneToLoad);
        activeContentIndex = PlayerPrefsManager.GetClothesMaterial();
    }

    protected override void Start()
    {
        instance = this;
        missionsResource = Missions.Load();
        dresserContentData = Runtime.Current.Content.Load<DresserContentData>(DresserContentData.ContentPath);
        if (dresserContentData.currentMaterial == null && skeletonAnimation != null)
            dresserContentData.currentMaterial = ClothesMaterial.From(skeletonAnimation);

        int group = SavedGroup();
        SeedShelf(group);
        ButtonSelectGroup(group);
        ClothesFirstLoad(group);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows only group <paramref name="btnIndex"/>'s highlight and colour panel.</summary>
    public void ButtonSelectGroup(int btnIndex)
    {
        foreach (var b in groupButton)
            if (b != null && b.lightObject != null) b.lightObject.SetActive(false);
        foreach (var c in dresserContents)
            if (c != null) c.gameObject.SetActive(false);
        if (btnIndex < 0) return;
        if (btnIndex < groupButton.Length && groupButton[btnIndex] != null && groupButton[btnIndex].lightObject != null)
            groupButton[btnIndex].lightObject.SetActive(true);
        if (btnIndex < dresserContents.Length && dresserContents[btnIndex] != null)
            dresserContents[btnIndex].gameObject.SetActive(true);
    }

    /// <summary>Ends the scene once: the confirm sound, then the story's next scene, with the mission done.</summary>
    public void ConfirmClothes()
    {
        if (clothesChanged) return;
        clothesChanged = true;
        StartCoroutine(Confirm());
    }

    private IEnumerator Confirm()
    {
        var sound = SoundManagerData.Instance;
        sound.PlayFx(confirmButtonAudioData, 0f);
        yield return new WaitForSeconds(sound.GetFxTime());
        sceneToLoad.SetNextSceneInformation(sceneToLoad.nextScene, sceneToLoad.comicName, sceneToLoad.sceneToLoadAfterComic, sceneToLoad.posToLoad);
        MiniGameContract.LoadNextScene(sceneToLoad, 0f);
        var missions = missionsResource ?? Missions.Load();
        int mission = (int)sceneToLoad.missionHasDone;
        if (mission >= 0 && mission < missions.mission.Length)
            missions[sceneToLoad.missionHasDone].infoForMission.missionIsDone = true;
    }

    /// <summary>
    /// Dresses the boy as saved. The saved outfit and colour were checked by <see cref="SavedGroup"/>
    /// and <see cref="SeedShelf"/>; what he wears here is what the story's boy will wear.
    /// </summary>
    private void ClothesFirstLoad(int group)
    {
        if (skeletonAnimation == null) return;
        var clothes = group < groupButton.Length && groupButton[group] != null ? groupButton[group].characterClothes : (CharacterClothes)group;
        PutOnSkin(skeletonAnimation, clothes);
        PutOnMaterial(skeletonAnimation, dresserContentData, ShelfIndex(dresserContentData, group));
    }

    /// <summary>
    /// The saved outfit's group. An outfit number with no button (a damaged store) falls back to
    /// the first outfit, and the store is mended so the story shows the same.
    /// </summary>
    private int SavedGroup()
    {
        int group = (int)PlayerPrefsManager.GetClothes();
        if (group >= 0 && group < groupButton.Length && groupButton[group] != null) return group;
        Log.Warn($"Dresser: saved outfit {group} is not one of the {groupButton.Length} outfits; the first is worn");
        PlayerPrefsManager.SetCloth(groupButton.Length > 0 && groupButton[0] != null ? groupButton[0].characterClothes : CharacterClothes.BlueCloth);
        return 0;
    }

    /// <summary>
    /// Makes the saved colour the group's chosen one, so the boy wears it and its panel highlights
    /// it (a colour kept from another outfit is worn as saved, with no button lit). A colour outside
    /// the list (a damaged store) gives way to the group's own, and the store is mended to it.
    /// </summary>
    private void SeedShelf(int group)
    {
        var shelf = dresserContentData.currentShelfIndex;
        if (group >= shelf.Length) return;
        int saved = PlayerPrefsManager.GetClothesMaterial();
        if (saved >= 0 && saved < dresserContentData.materials.Length)
            shelf[group] = saved;
        else if (shelf[group] >= 0 && shelf[group] < dresserContentData.materials.Length)
        {
            Log.Warn($"Dresser: saved colour {saved} is not one of the {dresserContentData.materials.Length} colours; outfit {group}'s colour {shelf[group]} is worn");
            PlayerPrefsManager.SetClothesMaterial(shelf[group]);
        }
        activeContentIndex = PlayerPrefsManager.GetClothesMaterial();
    }

    /// <summary>The colour last chosen in a group, or -1 when the data has none for it.</summary>
    public static int ShelfIndex(DresserContentData data, int group)
        => data != null && group >= 0 && group < data.currentShelfIndex.Length ? data.currentShelfIndex[group] : -1;

    /// <summary>Puts an outfit's skin on the skeleton and its slots back to their setup pose.</summary>
    public static void PutOnSkin(SkeletonAnimation skeleton, CharacterClothes clothes)
    {
        string skin = Clothes.SkinName(clothes);
        if (!skeleton.valid || skeleton.skeletonData.FindSkin(skin) == null)
        {
            Log.Warn($"Dresser: {skeleton.gameObject.name} has no clothes '{skin}'");
            return;
        }
        skeleton.initialSkin = skin;
        skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
    }

    /// <summary>
    /// Replaces the skeleton's colours with variant <paramref name="material"/>; outside the list
    /// the colours it was given in its prefab come back.
    /// </summary>
    public static void PutOnMaterial(SkeletonAnimation skeleton, DresserContentData data, int material)
    {
        if (data == null) return;
        if (material >= 0 && material < data.materials.Length && data.materials[material] != null)
            data.materials[material].ApplyTo(skeleton);
        else if (data.currentMaterial != null)
            data.currentMaterial.ApplyTo(skeleton);
    }
}
