using System.Collections;
using CoreScript.GameCamera;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// Leaves a story zone: stores where the boy enters the next scene, the camera set-up and, for a
/// comic, which comic plays and which scene follows it; then loads the next scene, at once or as
/// soon as the mini bus has arrived.
/// </summary>
public sealed class NextSceneStatus : Component
{
    /// <summary>The camera set-up for the next scene.</summary>
    public CameraStatus cameraStatus = new();

    /// <summary>Leaves this scene for <paramref name="nextScene"/>; with a bus station the change waits for <paramref name="miniBus"/>.</summary>
    public void GoNextScene(ScenesList nextScene, ScenePos nextScenePos, ComicList nextComic, ScenesList nextSceneAfterComic,
        bool isBusStation, MiniBus miniBus, bool nextZoneHasBusStation)
    {
        PlayerPrefsManager.SetCharacterPos(nextScenePos);
        PlayerPrefsManager.SetEnterFromMiniGameMenu(false);
        cameraStatus?.SetStatusForNextScene();

        if (nextScene == ScenesList.ComicSeason1)
        {
            PlayerPrefsManager.SetNextComic(nextComic);
            PlayerPrefsManager.SetNextScene(nextSceneAfterComic);
        }

        // A bus station without its bus would wait for ever: leave at once instead.
        if (!isBusStation || miniBus == null)
            LevelController.GoNextScene((int)nextScene);
        else
            StartCoroutine(WaitForBus(nextScene, miniBus));
    }

    /// <summary>Calls the bus: it drives in, taps no longer move the boy, and the next scene is told whether it starts with its own bus at its station.</summary>
    public static void BusStation(MiniBus miniBus, bool nextZoneHasBusStation)
    {
        if (miniBus != null) miniBus.CallMiniBus = true;
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.InCutScene, 0f);
        PlayerPrefsManager.SetBusStatus(nextZoneHasBusStation);
    }

    private IEnumerator WaitForBus(ScenesList nextScene, MiniBus miniBus)
    {
        yield return new WaitUntil(() => miniBus == null || miniBus.BusIsComing);
        LevelController.GoNextScene((int)nextScene);
    }
}
