namespace CoreScript.Managers;

/// <summary>The subject of a message, so that the listeners of an answer can tell which question was answered. There is no 0.</summary>
public enum MessageType
{
    ExitGame = 1,
    EndOfSeason = 2,
    Register = 3,
    NewMiniGame = 4,
    LogIn = 5,
    WrongInput = 6,
    NetWork = 7,
}
