using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// The main menu's starting status: once the story has begun (its mission done) the menu raises
/// <see cref="GameStatus.MainMenu"/>, and at the end of the first season it goes on to the season
/// menu, which shows the next season.
/// </summary>
public sealed class MainMenuController : Component
{
    public MissionName missionName;

    [RuntimeOnly] public Missions missions;

    protected override void Awake() => missions = Missions.Load();

    protected override void Start()
    {
        var status = GameStatusData.Instance.responseGameStatus;
        int index = (int)missionName;
        if (missions != null && index >= 0 && index < missions.mission.Length && missions.mission[index].infoForMission.missionIsDone)
            status.Invoke(GameStatus.MainMenu, 0f);
        if (PlayerPrefsManager.GetEndOfSeasonOneNotification())
            status.Invoke(GameStatus.SeasonMenu, 0f);
    }
}
