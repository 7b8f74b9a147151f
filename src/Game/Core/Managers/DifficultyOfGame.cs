namespace CoreScript.Managers;

/// <summary>How hard the mini-games play, worked out from the player's age.</summary>
public enum DifficultyOfGame
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
