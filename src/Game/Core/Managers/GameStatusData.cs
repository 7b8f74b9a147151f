using Engine;

namespace CoreScript.Managers;

/// <summary>
/// The game status every screen reacts to, the kind of play to come back to, and the difficulty.
/// The status changes by raising <see cref="responseGameStatus"/>; the asset's own recorder is its
/// first listener, so every later listener already sees the new <see cref="StatusOfGame"/>.
/// </summary>
public sealed class GameStatusData : DataAsset
{
    /// <summary>Where the shared instance is loaded from.</summary>
    public const string Path = "Manager/GameStatusData";

    private static PerRun<GameStatusData> _instance;

    /// <summary>The status event: (new status, delay in seconds before its effects).</summary>
    public readonly GameEvent<GameStatus, float> responseGameStatus = new();

    /// <summary>The status in force now. Writing it tells no listener.</summary>
    public GameStatus StatusOfGame { get; set; } = GameStatus.MainMenu;

    /// <summary>The kind of play to come back to after a pause, a win or a loss.</summary>
    public GameStatus CurrentGameStatus { get; set; } = GameStatus.MainMenu;

    /// <summary>Worked out from the player's age after every scene load.</summary>
    public DifficultyOfGame GameDifficulty { get; set; } = DifficultyOfGame.Easy;

    public GameStatusData() => responseGameStatus.AddListener(SetGameStatus);

    /// <summary>The one instance of this run: the remembered one, else the asset at <see cref="Path"/>, else a new one.</summary>
    public static GameStatusData Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = LoadShared() ?? new GameStatusData();
            _instance.Value = current;
            return current;
        }
    }

    private static GameStatusData LoadShared()
    {
        var content = Runtime.Current?.Content;
        if (content == null || !content.Exists("data/" + Path, ".json")) return null;
        try { return content.Load<GameStatusData>(Path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Records the status at once; the delay is for the other listeners.</summary>
    public void SetGameStatus(GameStatus status, float time) => StatusOfGame = status;
}
