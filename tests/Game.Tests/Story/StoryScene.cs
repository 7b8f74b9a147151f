using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Hud.Tablet;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Hosting;
using Game.Tests.Core;

namespace Game.Tests.Story;

/// <summary>
/// A story scene run headless on the real content the way a player reaches it: the profile filled
/// in, the game booted to its main menu, missions set (and listed on the tablet), the boy's entry
/// point stored, then the scene loaded through the scene controller. Helpers walk the boy and tap
/// zone icons; warnings and errors written from the boot on are collected in <see cref="Problems"/>.
/// </summary>
public abstract class StoryScene : IDisposable
{
    public GameWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public List<string> Problems { get; } = new();

    protected StoryScene(ScenesList scene, ScenePos entry, MissionName[] done, MissionName[] listed, Action beforeLoad = null)
    {
        Log.Written += OnLog;
        // A player who has filled in the first-run profile: its popup stays closed.
        PlayerPrefsManager.SetFirstInformationStatus(true);
        World.BootMainMenu();
        beforeLoad?.Invoke();
        var missions = Missions.Load();
        // Listing a mission on the tablet also marks it assigned.
        foreach (var m in listed) Tablet.addSelectedMission.Invoke((int)m);
        foreach (var m in done) missions[m].infoForMission.missionIsDone = true;
        PlayerPrefsManager.SetCharacterPos(entry);
        World.LeaveMainMenu();
        GameManager.Instance.sceneController.LoadNextScene((int)scene, 0);
        Assert.True(Host.RunUntil(() => Host.CurrentScene == scene.ToString(), 5));
        Host.Step(4);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) Problems.Add(text);
    }

    public static MissionInformationOnTablet Tablet => GameManager.Instance.missionInformationOnTablet;
    public ActionManager Zone(string name) => Host.FindComponent<ActionManager>("Zones/" + name);
    public T Part<T>(string zone) where T : class => Host.FindComponent<T>("Zones/" + zone);
    public Player Boy => Player.Instance;
    public Inventory Bag => GameManager.Instance.inventory;

    /// <summary>Whether <paramref name="m"/> has a line on the tablet.</summary>
    public static bool Listed(MissionName m) => Tablet.lineIndex.Contains((int)m);

    /// <summary>Whether the tablet line of <paramref name="m"/> carries its tick.</summary>
    public static bool Ticked(MissionName m)
    {
        var tablet = Tablet;
        for (int i = 0; i < tablet.missionControllersOnUi.Length; i++)
            if (tablet.lineIndex[i] == (int)m) return tablet.missionControllersOnUi[i].checkIcon.activeSelf;
        return false;
    }

    /// <summary>Texts of the speech bubbles and other labels shown now.</summary>
    public static string[] ShownTexts() =>
        EngineObject.FindObjectsOfType<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToArray();

    public void TapIcon(string zone)
    {
        var p = Zone(zone).selectedTarget.transform.position;
        Host.TapWorld(new Vector2(p.X, p.Y));
        Host.Step(2);
    }

    /// <summary>Walks the boy to <paramref name="x"/> in steps of at most 4 units, each tap near the middle of the view.</summary>
    public void WalkTo(float x)
    {
        while (Boy != null && MathF.Abs(Boy.transform.position.X - x) > 4f)
            WalkStep(Boy.transform.position.X + MathF.CopySign(4f, x - Boy.transform.position.X));
        WalkStep(x);
    }

    private void WalkStep(float x)
    {
        Host.TapWorld(new Vector2(x, Boy.transform.position.Y - 0.8f));
        Assert.True(Host.RunUntil(() => Boy == null || MathF.Abs(Boy.transform.position.X - x) < 0.15f && !Boy.IsWalking, 20),
            $"the boy stopped at {Boy?.transform.position.X} on his way to {x} ({GameStatusData.Instance.StatusOfGame})");
        Assert.True(Boy != null, $"the scene changed to {Host.CurrentScene} while the boy walked");
        Host.Step(4);
    }

    /// <summary>Counts the scenes loaded from now on, by name.</summary>
    public List<string> RecordLoads()
    {
        var loads = new List<string>();
        World.Runtime.Scenes.sceneLoaded += s => loads.Add(s.name);
        return loads;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
    }
}
