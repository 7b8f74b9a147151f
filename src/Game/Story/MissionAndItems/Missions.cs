using CoreScript.Managers;
using Engine;

namespace CoreScript.MissionAndItems;

/// <summary>
/// The missions of the story, one record per <see cref="MissionName"/> at the index of its number.
/// The flags live in this one loaded instance, shared by everyone who loads it by path.
/// </summary>
public sealed class Missions : DataAsset
{
    /// <summary>Where the missions asset is loaded from.</summary>
    public const string MissionPath = "Mission/MissionItems";

    public MyMissions[] mission = Array.Empty<MyMissions>();

    /// <summary>Raised when an action zone completed a mission and the scene should show or hide what depends on it.</summary>
    public readonly GameEvent<MissionName> refresh = new();

    /// <summary>The record of one mission.</summary>
    public MyMissions this[MissionName name] => mission[(int)name];

    /// <summary>The shared asset of this run.</summary>
    public static Missions Load() => Runtime.Current.Content.Load<Missions>(MissionPath);

    /// <summary>Sets both flags of every mission and the taken flag of every item back to false.</summary>
    public void ResetAll()
    {
        foreach (var record in mission)
        {
            if (record == null) continue;
            record.infoForMission.missionIsDone = false;
            record.infoForMission.missionAssigned = false;
            foreach (var item in record.items)
                if (item != null) item.itemIsTaken = false;
        }
    }
}
