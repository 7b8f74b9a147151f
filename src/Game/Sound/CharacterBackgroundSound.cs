using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Sound;

/// <summary>
/// When a scene starts, plays the reminder line of a mission that is assigned and not yet done.
/// The lines share the character channel, so the first entry (in list order) whose mission is in
/// progress is the one heard.
/// </summary>
public sealed class CharacterBackgroundSound : Component
{
    public BackgroundSound[] backgroundSounds = Array.Empty<BackgroundSound>();

    [RuntimeOnly] public Missions missionsSource;

    protected override void Start()
    {
        missionsSource = Missions.Load();
        for (int i = backgroundSounds.Length - 1; i >= 0; i--)
        {
            var entry = backgroundSounds[i];
            if (entry == null) continue;
            for (int m = missionsSource.mission.Length - 1; m >= 0; m--)
            {
                var info = missionsSource.mission[m].infoForMission;
                if (info.nameOfMission == entry.assignedMission && info.missionAssigned && !info.missionIsDone)
                    SoundManagerData.Instance.PlayCharacterBg(entry.characterAudioAssets, entry.delayTime);
            }
        }
    }
}
