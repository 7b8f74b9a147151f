using System.Collections;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// The season menu of the main menu scene: the season cards side by side (the first season open,
/// later ones locked), and for a chosen season its checkpoint board, from which a new season is
/// started or the story resumed. The menu shows itself for the season and board statuses; the
/// back button and the back key leave a board for the cards first, then the menu.
/// </summary>
public sealed class SeasonMenu : Component
{
    /// <summary>Trigger that moves the cards away for a board.</summary>
    public const string GoOutTrigger = "GoOut";
    /// <summary>Trigger that brings the cards back.</summary>
    public const string GoInTrigger = "GoIn";
    /// <summary>Seconds the camera of the boy's room holds at the window on a new season, before it glides.</summary>
    public const float NewSeasonCameraHold = 16f;

    public Season[] seasonList = Array.Empty<Season>();
    public Button[] seasonButton = Array.Empty<Button>();
    public GameObject[] lockIcon = Array.Empty<GameObject>();
    public Button backButton;
    public Button homeButton;
    public AudioData buttonFx;
    public Animator seasonAnimator;

    /// <summary>What the menu shows and hides as a whole.</summary>
    public GameObject menuCanvas;

    [RuntimeOnly] public Season season;
    [RuntimeOnly] public Missions missionsSource;
    [RuntimeOnly] public IDots iDots;

    /// <summary>The cards are shown, not a board.</summary>
    [RuntimeOnly] public bool onSeasonMode;

    private bool _listening;

    protected override void Awake() => missionsSource = Missions.Load();

    protected override void OnEnable()
    {
        if (_listening) return;
        GameStatusData.Instance.responseGameStatus.AddListener(OnStatus);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        GameStatusData.Instance.responseGameStatus.RemoveListener(OnStatus);
        _listening = false;
    }

    protected override void Start()
    {
        onSeasonMode = true;
        iDots = GetComponentInChildren<IDots>();
        if (iDots != null) iDots.IndexNow = 0;
        if (backButton != null) backButton.onClick.AddListener(BackButton);
        if (homeButton != null) homeButton.onClick.AddListener(HomeButton);
        EnableBoards();
        Apply(GameStatusData.Instance.StatusOfGame);
    }

    private void OnStatus(GameStatus status, float delay)
    {
        if (delay <= 0f) Apply(status);
        else StartCoroutine(ApplyLater(status, delay));
    }

    private IEnumerator ApplyLater(GameStatus status, float delay)
    {
        yield return Yielding.Get(delay);
        Apply(status);
    }

    /// <summary>Shows the menu for the season and board statuses; the season status always shows the cards.</summary>
    private void Apply(GameStatus status)
    {
        bool shown = status == GameStatus.SeasonMenu || status == GameStatus.CheckPointMenu;
        if (menuCanvas != null && menuCanvas.activeSelf != shown) menuCanvas.SetActive(shown);
        if (status != GameStatus.CheckPointMenu && !onSeasonMode) ShowCards();
    }

    /// <summary>Opens the cards the stored season level allows; the pictures of the rest stay locked.</summary>
    public void EnableBoards()
    {
        int level = PlayerPrefsManager.GetSeason();
        if (level < 0 || level > 2) return;
        for (int i = 0; i < seasonList.Length; i++)
        {
            bool open = i <= level;
            var card = seasonList[i];
            if (card != null && card.image != null) card.image.sprite = open ? card.onSprite : card.offSprite;
            if (!open) continue;
            if (i < lockIcon.Length && lockIcon[i] != null) lockIcon[i].SetActive(false);
            if (i < seasonButton.Length && seasonButton[i] != null) seasonButton[i].interactable = true;
        }
    }

