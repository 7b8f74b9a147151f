using Engine;

namespace CoreScript.Scene;

/// <summary>The comic clips the game can play, by their names in the clip bundle; refilled from the bundle at start.</summary>
public sealed class ClipData : DataAsset
{
    public const string Path = "Clip/ClipData";

    public List<string> clips = new();
}
