using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// The menu-transition channel: the scene a mini-game's win menu leads to, the flag that tells the
/// HUD's status-driven canvases whether to hide at the next status change, and the mission and
/// items a won mini-game hands over when the win menu's Continue is pressed.
/// </summary>
public sealed class ChangeSceneData : DataAsset
{
    /// <summary>Where the shared channel is loaded from.</summary>
    public const string SceneDataPath = "Scene/ChangeSceneData";

    /// <summary>A mini-game announces the scene (a scene catalogue number) its win menu's Continue loads.</summary>
    public readonly GameEvent<int> sceneToChange = new();

    /// <summary>Raised by a menu button just before it changes menus: true asks every status canvas to hide at the next change unless the status is its own.</summary>
    public readonly GameEvent<bool> lastMenuStatus = new();

    /// <summary>The mission the won mini-game completes.</summary>
    public MissionName nameOfMission;

    /// <summary>The mini-game hands over items.</summary>
    public bool itemIsTaken;

    /// <summary>The items won.</summary>
    public NameItem[] itemsName = new NameItem[4];

    /// <summary>The shared channel of this run.</summary>
    public static ChangeSceneData Load() => Runtime.Current.Content.Load<ChangeSceneData>(SceneDataPath);

    /// <summary>Records what a won mini-game hands over.</summary>
    public void SetWinStatus(bool isItemTaken, MissionName missionName, NameItem[] nameItem)
    {
        itemIsTaken = isItemTaken;
        nameOfMission = missionName;
        itemsName = nameItem ?? Array.Empty<NameItem>();
    }

    /// <summary>Completes the recorded mission (its items go into the bag); a mission already done changes nothing.</summary>
    public void ItemTakenAndMissionStatus()
    {
        var events = GameManager.Instance != null ? GameManager.Instance.eventManager : null;
        if (events == null)
        {
            Log.Warn("the win record was not applied: no event manager is running");
            return;
        }
        if (!itemIsTaken)
        {
            events.SetMissionStatus(false, (int)nameOfMission, 0);
            return;
        }
        foreach (var entry in itemsName)
            events.SetMissionStatus(true, (int)nameOfMission, (int)entry);
    }
}
