using Engine;

namespace CoreScript.Managers;

/// <summary>
/// How a host starts the game: it always boots into the main menu, which carries the persistent
/// object; asked for another catalogue scene, it then changes to it the usual way (fade, loading
/// page). A scene outside the catalogue (a stand-alone puzzle, a sandbox) boots on its own.
/// </summary>
public static class GameBoot
{
    /// <summary>Boots <paramref name="sceneName"/> (the main menu when empty); false when it cannot be loaded.</summary>
    public static bool Boot(Runtime runtime, string sceneName = null)
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        if (string.IsNullOrEmpty(sceneName)) sceneName = nameof(ScenesList.MainMenu);
        if (!Enum.TryParse(sceneName, ignoreCase: false, out ScenesList scene) || !Enum.IsDefined(scene))
            return runtime.Boot(sceneName);
        if (!runtime.Boot(nameof(ScenesList.MainMenu))) return false;
        if (scene != ScenesList.MainMenu)
        {
            // Leave the main menu as its buttons do: its canvas hides with the next status.
            runtime.Content.Load<CoreScript.Hud.ChangeSceneData>(CoreScript.Hud.ChangeSceneData.SceneDataPath).lastMenuStatus.Invoke(true);
            GameManager.Instance?.sceneController?.LoadNextScene((int)scene, 0);
        }
        return true;
    }
}
