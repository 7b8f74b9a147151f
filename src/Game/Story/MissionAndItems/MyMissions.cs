namespace CoreScript.MissionAndItems;

/// <summary>One mission's record in the missions asset.</summary>
[Serializable]
public sealed class MyMissions
{
    /// <summary>A label for whoever edits the asset.</summary>
    public string missionName = "";

    public InfoForMission infoForMission = new();

    /// <summary>The mission's item entries, in bag-slot order.</summary>
    public ItemsForMission[] items = Array.Empty<ItemsForMission>();
}
