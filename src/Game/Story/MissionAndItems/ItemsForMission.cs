using Engine;

namespace CoreScript.MissionAndItems;

/// <summary>One item entry of a mission; its place in the mission's list is the bag slot it shows in.</summary>
[Serializable]
public sealed class ItemsForMission
{
    /// <summary>Which item; <see cref="NameItem.None"/> for an empty entry.</summary>
    public NameItem itemsName;

    /// <summary>The item's picture in the bag.</summary>
    public Sprite itemsIcon;

    /// <summary>The item has been taken.</summary>
    public bool itemIsTaken;
}
