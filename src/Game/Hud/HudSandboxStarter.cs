using System.Collections;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// For the HUD's look-at scenes: puts the game into a chosen state shortly after the scene starts
/// (missions done and listed, a status, a question on the popup, a page of the tablet), so each
/// menu can be seen and tried without playing up to it.
/// </summary>
public sealed class HudSandboxStarter : Component
{
    public GameStatus status = GameStatus.InGame;
    public GameStatus currentStatus = GameStatus.InGame;
    public MissionName[] doneMissions = Array.Empty<MissionName>();
    public MissionName[] listedMissions = Array.Empty<MissionName>();
    public bool showQuestion;
    public bool questionIsConfirm;
    public string question = "";
    public string optionQuestion = "";

    /// <summary>0: tablet closed; 1: home page; 2: mission list; 3: gallery; 4: gallery with its question.</summary>
    public int tabletPage;

    /// <summary>Open the bag strip.</summary>
    public bool openBag;

    protected override void Awake() => PlayerPrefsManager.SetFirstInformationStatus(true);

    protected override void Start() => StartCoroutine(Arrange());

    private IEnumerator Arrange()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        var missions = Missions.Load();
        var manager = GameManager.Instance;
        var tablet = manager != null ? manager.missionInformationOnTablet : null;
        foreach (var m in listedMissions) tablet?.addSelectedMission.Invoke((int)m);
        foreach (var m in doneMissions)
        {
            missions[m].infoForMission.missionIsDone = true;
            tablet?.checkSelectedMission.Invoke((int)m);
        }
        if (optionQuestion.Length > 0) OptionPopupManager.Instance.optionPopupData.questionText = optionQuestion;
        ChangeSceneData.Load().lastMenuStatus.Invoke(true);
        var data = GameStatusData.Instance;
        data.CurrentGameStatus = currentStatus;
        data.responseGameStatus.Invoke(status, 0f);
        yield return new WaitForSecondsRealtime(0.2f);
        var hud = manager != null ? manager.gameHud : null;
        if (openBag && hud != null && hud.bag != null) hud.bag.OpenBag();
        if (showQuestion) MessageData.Load().messageAction.Invoke(questionIsConfirm, question, MessageType.ExitGame);
        if (tabletPage <= 0 || hud == null) yield break;
        hud.GetComponent<HudButtonsController>().TurnOnTablet();
        yield return new WaitForSecondsRealtime(0.4f);
        if (tabletPage == 2) hud.tabletMenu.OpenMissionMenu();
        if (tabletPage >= 3)
        {
            hud.tabletMenu.OpenBackGroundMenu();
            hud.tabletMenu.SelectImage(2);
        }
        if (tabletPage == 4) hud.tabletMenu.Confirmation();
    }
}
