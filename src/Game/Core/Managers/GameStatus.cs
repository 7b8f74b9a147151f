namespace CoreScript.Managers;

/// <summary>What is in front of the player. The numbers are stored and used inside data, so they never change; there is no 15.</summary>
public enum GameStatus
{
    MainMenu = 0,
    SeasonMenu = 1,
    CheckPointMenu = 2,
    InGame = 3,
    MiniGame = 4,
    MiniGameMenu = 5,
    InCutScene = 6,
    Comic = 7,
    WinPopup = 8,
    LoosPopup = 9,
    PausePopup = 10,
    SettingPopup = 11,
    FirstPopup = 12,
    TabletPopup = 13,
    OptionPopupMode = 14,
    RegisterPopup = 16,
    NestedMiniGame = 17,
}
