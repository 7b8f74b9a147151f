using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// The root of the HUD, which lives for the whole run beside the game manager: it shows the
/// bag's strip and the tablet button, keeps the tablet's open state, clears the fade after every
/// scene load and, from the first scene load on, hands every status change to the status-driven
/// canvases. On the very first start it opens the first-run popup instead of the main menu.
/// </summary>
public sealed class GameHud : Component
{
    /// <summary>The bag's item strip.</summary>
    public GameObject inventoryBag;
    public Bag bag;
    public HudMenuStatus hudMenuStatus;
    public Tablet.TabletInteraction tabletInteraction;
    public Tablet.Tablet tabletMenu;
    public FadeScreen fadeScreen;

    /// <summary>The HUD's tablet button.</summary>
    public GameObject tabletUiButton;

    /// <summary>The main menu's canvas.</summary>
    public GameObject mainMenuCanvas;

    /// <summary>The tablet is open.</summary>
    public bool TabletIsOpen { get; set; }

    /// <summary>The tablet shows its home page and no sub-menu.</summary>
    public bool IsOnTabletRoot { get; set; } = true;

    /// <summary>The scene loaded last.</summary>
    public Engine.Scene CurrentScene { get; private set; }

    /// <summary>The boy has picked up his bag in this run.</summary>
    [RuntimeOnly] public bool bagIsOn;

    private bool _listeningToStatus;

    protected override void OnEnable()
    {
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
        IsOnTabletRoot = true;
    }

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        // The first scene's load notice came before this start: listen from here for that case.
        ListenToStatus();
        if (!PlayerPrefsManager.GetFirstInformationStatus())
        {
            GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.FirstPopup, 0f);
            if (mainMenuCanvas != null) mainMenuCanvas.SetActive(false);
        }
        // The screen starts dark; the HUD's start shows the first scene.
        if (fadeScreen != null) fadeScreen.FadeOut();
    }

    private void OnSceneLoaded(Engine.Scene scene)
    {
        if (fadeScreen != null) fadeScreen.FadeOut();
        if (bagIsOn && GameStatusData.Instance.StatusOfGame == GameStatus.InGame && inventoryBag != null) inventoryBag.SetActive(true);
        CurrentScene = scene;
        ListenToStatus();
    }

    private void ListenToStatus()
    {
        if (_listeningToStatus || hudMenuStatus == null) return;
        _listeningToStatus = true;
        GameStatusData.Instance.responseGameStatus.AddListener(hudMenuStatus.SetMenusStatus);
    }

    /// <summary>Shows the bag's strip for the rest of the run; the boy has taken his bag.</summary>
    public void TurnOnBag()
    {
        if (inventoryBag != null) inventoryBag.SetActive(true);
        bagIsOn = true;
    }

    /// <summary>Shows the HUD's tablet button again (the tablet has closed).</summary>
    public void TurnOnUiTabletButton()
    {
        if (tabletUiButton != null) tabletUiButton.SetActive(true);
    }

    /// <summary>Whether mission <paramref name="mission"/> is done in this run.</summary>
    public static bool IsDone(MissionName mission)
    {
        var missions = Missions.Load();
        int index = (int)mission;
        return index >= 0 && index < missions.mission.Length && missions.mission[index].infoForMission.missionIsDone;
    }
}
