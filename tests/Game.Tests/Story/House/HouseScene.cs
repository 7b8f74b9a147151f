using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Hud.Tablet;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Tutorials;
using Engine;
using Engine.Hosting;
using Game.Tests.Core;

namespace Game.Tests.Story.House;

/// <summary>
/// The inside of the house run headless on the real content: missions set (and listed on the
/// tablet) before the house starts, the boy placed at an entry point, and helpers to walk him
/// and tap zone icons. Warnings and errors written from the boot on are collected.
/// </summary>
public sealed class HouseScene : IDisposable
{
    public GameWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public List<string> Problems { get; } = new();

    public HouseScene(ScenePos entry, MissionName[] done, bool tabletTutorialSeen = false, params MissionName[] listed)
    {
        Log.Written += OnLog;
        // A player who has filled in the first-run profile: its popup stays closed.
        PlayerPrefsManager.SetFirstInformationStatus(true);
        World.BootMainMenu();
        // Back from the tablet comic the tablet tutorial opens once; a player who has seen it walks on.
        if (tabletTutorialSeen) TutorialItems.SetShown(TutorialItems.Instance.Find(new TutorialItems.CategoryData { index = 0 }), true);
        var missions = Missions.Load();
        foreach (var m in listed) Tablet.addSelectedMission.Invoke((int)m);
        foreach (var m in done) missions[m].infoForMission.missionIsDone = true;
        PlayerPrefsManager.SetCharacterPos(entry);
        World.LeaveMainMenu();
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakIndoorHouse, 0);
        Assert.True(Host.RunUntil(() => Host.CurrentScene == nameof(ScenesList.NirvakIndoorHouse), 5));
        Host.Step(4);
        Assert.True(Problems.Count == 0, string.Join("\n", Problems));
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

    /// <summary>Whether the tablet line of <paramref name="m"/> carries its tick.</summary>
    public static bool Ticked(MissionName m)
    {
        var tablet = Tablet;
        for (int i = 0; i < tablet.missionControllersOnUi.Length; i++)
            if (tablet.lineIndex[i] == (int)m) return tablet.missionControllersOnUi[i].checkIcon.activeSelf;
        return false;
    }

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
