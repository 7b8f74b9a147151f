using System.Collections;
using CoreScript.GameCamera;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// The two-choice popup: while the status is the two-choice status it shows the question of the
/// zone tapped last; an answer speaks its line, saves where the story goes, completes the
/// answer's mission, stores the answer's camera set-up for the next scene (again at every later
/// Continue of a win menu), takes the answer's items out of the bag, hides the popup and, once the
/// line has been spoken, loads the answer's scene.
/// </summary>
public sealed class OptionMenuPopup : Component
{
    public Text questionText;
    public Button yesButton;
    public Button noButton;
    public GameObject canvas;

    /// <summary>The camera set-up of the last answer, written again for the next scene whenever a win menu's Continue is pressed.</summary>
    [RuntimeOnly] public CameraStatus cameraStatus;

    [RuntimeOnly] public Missions missionsSource;

    private bool _answering;

    protected override void Awake() => missionsSource = Missions.Load();

    protected override void Start()
    {
        if (yesButton != null) yesButton.onClick.AddListener(YesAnswer);
        if (noButton != null) noButton.onClick.AddListener(NoAnswer);
    }

    protected override void Update()
    {
        if (questionText == null || GameStatusData.Instance.StatusOfGame != GameStatus.OptionPopupMode) return;
        // The question of the zone tapped last, every time the popup is up (not only the first question of the run).
        string text = OptionPopupManager.Instance.optionPopupData.questionText ?? "";
        if (questionText.text != text) questionText.text = text;
    }

    public void YesAnswer()
    {
        var d = OptionPopupManager.Instance.optionPopupData;
        Answer(d.yesChoice, d.cameraStatusForYesChoice, d.yesAudioData, d.yesChoiceDelayTimeToLoad, d.removeItemOnClickForYes, d.itemNamesForYes);
    }

    public void NoAnswer()
    {
        var d = OptionPopupManager.Instance.optionPopupData;
        Answer(d.noChoice, d.cameraStatusForNoChoice, d.noAudioData, d.noChoiceDelayTimeToLoad, d.removeItemOnClickForNo, d.itemNamesForNo);
    }

    private void Answer(SceneToLoad choice, CameraStatus camera, AudioData audio, float delay, bool removeItems, NameItem[] items)
    {
        if (_answering || choice == null) return;
        _answering = true;
        var sound = SoundManagerData.Instance;
        sound.PlayCharacterBg(audio, 0f);
        choice.SetNextSceneInformation(choice.nextScene, choice.comicName, choice.sceneToLoadAfterComic, choice.posToLoad);
        MarkDone(choice.missionHasDone);
        // The answer's camera request reaches the answer's scene directly, and, through a
        // mini-game in between, the scene its win menu's Continue leads to.
        cameraStatus = camera ?? new CameraStatus();
        cameraStatus.SetStatusForNextScene();
        var manager = GameManager.Instance;
        if (manager != null) manager.goNextScene.AddListener(SetCameraForNextScene);
        if (canvas != null) canvas.SetActive(false);
        if (questionText != null) questionText.text = "";
        if (removeItems && items != null && manager != null && manager.inventory != null)
            foreach (var item in items) manager.inventory.RemoveItem(item);
        StartCoroutine(LoadAfterLine(choice.nextScene, delay));
    }

    /// <summary>Writes the last answer's camera set-up for the next scene again.</summary>
    public void SetCameraForNextScene() => cameraStatus?.SetStatusForNextScene();

    private void MarkDone(MissionName mission)
    {
        int index = (int)mission;
        if (index < 0 || index >= missionsSource.mission.Length) return;
        missionsSource.mission[index].infoForMission.missionIsDone = true;
        var tablet = GameManager.Instance != null ? GameManager.Instance.missionInformationOnTablet : null;
        if (tablet != null) tablet.checkSelectedMission.Invoke(index);
    }

    private IEnumerator LoadAfterLine(ScenesList scene, float delay)
    {
        // No line playing (an answer without a spoken line) means no wait.
        float spoken = SoundManagerData.Instance.GetCharacterBgTime();
        if (spoken > 0f) yield return Yielding.Get(spoken);
        _answering = false;
        var manager = GameManager.Instance;
        if (manager != null && manager.sceneController != null) manager.sceneController.LoadNextScene((int)scene, delay);
    }
}