    /// <summary>Shows the board of the season with number <paramref name="index"/>.</summary>
    public void SelectSeason(int index)
    {
        if (MenuSceneChange.Pending) return;
        PlayClick();
        if (seasonAnimator != null) seasonAnimator.SetTrigger(GoOutTrigger);
        for (int i = seasonList.Length - 1; i >= 0; i--)
        {
            var card = seasonList[i];
            if (card == null) continue;
            if (card.index == index) season = card;
            if (card.checkPointBoard != null) card.checkPointBoard.SetActive(card.index == index);
        }
        onSeasonMode = false;
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.CheckPointMenu, 0f);
    }

    /// <summary>From a board back to the cards; from the cards back to the main menu.</summary>
    public void BackButton()
    {
        if (MenuSceneChange.Pending) return;
        PlayClick();
        if (onSeasonMode)
        {
            StartCoroutine(DarkenBriefly());
            ButtonAnimationControl.ChangeAfterPress(backButton != null ? backButton.gameObject : null, GameStatus.MainMenu);
            return;
        }
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.SeasonMenu, 0f);
    }

    public void HomeButton()
    {
        if (MenuSceneChange.Pending) return;
        PlayClick();
        StartCoroutine(DarkenBriefly());
        ButtonAnimationControl.ChangeAfterPress(homeButton != null ? homeButton.gameObject : null, GameStatus.MainMenu);
    }

    private void ShowCards()
    {
        if (seasonAnimator != null) seasonAnimator.SetTrigger(GoInTrigger);
        foreach (var card in seasonList)
            if (card != null && card.checkPointBoard != null) card.checkPointBoard.SetActive(false);
        onSeasonMode = true;
    }

    /// <summary>
    /// Starts the season from its intro comic, which then leads into the boy's room: he stands at
    /// his bed and the room's camera waits at the window before it glides. Every mission, the
    /// tablet's list and the bag start empty. The status is left to the comic and the room.
    /// </summary>
    public void SeasonFirstLoad()
    {
        if (MenuSceneChange.Pending) return;
        PlayClick();
        if (!MenuSceneChange.Load(ScenesList.ComicSeason1)) return;
        WriteSeasonStart();
    }

    /// <summary>A new game: the clothes, the camera requests and the bus opening are forgotten, then the season starts.</summary>
    public void NewGame()
    {
        if (MenuSceneChange.Pending) return;
        missionsSource = Missions.Load();
        PlayerPrefsManager.SetNextSceneDoorSound(false);
        PlayerPrefsManager.ClearZoomCameraCash();
        PlayerPrefsManager.ClearPositionCameraCash();
        PlayerPrefsManager.ClearBusInsideCash();
        PlayerPrefsManager.SetCloth(CharacterClothes.BlueCloth);
        PlayerPrefsManager.SetClothesMaterial(0);
        SeasonFirstLoad();
    }

    /// <summary>What a new season writes: the intro comic, then the room at its second entry point with the camera's hold, and a fresh story.</summary>
    public static void WriteSeasonStart()
    {
        PlayerPrefsManager.SetNextComic(ComicList.Intro);
        PlayerPrefsManager.SetNextScene(ScenesList.NirvakRoom);
        PlayerPrefsManager.SetZoomStatus(false);
        PlayerPrefsManager.SetCameraPosStatus(true);
        PlayerPrefsManager.SetDelayStatusForChangeCameraPos(true);
        PlayerPrefsManager.SetTimeForChangeCameraPos(NewSeasonCameraHold);

        var manager = GameManager.Instance;
        if (manager != null && manager.missionInformationOnTablet != null) manager.missionInformationOnTablet.clearMission.Invoke();
        if (manager != null && manager.inventory != null) manager.inventory.ClearItems();
        else EventManager.ItemName.Clear();
        var missions = Missions.Load();
        missions.ResetAll();

        PlayerPrefsManager.SetCharacterPos(ScenePos.Pos2);
        if (missions.mission.Length > 0) missions.mission[(int)MissionName.None].infoForMission.missionIsDone = true;
        PlayerPrefsManager.SetNextSceneDialogStatus(true);
        // A replay from the mini-game menu must not carry over into the story.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(false);
        PlayerPrefsManager.SetBusStatus(false);
    }

    private void PlayClick() => SoundManagerData.Instance.PlayFx(buttonFx, 0f);

    private IEnumerator DarkenBriefly()
    {
        var hud = GameManager.Instance != null ? GameManager.Instance.gameHud : null;
        var fade = hud != null ? hud.fadeScreen : null;
        if (fade == null) yield break;
        fade.FadeIn();
        yield return new WaitForSecondsRealtime(HudButtonsController.MenuFadeSeconds);
        fade.FadeOut();
    }
}
