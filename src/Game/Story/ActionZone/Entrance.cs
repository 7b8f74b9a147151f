using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>
/// A door: it opens when its mission is done or its key is in the bag, and then leaves the scene
/// (once, however often it is tapped) or opens the two-choice question. A locked door says its
/// lines one after the other, then stays silent for one tap and starts again.
/// </summary>
public sealed class Entrance : Component, IOnClickAction
{
    public ScenesList nextScene;
    public ScenePos nextScenePos;
    public ComicList nextComic;
    public ScenesList nextSceneAfterComic;
    /// <summary>The scene's exit; the first one in the scene when none is set.</summary>
    public NextSceneStatus nextSceneStatus;

    public bool needKeyToUnlock;
    public NameItem unlockKeyName;
    public bool nextSceneHasDialogOnload;

    public bool isBusStation;
    public MiniBus miniBus;
    public bool nextZoneHasBusStation;

    /// <summary>The lines the boy says at the locked door, in order.</summary>
    public AudioData[] audioDatas = Array.Empty<AudioData>();
    /// <summary>The next line.</summary>
    public int audioIndex;
    public float delayToPlaySound;
    /// <summary>The door has already been used to leave.</summary>
    public bool isIconTouched;

    /// <summary>A lock drawn on the icon while the door is locked.</summary>
    public GameObject lockBadge;

    private ActionManager _zone;

    protected override void Start() => _zone = GetComponent<ActionManager>();

    protected override void Update()
    {
        if (lockBadge == null || _zone == null) return;
        bool locked = IsLocked;
        if (lockBadge.activeSelf != locked) lockBadge.SetActive(locked);
    }

    /// <summary>The door would not open if tapped now.</summary>
    public bool IsLocked
    {
        get
        {
            if (!needKeyToUnlock) return _zone != null && !_zone.IsUnlockedByMission;
            var bag = Bag;
            return bag == null || !bag.itemIndex.Contains((int)unlockKeyName);
        }
    }

    private static Inventory Bag => GameManager.Instance != null ? GameManager.Instance.inventory : null;

    public void SetActionBehaviour(ActionManager actionManager)
    {
        PlayerPrefsManager.SetNextSceneDialogStatus(nextSceneHasDialogOnload);
        Player.EndMoveOfCurrent();
        if (actionManager.zoomWhenClicked) actionManager.ZoomOn(gameObject);

        if (!needKeyToUnlock)
        {
            if (actionManager.IsUnlockedByMission) Open(actionManager);
            else SayNextLockedLine(actionManager);
            return;
        }

        var bag = Bag;
        if (bag == null || bag.itemIndex.Count == 0)
        {
            SayNextLockedLine(actionManager);
            return;
        }
        // The bag's list shrinks when the key leaves it, so the walk ends there.
        for (int k = 0; k < bag.itemIndex.Count; k++)
        {
            if (bag.itemIndex[k] == (int)unlockKeyName)
            {
                if (!actionManager.hasOptionPopupMenu) bag.RemoveItem(unlockKeyName);
                Open(actionManager);
            }
            else
            {
                SayNextLockedLine(actionManager);
            }
        }
    }

    private void Open(ActionManager zone)
    {
        if (zone.hasOptionPopupMenu) GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.OptionPopupMode, 0f);
        else LeaveScene();
        if (zone.whenClickedCurrentMissionDone) DoneMission.DoneCurrentMission(zone);
    }

    /// <summary>Leaves through this door the first time only; a bus station calls its bus on every tap.</summary>
    public void LeaveScene()
    {
        if (!isIconTouched)
        {
            isIconTouched = true;
            var exit = nextSceneStatus != null ? nextSceneStatus : nextSceneStatus = FindObjectOfType<NextSceneStatus>();
            if (exit != null) exit.GoNextScene(nextScene, nextScenePos, nextComic, nextSceneAfterComic, isBusStation, miniBus, nextZoneHasBusStation);
            else Log.Warn($"door '{gameObject.name}' has no scene exit to leave by");
        }
        if (isBusStation) NextSceneStatus.BusStation(miniBus, nextZoneHasBusStation);
    }

    /// <summary>Starts the next locked-door line; after the last one a tap is silent and the lines start over.</summary>
    public void SayNextLockedLine(ActionManager zone = null)
    {
        if (zone != null && zone.selectedTarget != null) zone.selectedTarget.LockedIcon();
        var lines = audioDatas ?? Array.Empty<AudioData>();
        if (audioIndex < lines.Length)
        {
            SoundManagerData.Instance.PlayCharacterBg(lines[audioIndex], delayToPlaySound);
            audioIndex++;
        }
        else
        {
            audioIndex = 0;
        }
    }
}
