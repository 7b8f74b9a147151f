using CoreScript.Hud;
using CoreScript.Hud.Tablet;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Game.Tests.Core;

namespace Game.Tests.Hud;

/// <summary>
/// A headless run of the game on the real content for the HUD's tests, past the first-run popup,
/// with helpers for statuses, paths under the HUD and a restart that keeps the data folder.
/// </summary>
public sealed class HudWorld : IDisposable
{
    private readonly GameWorld _world = new();

    public HeadlessHost Host => _world.Host;
    public Runtime Runtime => Host.Runtime;

    /// <summary>Boots the main menu with the first-run information already given and runs a second.</summary>
    public GameManager Boot()
    {
        PlayerPrefsManager.SetFirstInformationStatus(true);
        Assert.True(Host.Boot(nameof(ScenesList.MainMenu)));
        Host.Wait(1);
        return GameManager.Instance;
    }

    /// <summary>Ends this run (its preferences are saved) and boots a new one on the same data folder.</summary>
    public GameManager Restart()
    {
        _world.Restart();
        return Boot();
    }

    public GameManager Manager => GameManager.Instance;
    public GameHud Hud => Manager.gameHud;
    public Tablet Tablet => Hud.tabletMenu;
    public MissionInformationOnTablet MissionList => Manager.missionInformationOnTablet;
    public GameStatusData Status => GameStatusData.Instance;
    public Missions Missions => Missions.Load();

    /// <summary>Raises a status the way a menu button does (the last menu hides), then runs two frames.</summary>
    public void Raise(GameStatus status, GameStatus current = GameStatus.InGame)
    {
        ChangeSceneData.Load().lastMenuStatus.Invoke(true);
        Status.CurrentGameStatus = current;
        Status.responseGameStatus.Invoke(status, 0f);
        Host.Step(2);
    }

    public void Done(params MissionName[] missions)
    {
        foreach (var m in missions) Missions[m].infoForMission.missionIsDone = true;
    }

    /// <summary>An object under the live HUD (a later scene's copy of the persistent object has the same names).</summary>
    public GameObject Find(string pathUnderMenus)
    {
        var t = Hud.transform.Find(pathUnderMenus);
        Assert.True(t != null, "no " + pathUnderMenus + " under the HUD");
        return t.gameObject;
    }

    public bool Shown(string pathUnderMenus) => Find(pathUnderMenus).activeInHierarchy;

    public void Tap(string pathUnderMenus)
    {
        var centre = HeadlessHost.UiElementCentre(Find(pathUnderMenus));
        Assert.True(centre.HasValue, pathUnderMenus + " is not on screen");
        Host.Tap(centre.Value);
    }

    public void Dispose() => _world.Dispose();
}
