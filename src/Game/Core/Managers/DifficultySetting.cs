namespace CoreScript.Managers;

/// <summary>Turns the player's age into the difficulty of the mini-games.</summary>
public static class DifficultySetting
{
    /// <summary>Age 8 or less plays easy, 9 to 11 normal, 12 and more hard.</summary>
    public static void SetGameDifficulty()
    {
        int age = PlayerPrefsManager.GetAge();
        GameStatusData.Instance.GameDifficulty = age <= 8 ? DifficultyOfGame.Easy
            : age <= 11 ? DifficultyOfGame.Normal
            : DifficultyOfGame.Hard;
    }
}
