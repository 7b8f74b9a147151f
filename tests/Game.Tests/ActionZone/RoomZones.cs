using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Tests.Core;

namespace Game.Tests.ActionZone;

/// <summary>
/// The boy's room run headless on the real content: missions set before the room starts, the boy
/// placed at an entry point, and helpers to walk him and tap zone icons.
/// </summary>
public sealed class RoomZones : IDisposable
{
    public GameWorld World { get; } = new();
    public HeadlessHost Host => World.Host;

    /// <summary>Boots the game, marks <paramref name="done"/> done and opens the room at <paramref name="entry"/>.</summary>
    public RoomZones(ScenePos entry, params MissionName[] done)
    {
        // A player who has filled in the first-run profile: its popup stays closed.
        PlayerPrefsManager.SetFirstInformationStatus(true);
        World.BootMainMenu();
        var missions = Missions.Load();
        foreach (var m in done) missions[m].infoForMission.missionIsDone = true;
        PlayerPrefsManager.SetCharacterPos(entry);
        World.LeaveMainMenu();
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        Assert.True(Host.RunUntil(() => Host.CurrentScene == nameof(ScenesList.NirvakRoom), 5));
        Host.Step(4);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    public ActionManager Zone(string name) => Host.FindComponent<ActionManager>("Zones/" + name);
    public T Part<T>(string zone) where T : class => Host.FindComponent<T>("Zones/" + zone);
    public SelectedTarget Icon(string zone) => Zone(zone).selectedTarget;
    public Player Boy => Player.Instance;
    public Inventory Bag => GameManager.Instance.inventory;
    public AudioSource Voice => SoundManagerData.Instance.dialogSource;

    /// <summary>Taps the zone's icon where the camera shows it and lets a few frames pass.</summary>
    public void TapIcon(string zone)
    {
        var p = Icon(zone).transform.position;
        Host.TapWorld(new Vector2(p.X, p.Y));
        Host.Step(2);
    }

    /// <summary>Taps the floor at <paramref name="x"/> and runs until the boy stands there.</summary>
    public void WalkTo(float x)
    {
        Host.TapWorld(new Vector2(x, Boy.transform.position.Y));
        Assert.True(Host.RunUntil(() => MathF.Abs(Boy.transform.position.X - x) < 0.15f && !Boy.IsWalking, 20));
        Host.Step(4);
    }

    /// <summary>Counts the scenes loaded from now on, by name.</summary>
    public List<string> RecordLoads()
    {
        var loads = new List<string>();
        World.Runtime.Scenes.sceneLoaded += s => loads.Add(s.name);
        return loads;
    }

    /// <summary>A short silent spoken line.</summary>
    public static AudioData Line(string name) => new() { audioClip = new AudioClip(name, new float[22050], 1, 44100) };

    public void Dispose() => World.Dispose();
}
