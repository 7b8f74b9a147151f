using CoreScript.Managers;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// The message popup: shows each message that arrives on the channel, with a yes and a no button
/// for a question or one confirm button for a notice, and sends the answer back with the
/// message's subject. A new message replaces the one on show. Its canvas covers the screen, so a
/// tap on it never reaches the scene below.
/// </summary>
public sealed class MessagePopup : Component
{
    public GameObject canvas;
    public Button yesButton;
    public Button noButton;
    public Button confirmButton;
    public Text messageText;

    [RuntimeOnly] public MessageData messageData;

    /// <summary>The subject of the message on show.</summary>
    [RuntimeOnly] public MessageType messageType;

    protected override void Awake() => messageData = MessageData.Load();

    protected override void Start()
    {
        if (yesButton != null) yesButton.onClick.AddListener(Yes);
        if (noButton != null) noButton.onClick.AddListener(No);
        if (confirmButton != null) confirmButton.onClick.AddListener(Confirm);
        messageData.messageAction.AddListener(GetMessage);
    }

    /// <summary>Shows a message: one confirm button when <paramref name="confirmMessage"/>, else yes and no.</summary>
    public void GetMessage(bool confirmMessage, string text, MessageType message)
    {
        messageType = message;
        if (canvas != null) canvas.SetActive(true);
        if (messageText != null) messageText.text = text ?? "";
        if (yesButton != null) yesButton.gameObject.SetActive(!confirmMessage);
        if (noButton != null) noButton.gameObject.SetActive(!confirmMessage);
        if (confirmButton != null) confirmButton.gameObject.SetActive(confirmMessage);
    }

    /// <summary>Whether a message is on screen.</summary>
    public bool IsShown => canvas != null && canvas.activeSelf;

    public void Yes()
    {
        Hide();
        messageData.yesAction.Invoke(messageType);
    }

    public void No()
    {
        Hide();
        messageData.noAction.Invoke(messageType);
    }

    public void Confirm()
    {
        Hide();
        messageData.confirmAction.Invoke(messageType);
    }

    private void Hide()
    {
        if (canvas != null) canvas.SetActive(false);
    }
}
