namespace CoreScript.MissionAndItems;

/// <summary>A mission's name, its two flags and its line on the tablet.</summary>
[Serializable]
public sealed class InfoForMission
{
    public MissionName nameOfMission;

    /// <summary>The mission has been completed.</summary>
    public bool missionIsDone;

    /// <summary>The line shown on the tablet's mission list.</summary>
    public string missionInfo = "";

    /// <summary>The mission has been handed to the player.</summary>
    public bool missionAssigned;
}
