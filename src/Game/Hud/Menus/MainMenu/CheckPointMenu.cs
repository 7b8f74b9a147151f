using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// A season's checkpoint board: the start-from-the-beginning button, and one button per checkpoint
/// reached so far, each with its scene's picture, filled in the order of the checkpoint asset.
/// </summary>
public sealed class CheckPointMenu : Component
{
    public List<Image> checkpointImage = new();
    public List<Button> checkpointButton = new();

    /// <summary>The scenes already placed on the board.</summary>
    [RuntimeOnly] public List<ScenesList> checkpointIndex = new();

    public GameObject firstLoadButton;
    public AudioData buttonFx;

    /// <summary>Once this scene's checkpoint is reached the start-from-the-beginning button goes away.</summary>
    public ScenesList sceneToLoadFirstIntro;

    [RuntimeOnly] public CheckpointLevels checkPointSource;

    protected override void OnEnable()
    {
        checkPointSource = CheckpointLevels.Load();
        foreach (var entry in checkPointSource.checkPoint)
            if (entry != null && PlayerPrefsManager.GetCheckpointStatus(entry.levelName) && !checkpointIndex.Contains(entry.levelName))
                AddUnlockedLevel(entry.levelName);
        FirstLoad();
    }

    /// <summary>Puts a reached checkpoint into the first free slot; with every slot in use it is left out.</summary>
    public void AddUnlockedLevel(ScenesList scene)
    {
        int slot = checkpointImage.FindIndex(image => image != null && !image.gameObject.activeSelf);
        if (slot < 0 || slot >= checkpointButton.Count) return;
        checkpointIndex.Add(scene);
        var image = checkpointImage[slot];
        var button = checkpointButton[slot];
        image.gameObject.SetActive(true);
        if (button != null)
        {
            button.gameObject.SetActive(true);
            var checkpoint = button.GetComponent<CheckPointButton>();
            if (checkpoint != null) checkpoint.sceneName = scene;
        }
        var label = image.GetComponentInChildren<Text>();
        foreach (var entry in checkPointSource.checkPoint)
        {
            if (entry == null || entry.levelName != scene) continue;
            image.sprite = entry.levelImage;
            if (label != null) label.text = entry.name;
            var checkpoint = button != null ? button.GetComponent<CheckPointButton>() : null;
            if (checkpoint != null) checkpoint.entryPoint = entry.entryPoint;
        }
    }

    /// <summary>Shows the start-from-the-beginning button until its checkpoint has been reached.</summary>
    public void FirstLoad()
    {
        if (firstLoadButton != null) firstLoadButton.SetActive(!PlayerPrefsManager.GetCheckpointStatus(sceneToLoadFirstIntro));
    }
}
