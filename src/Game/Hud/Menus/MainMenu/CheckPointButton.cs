using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Prefs;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// One checkpoint on a season's board: it puts the missions, the tablet's list and the bag back
/// as they were recorded at that checkpoint, and loads its scene with the boy at its entry point.
/// </summary>
public sealed class CheckPointButton : Component
{
    /// <summary>The checkpoint's scene, written by the board.</summary>
    public ScenesList sceneName;

    /// <summary>Where the boy stands when the scene starts, written by the board.</summary>
    public ScenePos entryPoint;

    public Button button;
    public AudioData buttonFx;

    [RuntimeOnly] public Missions missionsSource;

    protected override void Awake()
    {
        missionsSource = Missions.Load();
        button ??= GetComponent<Button>();
        if (button != null) button.onClick.AddListener(LoadCheckPoint);
    }

    /// <summary>Resumes the story at this checkpoint.</summary>
    public void LoadCheckPoint()
    {
        if (MenuSceneChange.Pending) return;
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (!MenuSceneChange.Load(sceneName)) return;
        GetCheckPointStatus(sceneName, entryPoint);
    }

    /// <summary>
    /// Empties the tablet's list and the bag; for a recorded checkpoint sets every mission back,
    /// marks the recorded ones done and assigned with their items taken, refills the bag as it was
    /// and writes where the next scene starts. Numbers that name no mission are skipped.
    /// </summary>
    public static void GetCheckPointStatus(ScenesList scene, ScenePos entry)
    {
        var missions = Missions.Load();
        var manager = GameManager.Instance;
        if (manager != null && manager.missionInformationOnTablet != null) manager.missionInformationOnTablet.clearMission.Invoke();
        ClearBag();
        if (!PlayerPrefsManager.GetCheckpointStatus(scene)) return;

        missions.ResetAll();
        foreach (int n in Numbers(PlayerPrefsManager.GetSceneForUnlockLevel(scene)))
        {
            if (n >= missions.mission.Length || missions.mission[n] == null) continue;
            var record = missions.mission[n];
            record.infoForMission.missionIsDone = true;
            record.infoForMission.missionAssigned = true;
            foreach (var item in record.items)
                if (item != null) item.itemIsTaken = true;
        }
        RestoreBag(PlayerPrefs.GetString(CheckPointStatus.BagKeyPrefix + scene, ""));

        PlayerPrefsManager.ClearZoomCameraCash();
        PlayerPrefsManager.ClearPositionCameraCash();
        PlayerPrefsManager.ClearBusInsideCash();
        // The scene starts fresh: at its entry point, with no closing door, no bus driving off,
        // and as a story scene rather than a replay from the mini-game menu.
        PlayerPrefsManager.SetCharacterPos(entry);
        PlayerPrefsManager.SetNextSceneDoorSound(false);
        PlayerPrefsManager.SetBusStatus(false);
        PlayerPrefsManager.SetEnterFromMiniGameMenu(false);
    }

    /// <summary>The non-negative whole numbers of a "-"-joined text; empty or broken parts are skipped.</summary>
    public static IEnumerable<int> Numbers(string text)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        foreach (var part in text.Split('-'))
            if (int.TryParse(part.Trim(), out int n) && n >= 0) yield return n;
    }

    private static void ClearBag()
    {
        var manager = GameManager.Instance;
        if (manager != null && manager.inventory != null) manager.inventory.ClearItems();
        else EventManager.ItemName.Clear();
    }

    /// <summary>Puts back the bag stored with a checkpoint ("last mission:item-item").</summary>
    private static void RestoreBag(string stored)
    {
        int colon = stored.IndexOf(':');
        if (colon <= 0 || !int.TryParse(stored[..colon], out int mission) || !Enum.IsDefined(typeof(MissionName), mission)) return;
        var items = Numbers(stored[(colon + 1)..]).Where(i => Enum.IsDefined(typeof(NameItem), i) && i != (int)NameItem.None).ToList();
        if (items.Count == 0) return;
        EventManager.MissionName = (MissionName)mission;
        foreach (int i in items) EventManager.ItemName.Add((NameItem)i);
        var manager = GameManager.Instance;
        if (manager != null && manager.inventory != null) manager.inventory.AddItem();
    }
}
