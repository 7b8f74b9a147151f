using CoreScript.Character;
using CoreScript.GameCamera;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>
/// An action zone: a door, a person to talk to, a thing to take or a switch. The boy comes near
/// (the distance watcher makes the icon actable), the player taps the icon, and every action
/// component of the zone's object runs, the last attached first. The zone also gives the level
/// start its load point and facing.
/// </summary>
public sealed class ActionManager : Component, IEntryZone
{
    /// <summary>What kind of zone this is; only a dialog zone changes how distance is watched.</summary>
    public enum ZoneType
    {
        Entrance = 0,
        DialogBox = 1,
        Equipment = 2,
        SwitchButton = 3,
    }

    public ZoneType typeOfZone;
    /// <summary>The zone's icon; <see cref="Act"/> stores the icon that was tapped here.</summary>
    public SelectedTarget selectedTarget;
    /// <summary>The zone's visible box; the zone works only while it is shown.</summary>
    public GameObject actionBox;
    /// <summary>Acting opens the two-choice popup instead of leaving the scene.</summary>
    public bool hasOptionPopupMenu;

    public bool needMissionDoneToUnlock;
    public MissionName missionNameToUnlock;
    public bool whenClickedCurrentMissionDone;
    public MissionName missionNameToDone;
    /// <summary>Completing the zone's mission also raises the missions asset's refresh event.</summary>
    public bool refreshOnMissionDone;

    /// <summary>The camera size a tap zooms to.</summary>
    public float targetZoom;
    public bool zoomWhenClicked;

    /// <summary>Looks left when the boy is placed here at a scene start.</summary>
    public bool isLeftDirection;
    /// <summary>Where the boy stands when a scene starts at this zone; the zone itself when none is set.</summary>
    public Transform loadPoint;

    /// <summary>The person of a dialog zone.</summary>
    public ContactPersonInteraction contactPerson;

    /// <summary>The scene's story camera, found when the zone starts.</summary>
    [RuntimeOnly] public CameraController CameraController { get; set; }
    /// <summary>The missions asset.</summary>
    [RuntimeOnly] public Missions MyMissions { get; set; }
    /// <summary>A dialog zone has something to say.</summary>
    [RuntimeOnly] public bool ActionBoxIsEnabled { get; set; }
    /// <summary>The zone has been tapped and the boy has not left its range since.</summary>
    [RuntimeOnly] public bool IsClicked { get; set; }

    public Transform LoadPoint => loadPoint != null ? loadPoint : transform;
    public bool IsLeftDirection => isLeftDirection;

    /// <summary>The zone's box is shown (a zone without a box counts as shown).</summary>
    public bool BoxIsShown => actionBox == null || actionBox.activeInHierarchy;

    private readonly List<IOnClickAction> _actions = new();

    protected override void Awake() => MyMissions = Missions.Load();

    protected override void Start()
    {
        CameraController = FindObjectOfType<CameraController>();
        if (selectedTarget != null && selectedTarget.actionManager == null) selectedTarget.actionManager = this;
    }

    /// <summary>The mission <paramref name="name"/> is done.</summary>
    public bool IsDone(MissionName name)
    {
        var missions = MyMissions ??= Missions.Load();
        int n = (int)name;
        return n >= 0 && n < missions.mission.Length && missions.mission[n] != null && missions.mission[n].infoForMission.missionIsDone;
    }

    /// <summary>The zone's action may run: it needs no mission, or its mission is done.</summary>
    public bool IsUnlockedByMission => !needMissionDoneToUnlock || IsDone(missionNameToUnlock);

    /// <summary>Makes the zone act: every action component of this object runs, the last attached first.</summary>
    public void Act(SelectedTarget target)
    {
        if (Input.IsPointerOverUI()) return;
        selectedTarget = target;
        _actions.Clear();
        gameObject.GetComponents(_actions);
        for (int i = _actions.Count - 1; i >= 0; i--)
        {
            var action = _actions[i];
            if (action is Component c && c == null) continue;
            action.SetActionBehaviour(this);
        }
    }

    /// <summary>Ends a dialog on the zone's side: the person and the boy stop talking, the person may walk on, the dialog zoom ends.</summary>
    public void ContactPersonBehave()
    {
        if (contactPerson != null)
        {
            contactPerson.HaveTalk = false;
            var boy = Player.Instance;
            if (boy != null && boy.CharacterEyeController != null) boy.CharacterEyeController.HaveTalk = false;
            contactPerson.MoveCharacter = true;
            ActionBoxIsEnabled = false;
        }
        if (CameraController != null) CameraController.ZoomOnDialogue = false;
    }

    /// <summary>
    /// The tap of a zone that zooms before it acts: the first tap marks the zone clicked and asks
    /// for the zoom onto <paramref name="onto"/>; true once that zoom has arrived, or at once for a
    /// zone that does not zoom.
    /// </summary>
    public bool TapZoomArrived(GameObject onto)
    {
        if (!IsClicked)
        {
            IsClicked = true;
            if (zoomWhenClicked) ZoomOn(onto);
        }
        var camera = CameraController;
        return !zoomWhenClicked || (camera != null && camera.ZoomIsDone);
    }

    /// <summary>Asks the camera to zoom to <see cref="targetZoom"/> on <paramref name="selected"/> together with the boy.</summary>
    public void ZoomOn(GameObject selected)
    {
        var camera = CameraController;
        if (camera == null) return;
        camera.SelectedObject = selected;
        camera.TargetZoom = targetZoom;
        // A zoom that ended before (a talk's) must not count for this one: the thing waits for its own.
        camera.ZoomIsDone = false;
        camera.ZoomCameraWhenTouch = true;
    }
}
