using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>The two-choice question now asked: the zone tapped last copies its question in, the two-choice popup reads it.</summary>
public sealed class OptionPopupManager : DataAsset
{
    /// <summary>Where the shared record is loaded from.</summary>
    public const string PopupManagerPath = "HUD/OptionPopupManager";

    private static PerRun<OptionPopupManager> _instance;

    public OptionPopupData optionPopupData = new();

    /// <summary>The record of this run: the remembered one, else the asset at its path, else a new empty one.</summary>
    public static OptionPopupManager Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = LoadShared() ?? new OptionPopupManager();
            current.optionPopupData ??= new OptionPopupData();
            _instance.Value = current;
            return current;
        }
    }

    private static OptionPopupManager LoadShared()
    {
        var content = Runtime.Current?.Content;
        if (content == null || !content.Exists("data/" + PopupManagerPath, ".json")) return null;
        try { return content.Load<OptionPopupManager>(PopupManagerPath); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }
}
