using Engine;
using Engine.Device;

namespace CoreScript.Scene;

/// <summary>The two folders the game reads bundles from and writes copies into.</summary>
public static class GameFolders
{
    /// <summary>Where the shipped bundles are.</summary>
    public static string StreamingAssets =>
        Runtime.Current?.Options.StreamingAssetsDir
        ?? DeviceServices.Current?.StreamingAssetsFolder
        ?? Path.Combine(AppContext.BaseDirectory, DeviceServices.StreamingAssetsFolderName);

    /// <summary>The game's own data folder (preferences, bundle copies).</summary>
    public static string PersistentData =>
        Runtime.Current?.Options.DataDir
        ?? DeviceServices.Current?.DataFolder
        ?? DeviceServices.DefaultDataFolder("Nirvak");
}
