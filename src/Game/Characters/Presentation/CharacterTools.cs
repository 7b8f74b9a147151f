using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Character;

/// <summary>A tool the boy can carry: the mission it belongs to and its picture.</summary>
public sealed class CharacterTools : DataAsset
{
    public MissionName missionName;
    public Sprite sprite;
}
