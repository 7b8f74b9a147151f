using System.Text;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Prefs;

namespace CoreScript.Hud;

/// <summary>
/// Records a story scene's checkpoint the first time the boy arrives there with the scene's
/// mission done: the scene is marked reached and its fixed set of missions is stored as their
/// numbers joined by "-". The bag as it is at that moment is stored beside it, so resuming gives
/// back the key or letter the boy was carrying.
/// </summary>
public sealed class CheckPointStatus : Component, ICheckpointRecorder
{
    /// <summary>Prefix of the stored bag of a checkpoint: "last mission:item-item-...".</summary>
    public const string BagKeyPrefix = "levelBagKey_";

    private static PerRun<CheckPointStatus> _instance;

    public ScenesList currentSceneToSave;
    public MissionName lastMissionDoneToSave;

    /// <summary>The missions counted as done at this checkpoint, as a bit mask (bit n is mission n).</summary>
    [EnumFlags] public int missionName;

    [RuntimeOnly] public Missions missions;

    /// <summary>
    /// The recorder of the loaded scene. The one found first is kept while it lives in a loaded
    /// scene; once its scene is gone the next scene's recorder is looked up.
    /// </summary>
    public static CheckPointStatus Instance
    {
        get
        {
            var kept = _instance.Value;
            if (kept != null && kept.gameObject.scene != null && kept.gameObject.scene.isLoaded) return kept;
            kept = FindObjectOfType<CheckPointStatus>();
            _instance.Value = kept;
            return kept != null ? kept : null;
        }
    }

    protected override void Awake() => missions = Missions.Load();

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>The bit mask of a set of missions.</summary>
    public static int Mask(params MissionName[] set)
    {
        int mask = 0;
        foreach (var m in set) mask |= 1 << (int)m;
        return mask;
    }

    /// <summary>The text stored for a mask: the missions in ascending order joined by "-"; an empty set is stored as mission 0 (none).</summary>
    public static string MaskText(int mask)
    {
        var text = new StringBuilder();
        foreach (MissionName m in Enum.GetValues<MissionName>())
        {
            int bit = (int)m;
            if (bit < 0 || bit >= 32 || (mask & (1 << bit)) == 0) continue;
            if (text.Length > 0) text.Append('-');
            text.Append(bit);
        }
        // A checkpoint with no mission would store nothing a board could read back.
        return text.Length > 0 ? text.ToString() : ((int)MissionName.None).ToString();
    }

    public void SetMissionDone()
    {
        missions ??= Missions.Load();
        if (PlayerPrefsManager.GetCheckpointStatus(currentSceneToSave)) return;
        int last = (int)lastMissionDoneToSave;
        if (last < 0 || last >= missions.mission.Length || !missions.mission[last].infoForMission.missionIsDone) return;
        PlayerPrefsManager.SetCheckpointStatus(currentSceneToSave);
        PlayerPrefsManager.SetSceneForUnlockLevel(currentSceneToSave, MaskText(missionName));
        PlayerPrefs.SetString(BagKeyPrefix + currentSceneToSave, BagText());
    }

    /// <summary>The bag now, as "last mission:item-item"; empty text for an empty bag.</summary>
    public static string BagText()
    {
        var items = EventManager.ItemName;
        if (items.Count == 0) return "";
        return (int)EventManager.MissionName + ":" + string.Join("-", items.Select(i => (int)i));
    }
}
