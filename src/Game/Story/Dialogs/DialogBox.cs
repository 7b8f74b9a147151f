using System.Collections;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace CoreScript.Dialog;

/// <summary>
/// The action of a dialog zone: the boy stops and turns to the person, the person looks at him,
/// the camera frames the person, and the zone's dialog plays. The talk may hand out a mission,
/// complete the zone's own mission, or lead to another scene after a delay.
/// </summary>
public sealed class DialogBox : Component, IOnClickAction
{
    /// <summary>The talk hands out <see cref="missionToAssign"/>; its line goes onto the tablet.</summary>
    public bool addMissionOnTablet;
    public MissionName missionToAssign;
    /// <summary>After the talk the tablet opens on its mission page.</summary>
    public bool showMissionOnTablet;
    /// <summary>A tap asks the two-choice question instead of talking.</summary>
    public bool hasOptionPopupMenu;
    [RuntimeOnly] public DialogController dialogController;

    public bool afterClickChangeScene;
    public float delayForSceneChange;
    public ScenesList nextScene;
    public ScenePos nextScenePos;
    public ComicList nextComic;
    public ScenesList nextSceneAfterComic;
    /// <summary>The scene's exit; the first one in the scene when none is set.</summary>
    public NextSceneStatus nextSceneStatus;

    /// <summary>The scene change has been started; it is started once.</summary>
    [RuntimeOnly] public bool sceneChangeStarted;

    protected override void Start() => dialogController = GetComponent<DialogController>();

    public void SetActionBehaviour(ActionManager action)
    {
        var boy = Player.Instance;
        if (boy != null) boy.EndMove();
        var status = GameStatusData.Instance.responseGameStatus;
        if (hasOptionPopupMenu)
        {
            status.Invoke(GameStatus.OptionPopupMode, 0f);
            return;
        }
        status.Invoke(GameStatus.InCutScene, 0f);

        if (addMissionOnTablet)
        {
            var tablet = GameManager.Instance != null ? GameManager.Instance.missionInformationOnTablet : null;
            if (tablet != null) tablet.addSelectedMission.Invoke((int)missionToAssign);
            else Log.Warn($"'{gameObject.name}' cannot hand out {missionToAssign}: there is no tablet");
        }

        var person = action.contactPerson;
        if (person != null)
        {
            var linked = person.linkToAnotherCharacter && person.nextCharacter != null ? person.nextCharacter.characterEyeController : null;
            CharacterEyeController.KeepEyesOnTheTarget(person.characterEyeController, linked);
            if (boy != null) boy.ChangePlayerDirection(person.Character.transform.position);
        }

        if (action.actionBox != null) action.actionBox.SetActive(false);

        if (!action.IsClicked)
        {
            action.IsClicked = true;
            var camera = action.CameraController;
            if (action.zoomWhenClicked && camera != null)
            {
                camera.SelectedObject = person != null ? person.Character : gameObject;
                camera.TargetZoom = action.targetZoom;
                camera.ZoomOnDialogue = true;
            }
        }

        if (dialogController == null) dialogController = GetComponent<DialogController>();
        if (dialogController != null) dialogController.PlayDialogAnimation(showMissionOnTablet);
        else
        {
            Log.Warn($"'{gameObject.name}' has no dialog player; the talk ends at once");
            status.Invoke(GameStatus.InGame, 0f);
            action.ContactPersonBehave();
        }

        if (action.whenClickedCurrentMissionDone) DoneMission.DoneCurrentMission(action);

        if (afterClickChangeScene && !sceneChangeStarted)
        {
            sceneChangeStarted = true;
            StartCoroutine(ChangeSceneLater());
        }
    }

    private IEnumerator ChangeSceneLater()
    {
        yield return Yielding.Get(delayForSceneChange);
        var exit = nextSceneStatus != null ? nextSceneStatus : FindObjectOfType<NextSceneStatus>();
        if (exit != null) exit.GoNextScene(nextScene, nextScenePos, nextComic, nextSceneAfterComic, false, null, false);
    }
}
