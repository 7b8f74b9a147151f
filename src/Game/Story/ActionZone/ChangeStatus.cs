using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>Raises a game status once its mission is done, one time per mission: the mission is then marked assigned.</summary>
public sealed class ChangeStatus : Component
{
    public GameStatus gameStatus;
    public MissionName missionName;

    protected override void OnEnable()
    {
        var missions = Missions.Load();
        int n = (int)missionName;
        if (n < 0 || n >= missions.mission.Length || missions.mission[n] == null) return;
        var info = missions.mission[n].infoForMission;
        if (!info.missionIsDone || info.missionAssigned) return;
        var status = GameStatusData.Instance;
        status.responseGameStatus.Invoke(gameStatus, 0f);
        status.CurrentGameStatus = gameStatus;
        info.missionAssigned = true;
    }
}
