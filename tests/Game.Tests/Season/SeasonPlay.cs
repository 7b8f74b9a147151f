using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Hud.Tablet;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Game.Tests.Core;

namespace Game.Tests.SeasonPlays;

/// <summary>
/// One player's run of the season on the real content, driven only by taps on the screen: menu
/// buttons and HUD buttons at their centres, zone icons where the camera shows them, and taps on
/// the floor to walk the boy. The comics play from the clip bundle the build renders, placed in
/// the run's streaming-assets folder where the game looks for it. Warnings and errors written
/// from the boot on are collected in <see cref="Problems"/>, scene loads in <see cref="Loads"/>.
/// </summary>
public sealed class SeasonPlay : IDisposable
{
    public GameWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public List<string> Problems { get; } = new();
    public List<string> Loads { get; } = new();

    /// <param name="withClips">Put the build's clip bundle where the game looks for it.</param>
    /// <param name="seed">Runs before the boot, on the run's fresh preferences (a stored checkpoint, for example).</param>
    public SeasonPlay(bool withClips = false, Action seed = null)
    {
        Log.Written += OnLog;
        if (withClips) LinkClipBundle(World.StreamingAssets);
        // A player who has filled in the first-run profile: its popup stays closed.
        PlayerPrefsManager.SetFirstInformationStatus(true);
        seed?.Invoke();
        World.BootMainMenu();
        World.Runtime.Scenes.sceneLoaded += s => Loads.Add(s.name);
        if (withClips)
        {
            var loader = EngineObject.FindObjectOfType<AssetLoader>();
            Assert.True(World.RunUntilReal(() => loader.startUpFinished, 60), "the clip bundle was not copied into the data folder in time");
            Assert.True(loader.clipAssetBundle != null, "the game could not open the build's clip bundle: " + string.Join("\n", Problems));
        }
        Host.Wait(1);
        Assert.Equal(GameStatus.MainMenu, Status);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) Problems.Add(text);
    }

    /// <summary>The streaming-assets folder of the built program, where the build renders the clip bundle.</summary>
    public static string BuiltStreamingAssets
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = here.Parent?.Name ?? "Debug";
            return Path.Combine(GameWorld.RepoRoot, "src", "Desktop", "bin", configuration, here.Name, "StreamingAssets");
        }
    }

    /// <summary>The build's clip bundle; the test fails with what to do when it was not built.</summary>
    public static string BuiltClipBundle
    {
        get
        {
            string path = Path.Combine(BuiltStreamingAssets, Engine.Video.VideoSystem.BundleFileName);
            Assert.True(File.Exists(path), $"no clip bundle at {path}: build src/Desktop first (its build renders the comics)");
            return path;
        }
    }

    /// <summary>
    /// Ships the bundles as the build does: the scenes of the content folder packed into the scene
    /// bundle (the game opens the clip bundle only after it), and the clip bundle the build rendered.
    /// </summary>
    private static void LinkClipBundle(string streamingAssets)
    {
        ContentBundle.Pack(Path.Combine(GameWorld.RepoRoot, "content", "scenes"), Path.Combine(streamingAssets, "scenes.bundle"));
        File.CreateSymbolicLink(Path.Combine(streamingAssets, Engine.Video.VideoSystem.BundleFileName), BuiltClipBundle);
    }

    // ---- what the game shows and stores ----

    public static GameStatus Status => GameStatusData.Instance.StatusOfGame;
    public string Scene => Host.CurrentScene;
    public static Missions Records => Missions.Load();
    public static bool Done(MissionName m) => Records[m].infoForMission.missionIsDone;
    public static bool Assigned(MissionName m) => Records[m].infoForMission.missionAssigned;
    public static MissionInformationOnTablet Tablet => GameManager.Instance.missionInformationOnTablet;
    public static GameHud Hud => GameManager.Instance.gameHud;
    public static Player Boy => Player.Instance;

    /// <summary>The missions whose lines the tablet holds, in line order.</summary>
    public static MissionName[] TabletLines() => Tablet.lineIndex.Where(i => i >= 0).Select(i => (MissionName)i).ToArray();

    /// <summary>The missions whose tablet line carries its tick.</summary>
    public static MissionName[] TabletTicks()
    {
        var tablet = Tablet;
        var ticked = new List<MissionName>();
        for (int i = 0; i < tablet.missionControllersOnUi.Length; i++)
            if (tablet.lineIndex[i] >= 0 && tablet.missionControllersOnUi[i].checkIcon.activeSelf) ticked.Add((MissionName)tablet.lineIndex[i]);
        return ticked.ToArray();
    }

    /// <summary>The missions marked done, in number order.</summary>
    public static MissionName[] DoneMissions() => Enum.GetValues<MissionName>().Where(m => (int)m >= 0 && (int)m < Records.mission.Length && Done(m)).ToArray();

    /// <summary>The missions marked assigned, in number order.</summary>
    public static MissionName[] AssignedMissions() => Enum.GetValues<MissionName>().Where(m => (int)m >= 0 && (int)m < Records.mission.Length && Assigned(m)).ToArray();

    public static NameItem[] BagItems() => EventManager.ItemName.ToArray();

    public static int Int(string key) => PlayerPrefs.GetInt(key, -1);
    public static string Text(string key) => PlayerPrefs.GetString(key, null);

    /// <summary>Texts of the speech bubbles and other labels shown now.</summary>
    public static string[] ShownTexts() =>
        EngineObject.FindObjectsOfType<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToArray();

    // ---- taps ----

    /// <summary>Taps a button of the loaded scene (or any object with a rectangle on screen) by its path.</summary>
    public void TapButton(string path)
    {
        var go = Host.Find(path);
        Assert.True(go != null, $"{Scene} has no '{path}' to tap");
        Assert.True(go.activeInHierarchy, $"'{path}' is not shown in {Scene} ({Status}), so it cannot be tapped");
        Host.TapUI(path);
        Host.Step(2);
    }

    /// <summary>Taps a button of the HUD by its path under the HUD's menus.</summary>
    public void TapHud(string pathUnderMenus)
    {
        var t = Hud.transform.Find(pathUnderMenus);
        Assert.True(t != null, "the HUD has no " + pathUnderMenus);
        Assert.True(t.gameObject.activeInHierarchy, $"the HUD's {pathUnderMenus} is not shown ({Status}), so it cannot be tapped");
        var centre = HeadlessHost.UiElementCentre(t.gameObject);
        Assert.True(centre.HasValue, pathUnderMenus + " is not on screen");
        Host.Tap(centre.Value);
        Host.Step(2);
    }

    /// <summary>Closes the tablet with its back button (a sub-page first goes back to the home page).</summary>
    public void CloseTablet()
    {
        for (int i = 0; i < 3 && Hud.TabletIsOpen; i++)
        {
            TapHud("Tablet/Screen/Body/Back");
            Host.Wait(0.6);
        }
        Assert.False(Hud.TabletIsOpen, "the tablet's back button did not close it");
    }

    public ActionManager Zone(string name)
    {
        var zone = Host.FindComponent<ActionManager>("Zones/" + name);
        Assert.True(zone != null, $"{Scene} has no zone 'Zones/{name}'");
        return zone;
    }

    /// <summary>
    /// Walks the boy to where a zone is used (a talk point, else the zone's action point) and taps
    /// its icon there, as a child would; fails saying which zone cannot be used and why.
    /// </summary>
    public void UseZone(string name)
    {
        var zone = Zone(name);
        Assert.True(zone.BoxIsShown, $"{Scene}: the zone '{name}' shows no icon ({Status}; done: {string.Join(",", DoneMissions())})");
        var trigger = zone.GetComponent<ActionTrigger>();
        var stand = trigger?.positionToTalk ?? trigger?.actionPosition ?? zone.transform;
        WalkTo(stand.position.X);
        Assert.True(Host.RunUntil(() => zone.selectedTarget.CanAct, 1),
            $"{Scene}: the icon of '{name}' cannot be used with the boy at x {Boy.transform.position.X:0.00} (its point is at x {stand.position.X:0.00})");
        TapIcon(zone);
    }

    /// <summary>Taps a zone's icon where the camera shows it.</summary>
    public void TapIcon(ActionManager zone)
    {
        var p = zone.selectedTarget.transform.position;
        var cam = Camera.main;
        var s = cam.WorldToScreenPoint(new Vector3(p.X, p.Y, 0));
        Assert.True(s.X >= 0 && s.X <= Screen.width && s.Y >= 0 && s.Y <= Screen.height,
            $"{Scene}: the icon of '{zone.gameObject.name}' is off screen at ({s.X:0}, {s.Y:0})");
        Host.TapWorld(new Vector2(p.X, p.Y));
        Host.Step(2);
    }

    /// <summary>Taps the screen where the camera shows a world point (a thing in the scene).</summary>
    public void TapWorld(Vector3 p)
    {
        Host.TapWorld(new Vector2(p.X, p.Y));
        Host.Step(2);
    }

    /// <summary>Walks the boy to <paramref name="x"/> by taps on the floor, each at most 4 units ahead of him.</summary>
    public void WalkTo(float x)
    {
        while (MathF.Abs(Boy.transform.position.X - x) > 4f)
            WalkStep(Boy.transform.position.X + MathF.CopySign(4f, x - Boy.transform.position.X));
        WalkStep(x);
    }

    private void WalkStep(float x)
    {
        var scene = Scene;
        Assert.True(Status == GameStatus.InGame, $"{scene}: the boy cannot walk while the game is in {Status}");
        Host.TapWorld(new Vector2(x, Boy.transform.position.Y - 0.8f));
        Assert.True(Host.RunUntil(() => Boy == null || MathF.Abs(Boy.transform.position.X - x) < 0.15f && !Boy.IsWalking, 20),
            $"{scene}: the boy stopped at x {Boy?.transform.position.X:0.00} on his way to {x:0.00} ({Status})");
        Assert.True(Boy != null && Scene == scene, $"the scene changed to {Scene} while the boy walked in {scene}");
        Host.Step(4);
    }

    /// <summary>Runs until <paramref name="scene"/> is the loaded scene and has run a few frames; fails naming where the run is instead.</summary>
    public void RunUntilScene(string scene, double seconds = 20)
    {
        Assert.True(Host.RunUntil(() => Scene == scene, seconds),
            $"{scene} did not load within {seconds} s: still in {Scene} ({Status}); loads so far: {string.Join(" > ", Loads)}");
        Host.Step(4);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
    }
}
