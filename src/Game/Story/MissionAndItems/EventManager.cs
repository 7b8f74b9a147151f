using CoreScript.Managers;
using Engine;

namespace CoreScript.MissionAndItems;

/// <summary>
/// Completes missions and moves their items into the bag. The bag's item list and the mission
/// whose items came in last are kept for the whole run, whichever scene is loaded.
/// </summary>
public sealed class EventManager : Component
{
    private sealed class RunState
    {
        public readonly List<NameItem> items = new();
        public MissionName lastMission;
    }

    private static PerRun<RunState> _state;

    /// <summary>The missions asset, loaded when the component starts.</summary>
    [RuntimeOnly] public Missions missionsSource;

    private static RunState State
    {
        get
        {
            var s = _state.Value;
            if (s == null) _state.Value = s = new RunState();
            return s;
        }
    }

    /// <summary>The items in the bag, in the order they were put in.</summary>
    public static List<NameItem> ItemName => State.items;

    /// <summary>The mission whose items were put into the bag most recently.</summary>
    public static MissionName MissionName
    {
        get => State.lastMission;
        set => State.lastMission = value;
    }

    protected override void Start() => missionsSource = Missions.Load();

    /// <summary>
    /// Completes mission <paramref name="missionIndexToDone"/> once and puts each of its items into
    /// the bag, recording on each whether it was taken. <paramref name="itemIndex"/> is not used.
    /// </summary>
    public void SetMissionStatus(bool itemIsTaken, int missionIndexToDone, int itemIndex)
    {
        missionsSource ??= Missions.Load();
        var record = missionsSource.mission[missionIndexToDone];
        if (record.infoForMission.missionIsDone) return;
        record.infoForMission.missionIsDone = true;
        foreach (var entry in record.items)
        {
            if (entry == null || entry.itemsName == NameItem.None) continue;
            PlayerPrefsManager.SetItem(entry.itemsName);
            MissionName = record.infoForMission.nameOfMission;
            ItemName.Add(entry.itemsName);
            var manager = GameManager.Instance;
            if (manager != null && manager.inventory != null) manager.inventory.AddItem();
            entry.itemIsTaken = itemIsTaken;
        }
    }

    /// <summary>The bag picture of item entry <paramref name="index"/> of the mission whose items came in last; none when it has no such entry.</summary>
    public static Sprite GetSprite(int index)
    {
        var missions = Missions.Load();
        int mission = (int)MissionName;
        if (mission < 0 || mission >= missions.mission.Length) return null;
        var items = missions.mission[mission].items;
        return index >= 0 && index < items.Length ? items[index]?.itemsIcon : null;
    }
}
