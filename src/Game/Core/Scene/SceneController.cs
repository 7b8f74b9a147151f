using System.Collections;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// The one way the game changes scenes: wait, fade to black, show the loading page, load the
/// scene by its catalogue name, hide the page. It lives on the persistent object, so the change
/// goes on while the old scene is unloaded.
/// </summary>
public sealed class SceneController : Component
{
    /// <summary>Seconds between the fade and the loading page.</summary>
    public const float DelayTimeToEnableLoadingPanel = 0.3f;

    /// <summary>Seconds the loading page shows before the scene load starts.</summary>
    public const float DelayTimeToLoadScene = 1.75f;

    /// <summary>The loading-page channel.</summary>
    public LoadingPanelData loadingPanelData;

    /// <summary>The HUD's fade screen.</summary>
    public FadeScreen fadeScreen;

    /// <summary>The bundle loader on the same object.</summary>
    [RuntimeOnly] public AssetLoader assetLoader;

    protected override void Awake() => assetLoader = GetComponent<AssetLoader>();

    /// <summary>Starts the change to scene <paramref name="sceneIndex"/> (a scene catalogue number) after <paramref name="delayTimeToAction"/> seconds and returns at once.</summary>
    public void LoadNextScene(int sceneIndex, float delayTimeToAction)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warn($"scene change to {(ScenesList)sceneIndex} asked of a scene controller that is switched off");
            return;
        }
        StartCoroutine(LoadAsync(sceneIndex, delayTimeToAction));
    }

    /// <summary>The scene change, step by step.</summary>
    public IEnumerator LoadAsync(int sceneIndex, float delayTimeToAction)
    {
        yield return Yielding.Get(delayTimeToAction);
        if (fadeScreen != null) fadeScreen.FadeIn();
        yield return Yielding.Get(DelayTimeToEnableLoadingPanel);
        if (loadingPanelData != null) loadingPanelData.setLoadingPage.Invoke(true);
        yield return Yielding.Get(DelayTimeToLoadScene);
        var load = AssetLoader.RequestScene(sceneIndex);
        yield return AssetLoader.WaitForLoad(load);
        if (loadingPanelData != null) loadingPanelData.setLoadingPage.Invoke(false);
        // A scene that could not be loaded leaves the old one in place: show it again rather than a black screen.
        if (!load.succeeded && fadeScreen != null) fadeScreen.FadeOut();
    }
}
