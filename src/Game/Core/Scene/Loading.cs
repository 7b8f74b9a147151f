using Engine;

namespace CoreScript.Scene;

/// <summary>The loading page: shows or hides its page when the loading-page channel says so.</summary>
public sealed class Loading : Component
{
    /// <summary>Where the loading-page channel is loaded from.</summary>
    public const string Path = LoadingPanelData.Path;

    /// <summary>The page's root object.</summary>
    public GameObject canvas;

    [RuntimeOnly] public LoadingPanelData loadingPanelData;

    protected override void Start()
    {
        loadingPanelData = Runtime.Current.Content.Load<LoadingPanelData>(Path);
        loadingPanelData.setLoadingPage.AddListener(SetActivate);
    }

    /// <summary>Shows (true) or hides (false) the page.</summary>
    public void SetActivate(bool status)
    {
        if (canvas == null) return;
        canvas.SetActive(status);
    }
}
