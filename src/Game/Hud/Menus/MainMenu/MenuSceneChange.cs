using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// The one scene change a menu screen may start: once a button of the season menu or a board has
/// started loading, further taps on that screen are ignored until the next scene is there.
/// </summary>
public static class MenuSceneChange
{
    private static PerRun<Engine.Scene> _leaving;

    /// <summary>A scene change started from the scene on screen is under way.</summary>
    public static bool Pending
    {
        get
        {
            var from = _leaving.Value;
            return from != null && from.isLoaded && from == Runtime.Current.Scenes.ActiveScene;
        }
    }

    /// <summary>Starts the change to <paramref name="scene"/> unless one is under way; false when the tap is ignored.</summary>
    public static bool Load(ScenesList scene)
    {
        if (Pending) return false;
        var manager = GameManager.Instance;
        if (manager == null || manager.sceneController == null)
        {
            Log.Warn($"no scene controller to load {scene}: the menu was started without the persistent object");
            return false;
        }
        _leaving.Value = Runtime.Current.Scenes.ActiveScene;
        manager.sceneController.LoadNextScene((int)scene, 0f);
        return true;
    }
}
