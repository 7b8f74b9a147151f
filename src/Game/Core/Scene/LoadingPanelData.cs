using CoreScript.Managers;
using Engine;

namespace CoreScript.Scene;

/// <summary>The loading-page channel: true shows the page, false hides it.</summary>
public sealed class LoadingPanelData : DataAsset
{
    public const string Path = "HUD/LoadingPanelData";

    public readonly GameEvent<bool> setLoadingPage = new();
}
