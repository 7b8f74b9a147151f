using CoreScript.Managers;
using CoreScript.MissionAndItems;

namespace CoreScript.ActionZone;

/// <summary>Completes a zone's own mission when it is acted on.</summary>
public static class DoneMission
{
    /// <summary>Marks the zone's mission done, ticks its line on the tablet and, when the zone asks, tells the scene to refresh.</summary>
    public static void DoneCurrentMission(ActionManager actionManager)
    {
        var missions = actionManager.MyMissions ??= Missions.Load();
        var name = actionManager.missionNameToDone;
        int n = (int)name;
        if (n < 0 || n >= missions.mission.Length || missions.mission[n] == null) return;
        missions.mission[n].infoForMission.missionIsDone = true;
        var tablet = GameManager.Instance != null ? GameManager.Instance.missionInformationOnTablet : null;
        if (tablet != null) tablet.checkSelectedMission.Invoke(n);
        if (actionManager.refreshOnMissionDone) missions.refresh.Invoke(name);
    }
}
