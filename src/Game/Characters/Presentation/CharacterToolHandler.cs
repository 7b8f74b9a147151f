using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Shows a tool in the boy's hand once one of the missions in <see cref="missionNameToEnable"/> is
/// done, and hides it again when one of <see cref="missionNameToDisable"/> is done. Decided once,
/// when the scene starts.
/// </summary>
public sealed class CharacterToolHandler : Component
{
    public const string Path = Missions.MissionPath;

    public SpriteRenderer itemImage;
    public CharacterTools characterTools;
    public bool needMissionDoneToEnable;
    /// <summary>Missions as a bit mask: bit n stands for the mission numbered n.</summary>
    [EnumFlags] public int missionNameToEnable;
    public bool disableWhenMissionDone;
    [EnumFlags] public int missionNameToDisable;

    [RuntimeOnly] public List<int> indexOfEnable = new();
    [RuntimeOnly] public List<int> indexOfDisable = new();
    [RuntimeOnly] public Missions missions;

    protected override void Start()
    {
        missions = Runtime.Current.Content.Load<Missions>(Path);
        if (needMissionDoneToEnable)
        {
            foreach (int n in MissionsIn(missionNameToEnable))
            {
                indexOfEnable.Add(n);
                if (!IsDone(n) || itemImage == null) continue;
                if (characterTools != null) itemImage.sprite = characterTools.sprite;
                itemImage.gameObject.SetActive(true);
            }
        }
        if (disableWhenMissionDone)
        {
            foreach (int n in MissionsIn(missionNameToDisable))
            {
                indexOfDisable.Add(n);
                if (IsDone(n) && itemImage != null) itemImage.gameObject.SetActive(false);
            }
        }
    }

    private static IEnumerable<int> MissionsIn(int mask)
    {
        foreach (MissionName m in Enum.GetValues<MissionName>())
        {
            int n = (int)m;
            if (n >= 0 && n < 32 && (mask & (1 << n)) != 0) yield return n;
        }
    }

    private bool IsDone(int n) => missions != null && n < missions.mission.Length && missions.mission[n].infoForMission.missionIsDone;
}
