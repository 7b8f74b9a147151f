using CoreScript.Managers;
using CoreScript.MissionAndItems;

namespace CoreScript.Scene;

/// <summary>The scene-change record that mini-games and the two-choice popup carry, set in their scene files.</summary>
[Serializable]
public sealed class SceneToLoad
{
    /// <summary>The scene that holds this record.</summary>
    public ScenesList currentScene;
    /// <summary>A comic comes before the next scene.</summary>
    public bool isNextSceneComic;
    public ScenesList nextScene;
    /// <summary>The comic shown first when <see cref="isNextSceneComic"/>.</summary>
    public ComicList comicName;
    /// <summary>Where the story goes after that comic.</summary>
    public ScenesList sceneToLoadAfterComic;
    /// <summary>The entry point in the next story scene.</summary>
    public ScenePos posToLoad;
    /// <summary>The status the owner raises when it starts or ends.</summary>
    public GameStatus gameStatus;
    /// <summary>Seconds to wait before the scene change, where the owner uses it.</summary>
    public float delayTime;
    /// <summary>The mission the owner marks done when this way is taken.</summary>
    public MissionName missionHasDone;

    /// <summary>
    /// Writes this record into the saved story position: always the current scene; during play
    /// (in game, mini-game or two-choice popup) also the next scene (or, before a comic, the comic
    /// and the scene after it) and the entry point.
    /// </summary>
    public void SetNextSceneInformation(ScenesList loadedScene, ComicList loadedComic, ScenesList loadedSceneAfterComic, ScenePos loadedPos)
    {
        PlayerPrefsManager.SetCurrentScene(currentScene);
        var status = GameStatusData.Instance.StatusOfGame;
        if (status != GameStatus.InGame && status != GameStatus.MiniGame && status != GameStatus.OptionPopupMode) return;
        PlayerPrefsManager.SetNextScene(loadedScene);
        if (isNextSceneComic)
        {
            PlayerPrefsManager.SetNextComic(loadedComic);
            PlayerPrefsManager.SetNextScene(loadedSceneAfterComic);
        }
        PlayerPrefsManager.SetCharacterPos(loadedPos);
    }
}
