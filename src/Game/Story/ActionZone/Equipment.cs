using System.Collections;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>
/// A thing to take. The first tap zooms the camera onto it; once the zoom has arrived a tap takes
/// it: its mission is completed, the mission's items go into the bag and the thing disappears.
/// It may also leave the scene a moment later.
/// </summary>
public sealed class Equipment : Component, IOnClickAction
{
    /// <summary>The scene object hidden when the thing is taken.</summary>
    public GameObject objectToTake;
    /// <summary>The mission whose items go into the bag.</summary>
    public MissionName itemName;
    /// <summary>Passed along with the mission.</summary>
    public NameItem itemIndex;

    public bool afterClickChangeScene;
    /// <summary>With a scene change, the items are taken too.</summary>
    public bool takeItemAfterClick;
    public float delayForSceneChange;
    public ScenesList nextScene;
    public ScenePos nextScenePos;
    public ComicList nextComic;
    public ScenesList nextSceneAfterComic;
    /// <summary>The scene's exit; the first one in the scene when none is set.</summary>
    public NextSceneStatus nextSceneStatus;

    /// <summary>The scene change has been started; it is started once.</summary>
    [RuntimeOnly] public bool sceneChangeStarted;

    public void SetActionBehaviour(ActionManager actionManager)
    {
        // A zone that zooms waits for its zoom to arrive; a zone that does not zoom has nothing to wait for.
        if (!actionManager.TapZoomArrived(gameObject)) return;

        if (afterClickChangeScene)
        {
            if (takeItemAfterClick) Take(actionManager);
            Hide();
            if (sceneChangeStarted) return;
            sceneChangeStarted = true;
            StartCoroutine(ChangeSceneLater());
        }
        else
        {
            Take(actionManager);
            Hide();
        }
    }

    private void Take(ActionManager zone)
    {
        var manager = GameManager.Instance;
        if (manager != null && manager.eventManager != null)
            manager.eventManager.SetMissionStatus(true, (int)itemName, (int)itemIndex);
        else
            Log.Warn($"'{gameObject.name}' cannot put its things into the bag: there is no event manager");
        if (manager != null && manager.gameHud != null && manager.gameHud.bag != null) manager.gameHud.bag.OpenBag();
        if (zone.whenClickedCurrentMissionDone) DoneMission.DoneCurrentMission(zone);
    }

    private void Hide()
    {
        if (objectToTake != null) objectToTake.SetActive(false);
    }

    private IEnumerator ChangeSceneLater()
    {
        yield return Yielding.Get(delayForSceneChange);
        var exit = nextSceneStatus != null ? nextSceneStatus : FindObjectOfType<NextSceneStatus>();
        if (exit != null) exit.GoNextScene(nextScene, nextScenePos, nextComic, nextSceneAfterComic, false, null, false);
    }
}
