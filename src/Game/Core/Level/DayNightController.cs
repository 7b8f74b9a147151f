using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// Shows or hides one scene object (a night set, say) by the missions done: for each done
/// mission of the list, in order, the object takes that mission's shown flag, so the last done
/// one decides. With none done the object stays as the scene has it.
/// </summary>
public sealed class DayNightController : Component
{
    /// <summary>Not used; kept with the component.</summary>
    public const int NumItemSlots = 4;

    public GameObject @object;
    public MissionName[] listOfMission = Array.Empty<MissionName>();
    /// <summary>Whether the object is shown once the mission at the same position is done.</summary>
    public bool[] isActive = Array.Empty<bool>();

    [RuntimeOnly] public Missions missions;

    protected override void Awake() => missions = Missions.Load();

    protected override void Start()
    {
        if (@object == null || missions == null || listOfMission == null || isActive == null) return;
        // A mission without a shown flag next to it is skipped.
        int count = Math.Min(listOfMission.Length, isActive.Length);
        for (int i = 0; i < count; i++)
        {
            int index = (int)listOfMission[i];
            if (index < 0 || index >= missions.mission.Length) continue;
            if (missions.mission[index].infoForMission.missionIsDone) @object.SetActive(isActive[i]);
        }
    }
}
