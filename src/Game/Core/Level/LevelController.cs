using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// The start of a story zone: it raises the scene's status, places the boy at the saved entry
/// point looking the zone's way, records the scene's checkpoint where the scene is one, and plays
/// the closing-door sound when the scene was entered through a door. It also gives the scene's
/// walkable range to the boy.
/// </summary>
public sealed class LevelController : Component, IWalkableRange
{
    /// <summary>Seconds after the start before the closing-door sound plays.</summary>
    public const float DoorSoundDelay = 0.3f;

    private static LevelController _instance;

    /// <summary>The level controller of the current story scene, or none outside one.</summary>
    public static LevelController instance => _instance != null ? _instance : null;

    /// <summary>Left end of the walkable range (world x).</summary>
    public float sceneLeftSide = -10f;
    /// <summary>Right end of the walkable range (world x).</summary>
    public float sceneRightSide = 10f;
    /// <summary>The boy's scale in this scene.</summary>
    public float characterSize = 1f;

    [RuntimeOnly] public Player mainCharacter;

    /// <summary>The scene's action zones in entry-point order: entry point n is zone n's load point.</summary>
    public IEntryZone[] actionZone = Array.Empty<IEntryZone>();

    /// <summary>The status this scene runs in.</summary>
    public GameStatus gameStatus = GameStatus.InGame;

    [RuntimeOnly] public Vector3 lookRight = new(1f, 1f, 1f);
    [RuntimeOnly] public Vector3 lookLeft = new(-1f, 1f, 1f);

    public bool saveThisLevelForCheckpoint;
    public bool useAudioData;
    public AudioData closedDoorAudioData;

    public float SceneLeftSide => sceneLeftSide;
    public float SceneRightSide => sceneRightSide;

    protected override void OnEnable()
    {
        var status = GameStatusData.Instance;
        status.responseGameStatus.Invoke(gameStatus, 0f);
        status.CurrentGameStatus = gameStatus;
    }

    protected override void Start()
    {
        _instance = this;
        mainCharacter = FindObjectOfType<Player>();
        LoadCharacter();

        if (saveThisLevelForCheckpoint) FindObjectOfType<ICheckpointRecorder>()?.SetMissionDone();

        if (PlayerPrefsManager.GetNextSceneDoorSound() && useAudioData && closedDoorAudioData != null)
            SoundManagerData.Instance.PlayFx(closedDoorAudioData, DoorSoundDelay);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Places the boy at the saved entry point's zone, looking the zone's way, standing still.</summary>
    public void LoadCharacter()
    {
        if (mainCharacter == null) return;
        var zones = actionZone ?? Array.Empty<IEntryZone>();
        int n = (int)PlayerPrefsManager.GetCharacterPos();
        if (n < 0 || n > zones.Length || !AnyZoneLive(zones)) return;

        // One past the last zone is the first zone.
        var zone = n == zones.Length ? zones[0] : zones[n];
        var point = zone?.LoadPoint;
        if (point == null) return;

        var boy = mainCharacter.transform;
        var at = point.position;
        boy.position = new Vector3(at.X, at.Y, boy.position.Z);
        boy.localScale = (zone.IsLeftDirection ? lookRight : lookLeft) * characterSize;
        mainCharacter.SetTarget(at);
    }

    private static bool AnyZoneLive(IEntryZone[] zones)
    {
        foreach (var z in zones)
            if (z is Component c && c != null && c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Starts the change to scene number <paramref name="sceneIndex"/> through the scene controller.</summary>
    public static void GoNextScene(int sceneIndex)
    {
        var manager = GameManager.Instance;
        if (manager == null || manager.sceneController == null)
        {
            Log.Warn($"no scene controller to change to {(ScenesList)sceneIndex}: the scene was started without the persistent object");
            return;
        }
        manager.sceneController.LoadNextScene(sceneIndex, 0f);
    }
}
