using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.Characters;

/// <summary>The walkable range of a test room, as a story scene's level start provides it.</summary>
public sealed class TestWalkableRange : Component, IWalkableRange
{
    public float left = -6f, right = 6f;
    public float SceneLeftSide => left;
    public float SceneRightSide => right;
}

/// <summary>
/// The test room with the real boy prefab on the real content, booted through the headless host
/// with the game status set to play. Preferences given to the constructor are stored before start.
/// </summary>
public sealed class BoyRoom : IDisposable
{
    public const string SceneName = "BoyTestRoom";
    public GameWorld World { get; }
    public GameObject Boy { get; }
    public Player Player { get; }
    public Targeting Targeting { get; }
    public Movement Movement { get; }

    public BoyRoom(Action beforeStart = null)
    {
        World = new GameWorld();
        TypeRegistry.Register(typeof(BoyRoom).Assembly);
        World.Runtime.Scenes.Sources.Add(new FolderSceneSource(Path.Combine(GameWorld.RepoRoot, "tests", "Game.Tests", "Characters", "Scenes")));
        beforeStart?.Invoke();
        Assert.True(World.Host.Boot(SceneName));
        Status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        World.Host.Step();
        Boy = World.Host.Find("Boy");
        Player = Boy.GetComponent<Player>();
        Targeting = Boy.GetComponent<Targeting>();
        Movement = Boy.GetComponent<Movement>();
    }

    public GameStatusData Status => GameStatusData.Instance;
    public float X => Boy.transform.position.X;
    /// <summary>True when he faces right (a negative x scale; his drawing looks left).</summary>
    public bool FacesRight => Boy.transform.localScale.X < 0f;

    public Vector2 ScreenOf(float worldX, float worldY = 1f)
    {
        var s = Camera.main.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void TapAt(float worldX) => World.Host.Tap(ScreenOf(worldX));

    public void Dispose() => World.Dispose();
}
