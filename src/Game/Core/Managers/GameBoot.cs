using Engine;
using CoreScript.MissionAndItems;

namespace CoreScript.Managers;

/// <summary>
/// How a host starts the game: it always boots into the main menu, which carries the persistent
/// object; asked for another catalogue scene, it then changes to it the usual way (fade, loading
/// page). A scene outside the catalogue (a stand-alone puzzle, a sandbox) boots on its own.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Marks missions done or assigned in memory before the first scene starts, so that a later
    /// story state can be looked at directly. Names or numbers of <see cref="MissionName"/>; returns
    /// the first one that names no mission (then nothing is changed), or null.
    /// </summary>
    public static string SeedMissions(Runtime runtime, IEnumerable<string> done, IEnumerable<string> assigned)
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var doneList = new List<MissionName>();
        var assignedList = new List<MissionName>();
        foreach (var (names, into) in new[] { (done, doneList), (assigned, assignedList) })
            foreach (string n in names ?? Array.Empty<string>())
            {
                if (!Enum.TryParse(n, ignoreCase: true, out MissionName m) || !Enum.IsDefined(m)) return n;
                into.Add(m);
            }
        var missions = runtime.Content.Load<Missions>(Missions.MissionPath);
        foreach (var m in assignedList) missions[m].infoForMission.missionAssigned = true;
        foreach (var m in doneList)
        {
            missions[m].infoForMission.missionAssigned = true;
            missions[m].infoForMission.missionIsDone = true;
        }
        return null;
    }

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
