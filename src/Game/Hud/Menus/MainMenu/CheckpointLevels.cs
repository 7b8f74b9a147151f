using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>The checkpoints a season's board can show, in board order, each with its scene's picture.</summary>
public sealed class CheckpointLevels : DataAsset
{
    /// <summary>Where the asset is loaded from.</summary>
    public const string Path = "HUD/CheckPointItems";

    public MyCheckPointLevels[] checkPoint = Array.Empty<MyCheckPointLevels>();

    public static CheckpointLevels Load() => Runtime.Current.Content.Load<CheckpointLevels>(Path);
}

/// <summary>One checkpoint of the board.</summary>
[Serializable]
public sealed class MyCheckPointLevels
{
    /// <summary>The place's name, shown under its picture.</summary>
    public string name = "";
    public ScenesList levelName;
    public Sprite levelImage;
    public bool isLevelUnlocked;

    /// <summary>Where the boy stands when the story resumes here.</summary>
    public ScenePos entryPoint;
}
