using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// The message channel: a part of the game shows a notice or asks a question through
/// <see cref="messageAction"/>, the message popup shows it, and the player's answer comes back
/// through <see cref="yesAction"/>, <see cref="noAction"/> or <see cref="confirmAction"/> with the
/// subject of the message, so each listener can tell whether the answer is meant for it.
/// </summary>
public sealed class MessageData : DataAsset
{
    /// <summary>Where the shared channel is loaded from.</summary>
    public const string MessageDataPath = "Manager/MessageData";

    private static PerRunMessageData _fallback;

    /// <summary>Show a message: (only a confirm button?, the text, its subject).</summary>
    public readonly MessageEvent messageAction = new();

    /// <summary>A question was answered yes; the argument is its subject.</summary>
    public readonly GameEvent<MessageType> yesAction = new();

    /// <summary>A question was answered no; the argument is its subject.</summary>
    public readonly GameEvent<MessageType> noAction = new();

    /// <summary>A confirm-only message was confirmed; the argument is its subject.</summary>
    public readonly GameEvent<MessageType> confirmAction = new();

    /// <summary>The channel of this run: the asset at <see cref="MessageDataPath"/>, or one made for the run when the content has none.</summary>
    public static MessageData Load()
    {
        var content = Runtime.Current?.Content;
        if (content != null && content.Exists("data/" + MessageDataPath, ".json"))
        {
            try { return content.Load<MessageData>(MessageDataPath); }
            catch (ContentException e) { Log.Error(e.Message); }
        }
        return _fallback.Get();
    }

    /// <summary>A channel made once per run when the content has no asset.</summary>
    private struct PerRunMessageData
    {
        private MessageData _value;
        private Runtime _runtime;

        public MessageData Get()
        {
            if (_value == null || _runtime != Runtime.Current)
            {
                _value = new MessageData();
                _runtime = Runtime.Current;
            }
            return _value;
        }
    }
}

/// <summary>The channel's "show a message" event: listeners are called in the order they were added; one that throws is logged and the rest still run.</summary>
public sealed class MessageEvent
{
    private readonly List<Action<bool, string, MessageType>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<bool, string, MessageType> listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action<bool, string, MessageType> listener) => _listeners.Remove(listener);

    public void Invoke(bool isConfirmMessage, string messageText, MessageType type)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(isConfirmMessage, messageText, type); }
            catch (Exception e) { Log.Error($"a message listener threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}
