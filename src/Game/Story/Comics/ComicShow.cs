using CoreScript.Managers;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;
using Engine.Prefs;
using Engine.UI;
using Engine.Video;

namespace CoreScript.Comics;

/// <summary>
/// The comic player of the comic scene: plays the stored comic ("Comic") full screen with its own
/// sound (silent while the game is muted), and when the clip ends or the player skips it, goes on
/// to the stored scene ("SceneName"). A clip that is missing or damaged ends at once, so the story
/// never waits on it.
/// </summary>
public sealed class ComicShow : Component
{
    /// <summary>Path of the clip list.</summary>
    public const string ClipPath = ClipData.Path;

    /// <summary>The video player that shows the comic.</summary>
    public VideoPlayer comicsBoard;

    /// <summary>The skip button.</summary>
    public Button escapeButton;

    /// <summary>The status raised when the player is switched on.</summary>
    public GameStatus gameStatus = GameStatus.InCutScene;

    [RuntimeOnly] public ClipData clipData;

    /// <summary>The comic to show, as a comic number.</summary>
    [RuntimeOnly] public int comicIndex;
    [RuntimeOnly] public ComicList comicList;

    /// <summary>The scene that follows the comic, as a scene catalogue number.</summary>
    [RuntimeOnly] public int sceneAfterComicIndex;

    /// <summary>True once the change to the next scene has started.</summary>
    [RuntimeOnly] public bool leaving;

    protected override void Awake() => clipData = Runtime.Current.Content.Load<ClipData>(ClipPath);

    protected override void OnEnable()
    {
        var status = GameStatusData.Instance;
        status.responseGameStatus.Invoke(gameStatus, 0);
        status.CurrentGameStatus = GameStatus.Comic;
    }

    protected override void Start()
    {
        if (escapeButton != null) escapeButton.onClick.AddListener(LoadScene);
        SoundManagerData.Instance.StopMusic();
        comicIndex = PlayerPrefs.GetInt(PlayerPrefsManager.ComicKey, 0);
        ShowComic();
        if (comicsBoard != null) comicsBoard.EndReached += _ => LoadScene();
        sceneAfterComicIndex = PlayerPrefs.GetInt(PlayerPrefsManager.SceneNameKey, 0);
        // Without a player there is nothing to wait for: go on.
        if (comicsBoard == null) LoadScene();
    }

    /// <summary>Puts the clip named like the stored comic on the player and starts it; with no such clip the player keeps the clip it has.</summary>
    public void ShowComic()
    {
        if (comicsBoard == null)
        {
            Log.Warn("the comic scene has no video player; the story goes on");
            return;
        }
        comicsBoard.mute = SoundManagerData.Instance.GameMute;
        comicList = (ComicList)comicIndex;
        string name = comicList.ToString();
        // From the last to the first, so that of several clips with the name the first one wins.
        for (int i = clipData.clips.Count - 1; i >= 0; i--)
            if (clipData.clips[i] == name) comicsBoard.clip = clipData.clips[i];
        if (comicsBoard.clip != name) Log.Warn($"the clip list has no comic '{name}' (comic {comicIndex}); the story goes on");
        comicsBoard.Play();
    }

    /// <summary>
    /// Leaves the comic for the stored scene with no delay. Skipping and the clip's end both lead
    /// here; only the first call changes the scene, so a skip near the end does not load the next
    /// scene twice. The clip stops at once (its last picture stays under the fade).
    /// </summary>
    public void LoadScene()
    {
        if (leaving) return;
        leaving = true;
        if (comicsBoard != null) comicsBoard.Pause();
        if (escapeButton != null) escapeButton.interactable = false;
        var controller = GameManager.Instance != null ? GameManager.Instance.sceneController : null;
        if (controller == null)
        {
            Log.Warn($"the comic cannot go on to {(ScenesList)sceneAfterComicIndex}: there is no scene controller");
            return;
        }
        controller.LoadNextScene(sceneAfterComicIndex, 0);
    }
}
