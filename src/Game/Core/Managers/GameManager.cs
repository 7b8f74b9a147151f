using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Prefs;

namespace CoreScript.Managers;

/// <summary>
/// The manager of the persistent object: the first copy survives every scene change and is what
/// every scene reaches through <see cref="Instance"/>; a copy that arrives with a later scene
/// switches its own object off. After each scene load it works the difficulty out from the age.
/// </summary>
public sealed class GameManager : Component
{
    public const int TargetFrameRate = 60;

    private static PerRun<GameManager> _instance;

    /// <summary>The live manager of this run, or none before the persistent object was created.</summary>
    public static GameManager Instance
    {
        get
        {
            var m = _instance.Value;
            return m != null ? m : null;
        }
    }

    /// <summary>The scene loader on the persistent object.</summary>
    public SceneController sceneController;

    /// <summary>Mission completion and the bag's item list.</summary>
    public EventManager eventManager;

    /// <summary>The bag's row of item pictures.</summary>
    public Inventory inventory;

    /// <summary>The HUD with its menus and the tablet.</summary>
    public CoreScript.Hud.GameHud gameHud;

    /// <summary>The tablet's mission list.</summary>
    public CoreScript.Hud.Tablet.MissionInformationOnTablet missionInformationOnTablet;

    /// <summary>The missions asset, loaded when the manager is enabled.</summary>
    [RuntimeOnly] public Missions missionsSource;

    /// <summary>Raised by a win menu's Continue just before the next scene loads; its handlers are never removed.</summary>
    public readonly GameEvent goNextScene = new();

    protected override void Awake()
    {
        if (Instance == null)
        {
            _instance.Value = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            gameObject.SetActive(false);
        }
        DisplaySettings.Apply(0, TargetFrameRate, DisplaySettings.NeverSleep);
    }

    protected override void OnEnable()
    {
        missionsSource = Missions.Load();
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Engine.Scene scene) => DifficultySetting.SetGameDifficulty();

    /// <summary>Forgets everything: every stored key, and every mission and item flag.</summary>
    public void ClearCash()
    {
        missionsSource = Missions.Load();
        PlayerPrefs.DeleteAll();
        missionsSource.ResetAll();
    }

    /// <summary>Sets every mission and item flag back to false; the stored keys stay.</summary>
    public void ClearMissionCash()
    {
        missionsSource = Missions.Load();
        missionsSource.ResetAll();
    }
}
