using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>
/// Shows a zone's box only once one of its enabling missions is done and hides it when one of its
/// disabling missions is done (hiding wins), decided when the scene starts; later the box hides
/// when the scene is told that a chosen mission was completed.
/// </summary>
public sealed class ActiveOnMission : Component
{
    /// <summary>The zone; the one on this object when none is set.</summary>
    public ActionManager actionManager;
    public bool needMissionDoneToEnable;
    /// <summary>Missions as a bit mask: bit n stands for the mission numbered n.</summary>
    [EnumFlags] public int missionNameToEnable;
    public bool disableWhenMissionDone;
    /// <summary>Missions as a bit mask: bit n stands for the mission numbered n.</summary>
    [EnumFlags] public int missionNameToDisable;
    /// <summary>Completing this mission in the scene hides the box.</summary>
    public MissionName missionToDisableOnAction;

    [RuntimeOnly] public List<int> indexOfEnable = new();
    [RuntimeOnly] public List<int> indexOfDisable = new();

    private Missions _missions;
    private bool _listening;
    private bool _started;

    protected override void Start()
    {
        if (actionManager == null) actionManager = GetComponent<ActionManager>();
        _missions = Missions.Load();
        if (actionManager != null)
        {
            // A box that waits for its missions stays hidden until one of them is done.
            if (needMissionDoneToEnable)
            {
                SetBox(false);
                foreach (int n in MissionsIn(missionNameToEnable))
                {
                    indexOfEnable.Add(n);
                    if (IsDone(n)) SetBox(true);
                }
            }
            if (disableWhenMissionDone)
                foreach (int n in MissionsIn(missionNameToDisable))
                {
                    indexOfDisable.Add(n);
                    if (IsDone(n)) SetBox(false);
                }
        }
        _started = true;
        Listen();
    }

    protected override void OnEnable()
    {
        if (_started) Listen();
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _missions.refresh.RemoveListener(Disable);
        _listening = false;
    }

    private void Listen()
    {
        if (_listening || _missions == null) return;
        _missions.refresh.AddListener(Disable);
        _listening = true;
    }

    /// <summary>Hides the zone's box when <paramref name="missionName"/> is the one chosen for that.</summary>
    public void Disable(MissionName missionName)
    {
        if (missionName == missionToDisableOnAction && actionManager != null && actionManager.actionBox != null)
            actionManager.actionBox.SetActive(false);
    }

    private void SetBox(bool on)
    {
        actionManager.ActionBoxIsEnabled = on;
        if (actionManager.actionBox != null) actionManager.actionBox.SetActive(on);
    }

    /// <summary>The mission numbers set in a mask, ascending.</summary>
    public static IEnumerable<int> MissionsIn(int mask)
    {
        foreach (MissionName m in Enum.GetValues<MissionName>())
        {
            int n = (int)m;
            if (n >= 0 && n < 32 && (mask & (1 << n)) != 0) yield return n;
        }
    }

    private bool IsDone(int n) => _missions != null && n < _missions.mission.Length && _missions.mission[n] != null && _missions.mission[n].infoForMission.missionIsDone;
}
