using System.Collections;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// A notice of a scene: 1 s after its object is enabled, if its mission is done and the notice has
/// not been seen yet, it is shown through the message channel. It counts as seen only once the
/// player has answered it; a notice that another message pushed off the screen is shown again
/// on a later visit. Confirming a new-mini-game notice rings the HUD's bell.
/// </summary>
public sealed class InGameNotification : Component
{
    /// <summary>Seconds of game time between the object being enabled and the notice.</summary>
    public const float DelayBeforeNotice = 1f;

    public MissionName missionName;
    public MessageType messageType;

    /// <summary>The notice's text.</summary>
    public string notification = "";

    /// <summary>One confirm button (true) or a yes and a no button (false).</summary>
    public bool isConfirmMessage = true;

    [RuntimeOnly] public MessageData messageData;
    [RuntimeOnly] public Missions missions;

    private bool _listening;
    private bool _onScreen;
    private bool _raising;

    protected override void Awake()
    {
        messageData = MessageData.Load();
        missions = Missions.Load();
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            messageData.confirmAction.AddListener(OnConfirm);
            messageData.yesAction.AddListener(OnAnswer);
            messageData.noAction.AddListener(OnAnswer);
            messageData.messageAction.AddListener(OnAnyMessage);
            _listening = true;
        }
        StartCoroutine(ShowAfterDelay());
    }

    protected override void OnDestroy()
    {
        if (!_listening || messageData == null) return;
        messageData.confirmAction.RemoveListener(OnConfirm);
        messageData.yesAction.RemoveListener(OnAnswer);
        messageData.noAction.RemoveListener(OnAnswer);
        messageData.messageAction.RemoveListener(OnAnyMessage);
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return Yielding.Get(DelayBeforeNotice);
        TryShow();
    }

    /// <summary>Shows the notice now if its mission is done and it has not been seen.</summary>
    public void TryShow()
    {
        if (_onScreen) return;
        int index = (int)missionName;
        if (index < 0 || index >= missions.mission.Length) return;
        if (!missions.mission[index].infoForMission.missionIsDone) return;
        if (PlayerPrefsManager.GetMessageStatus(missionName, messageType)) return;
        _raising = true;
        _onScreen = true;
        messageData.messageAction.Invoke(isConfirmMessage, notification, messageType);
        _raising = false;
    }

    private void OnAnyMessage(bool confirm, string text, MessageType type)
    {
        // Another message replaced this one on the popup before the player answered it.
        if (!_raising) _onScreen = false;
    }

    private void OnAnswer(MessageType type)
    {
        if (!_onScreen || type != messageType) return;
        _onScreen = false;
        PlayerPrefsManager.SetMessageStatus(missionName, messageType, true);
    }

    private void OnConfirm(MessageType type)
    {
        OnAnswer(type);
        if (type == MessageType.NewMiniGame) PlayerPrefsManager.SetNewMiniGameAlarm(true);
    }
}
