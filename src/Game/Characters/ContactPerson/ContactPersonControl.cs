using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Shows or hides a group of persons by the story's progress when the scene starts: shown once
/// one mission is done, hidden once another is; hiding wins when both apply.
/// </summary>
public sealed class ContactPersonControl : Component
{
    public bool enableWhenLastMissionDone;
    public MissionName missionNameToEnable;
    public bool disableWhenLastMissionDone;
    public MissionName missionNameToDisable;
    /// <summary>The persons switched; each person's own object is shown or hidden.</summary>
    public ContactPersonInteraction[] contactPersons = Array.Empty<ContactPersonInteraction>();
    [RuntimeOnly] public Missions myMissions;

    protected override void Start()
    {
        myMissions = Missions.Load();
        if (enableWhenLastMissionDone && IsDone(missionNameToEnable)) SetAll(true);
        if (disableWhenLastMissionDone && IsDone(missionNameToDisable)) SetAll(false);
    }

    private bool IsDone(MissionName name)
    {
        int i = (int)name;
        return i >= 0 && i < myMissions.mission.Length && myMissions.mission[i] != null && myMissions.mission[i].infoForMission.missionIsDone;
    }

    private void SetAll(bool active)
    {
        foreach (var person in contactPersons)
            if (person != null) person.gameObject.SetActive(active);
    }
}
