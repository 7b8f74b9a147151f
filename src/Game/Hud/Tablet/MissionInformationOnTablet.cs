using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Hud.Tablet;

/// <summary>
/// The tablet's mission list: a mission handed out takes the first free line (once, while its
/// assigned flag stays set), a mission done gets its check mark, and the list is emptied on Home,
/// at a checkpoint and for a new game. It lives on the persistent HUD, so it lasts the whole run.
/// </summary>
public sealed class MissionInformationOnTablet : Component
{
    /// <summary>Where the missions asset is loaded from.</summary>
    public const string MissionPath = Missions.MissionPath;

    /// <summary>The line index value of a line that holds no mission.</summary>
    public const int NoMission = -1;

    public MissionControllerOnUi[] missionControllersOnUi = Array.Empty<MissionControllerOnUi>();

    /// <summary>The mission shown on each line, <see cref="NoMission"/> for a free one.</summary>
    [RuntimeOnly] public int[] lineIndex = Array.Empty<int>();

    /// <summary>The mission texts added, in the order added.</summary>
    [RuntimeOnly] public List<string> missionInfos = new();

    [RuntimeOnly] public Missions missionsSource;

    public readonly GameEvent<int> addSelectedMission = new();
    public readonly GameEvent<int> removeSelectedMission = new();
    public readonly GameEvent<int> checkSelectedMission = new();
    public readonly GameEvent clearMission = new();

    private bool _listening;

    protected override void Awake()
    {
        missionsSource = Missions.Load();
        lineIndex = new int[missionControllersOnUi.Length];
        Array.Fill(lineIndex, NoMission);
    }

    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        addSelectedMission.AddListener(AddMissions);
        removeSelectedMission.AddListener(RemoveMission);
        checkSelectedMission.AddListener(CheckMission);
        clearMission.AddListener(ClearMissions);
    }

    /// <summary>Lists mission <paramref name="index"/> on the first free line, unless it is listed already or every line is taken.</summary>
    public void AddMissions(int index)
    {
        missionsSource = Missions.Load();
        if (index < 0 || index >= missionsSource.mission.Length) return;
        int line = Array.FindIndex(missionControllersOnUi, l => l != null && l.IsEmpty);
        if (line < 0) return;
        var info = missionsSource.mission[index].infoForMission;
        if (info.missionAssigned) return;
        missionInfos.Add(info.missionInfo);
        missionControllersOnUi[line].GetText(info.missionInfo);
        missionControllersOnUi[line].SetIconActiveStatus(info.missionIsDone);
        lineIndex[line] = index;
        info.missionAssigned = true;
    }

    /// <summary>Ticks every line that shows mission <paramref name="index"/>.</summary>
    public void CheckMission(int index)
    {
        for (int i = 0; i < missionControllersOnUi.Length; i++)
            if (lineIndex[i] == index && missionControllersOnUi[i] != null) missionControllersOnUi[i].SetIconActiveStatus(true);
    }

    /// <summary>Empties every line; the missions' assigned flags stay as they are.</summary>
    public void ClearMissions()
    {
        missionInfos.Clear();
        for (int i = 0; i < missionControllersOnUi.Length; i++)
        {
            lineIndex[i] = NoMission;
            var line = missionControllersOnUi[i];
            if (line == null) continue;
            line.ClearText("");
            line.SetIconActiveStatus(false);
        }
    }

    /// <summary>Takes mission <paramref name="index"/> off the line that shows it.</summary>
    public void RemoveMission(int index)
    {
        for (int i = 0; i < missionControllersOnUi.Length; i++)
        {
            if (lineIndex[i] != index) continue;
            var line = missionControllersOnUi[i];
            if (line != null)
            {
                missionInfos.Remove(line.text != null ? line.text.text : "");
                line.ClearText("");
                line.SetIconActiveStatus(false);
            }
            lineIndex[i] = NoMission;
        }
    }
}
