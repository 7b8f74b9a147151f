using CoreScript.ActionZone;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// The two-choice part of a story zone: when the zone is tapped it puts a copy of its question
/// into the shared record (its own record is never handed out), and once the zone's mission is
/// done it speaks the question and hides the zone's icon. The zone then raises the two-choice
/// status, which opens the popup.
/// </summary>
public sealed class PopupHandler : Component, IOnClickAction
{
    public OptionPopupData optionPopupData = new();

    /// <summary>The question, spoken.</summary>
    public AudioData popUpAudioData;

    /// <summary>Seconds before the question is spoken.</summary>
    public float delayTimeForAudioPlay;

    protected override void OnEnable()
    {
        OptionPopupManager.Instance.optionPopupData.questionText = optionPopupData?.questionText ?? "";
    }

    /// <summary>
    /// What the zone's tap does here: the shared record becomes a copy of this zone's; if the
    /// zone's mission <paramref name="missionNameToUnlock"/> is done, the question is spoken and
    /// <paramref name="actionBox"/> (the zone's icon) is hidden.
    /// </summary>
    public void AskQuestion(MissionName missionNameToUnlock, GameObject actionBox)
    {
        OptionPopupManager.Instance.optionPopupData.CopyFrom(optionPopupData);
        var missions = Missions.Load();
        int index = (int)missionNameToUnlock;
        if (index < 0 || index >= missions.mission.Length || !missions.mission[index].infoForMission.missionIsDone) return;
        SoundManagerData.Instance.PlayCharacterBg(popUpAudioData, delayTimeForAudioPlay);
        if (actionBox != null) actionBox.SetActive(false);
    }

    /// <summary>Called by its zone when it is tapped.</summary>
    public void SetActionBehaviour(ActionManager actionManager) => AskQuestion(actionManager.missionNameToUnlock, actionManager.actionBox);

    protected override void OnDisable() => OptionPopupManager.Instance.optionPopupData.Reset();
}
