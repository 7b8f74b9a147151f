using CoreScript.GameCamera;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using CoreScript.Sound;

namespace CoreScript.Hud;

/// <summary>A two-choice question of a story zone: its text and, for each answer, where the story goes, the camera set-up of the next scene, the line spoken, the delay and the items that leave the bag.</summary>
[Serializable]
public sealed class OptionPopupData
{
    public string questionText = "";

    public SceneToLoad yesChoice = new();
    public CameraStatus cameraStatusForYesChoice = new();
    public AudioData yesAudioData;
    public float yesChoiceDelayTimeToLoad;
    public bool removeItemOnClickForYes;
    public NameItem[] itemNamesForYes = Array.Empty<NameItem>();

    public SceneToLoad noChoice = new();
    public CameraStatus cameraStatusForNoChoice = new();
    public AudioData noAudioData;
    public float noChoiceDelayTimeToLoad;
    public bool removeItemOnClickForNo;
    public NameItem[] itemNamesForNo = Array.Empty<NameItem>();

    /// <summary>Clears every field.</summary>
    public void Reset()
    {
        questionText = "";
        yesChoice = new SceneToLoad();
        cameraStatusForYesChoice = new CameraStatus();
        yesAudioData = null;
        yesChoiceDelayTimeToLoad = 0f;
        removeItemOnClickForYes = false;
        itemNamesForYes = Array.Empty<NameItem>();
        noChoice = new SceneToLoad();
        cameraStatusForNoChoice = new CameraStatus();
        noAudioData = null;
        noChoiceDelayTimeToLoad = 0f;
        removeItemOnClickForNo = false;
        itemNamesForNo = Array.Empty<NameItem>();
    }

    /// <summary>Takes every value of <paramref name="other"/>; the item lists are copied, so neither record can change the other's.</summary>
    public void CopyFrom(OptionPopupData other)
    {
        if (other == null) { Reset(); return; }
        questionText = other.questionText ?? "";
        yesChoice = other.yesChoice ?? new SceneToLoad();
        cameraStatusForYesChoice = other.cameraStatusForYesChoice ?? new CameraStatus();
        yesAudioData = other.yesAudioData;
        yesChoiceDelayTimeToLoad = other.yesChoiceDelayTimeToLoad;
        removeItemOnClickForYes = other.removeItemOnClickForYes;
        itemNamesForYes = (NameItem[])(other.itemNamesForYes ?? Array.Empty<NameItem>()).Clone();
        noChoice = other.noChoice ?? new SceneToLoad();
        cameraStatusForNoChoice = other.cameraStatusForNoChoice ?? new CameraStatus();
        noAudioData = other.noAudioData;
        noChoiceDelayTimeToLoad = other.noChoiceDelayTimeToLoad;
        removeItemOnClickForNo = other.removeItemOnClickForNo;
        itemNamesForNo = (NameItem[])(other.itemNamesForNo ?? Array.Empty<NameItem>()).Clone();
    }
}
