using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Physics;

namespace CoreScript.RoomProps;

/// <summary>
/// The school bag in the boy's room. Once the bag has been asked for (its mission is on the
/// tablet), a press on it takes it: the bag leaves the desk, the HUD's bag appears and opens, and
/// the mission is done and ticked. A bag already taken stays gone.
/// </summary>
public sealed class TakeBag : Component
{
    public MissionName currentMission;
    /// <summary>The bag's object, hidden once taken.</summary>
    public GameObject bag;
    /// <summary>Where a press takes the bag; the collider on this object when none is set.</summary>
    public Collider2D touchArea;
    [RuntimeOnly] public Missions missions;

    protected override void Awake()
    {
        missions = Missions.Load();
        if (touchArea == null) touchArea = GetComponent<Collider2D>();
    }

    protected override void Start()
    {
        var record = Record;
        if (touchArea != null) touchArea.enabled = record != null && record.infoForMission.missionAssigned;
        if (record != null && record.infoForMission.missionIsDone)
        {
            if (bag != null) bag.SetActive(false);
            if (touchArea != null) touchArea.enabled = false;
        }
    }

    private MyMissions Record
    {
        get
        {
            int n = (int)currentMission;
            return missions != null && n >= 0 && n < missions.mission.Length ? missions.mission[n] : null;
        }
    }

    protected override void OnPointerDown() => Take();

    /// <summary>Takes the bag, when its touch area is live.</summary>
    public void Take()
    {
        if (touchArea == null || !touchArea.enabled) return;
        if (GameStatusData.Instance.StatusOfGame == GameStatus.PausePopup) return;
        if (bag != null) bag.SetActive(false);
        touchArea.enabled = false;

        var manager = GameManager.Instance;
        var hud = manager != null ? manager.gameHud : null;
        if (hud != null)
        {
            hud.TurnOnBag();
            if (hud.bag != null) hud.bag.OpenBag();
        }
        var record = Record;
        if (record == null) return;
        record.infoForMission.missionIsDone = true;
        if (manager != null && manager.missionInformationOnTablet != null)
            manager.missionInformationOnTablet.checkSelectedMission.Invoke((int)currentMission);
        // Whatever else in the room waits for this mission (the desk's hand icon) hides too.
        missions.refresh.Invoke(currentMission);
    }
}
