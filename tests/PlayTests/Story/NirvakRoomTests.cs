/*
 * Plays the boy's room headless. The constructor boots the game through GameBoot and returns only
 * once the room is the current scene and the status is InGame, so each test starts with the player
 * ready. The tests then send taps and keys through the host, let time pass, and read Player,
 * GameStatusData and Time, which are static access points and not objects handed over by the host.
 */
using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using Engine;
using Engine.Hosting;

namespace PlayTests.Story;

/// <summary>The boy in his real room, started the way the program starts it (through the main
/// menu and the loading page): taps walk him, a quick second tap makes him run, a tap beyond the
/// walkable range stops him at its edge, and the back key pauses and resumes by status.</summary>
public class NirvakRoomTests : IDisposable
{
    private readonly HeadlessHost _host;

    public NirvakRoomTests()
    {
        Log.ToConsole = false;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        string root = AppContext.BaseDirectory;
        // If no parent folder holds the solution file, root stays the folder of the test binaries.
        for (var d = new DirectoryInfo(root); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) { root = d.FullName; break; }
        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.Combine(root, "content") });
        Assert.True(GameBoot.Boot(_host.Runtime, "NirvakRoom"));
        // Both conditions are needed: the scene name alone does not show that the game has reached
        // InGame. The limit of 10 makes a stuck start fail here and not in a test.
        Assert.True(_host.RunUntil(() => _host.CurrentScene == "NirvakRoom" && GameStatusData.Instance.StatusOfGame == GameStatus.InGame, 10));
        _host.Wait(0.5);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Taps take screen positions, so a world point is projected through the main camera as it
    /// stands now; a moving camera makes an older result stale.
    /// </summary>
    private static Vector2 Screen(Vector3 world) { var s = Camera.main.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void A_tap_walks_him_there_and_turns_him_and_a_quick_second_tap_makes_him_run()
    {
        var boy = Player.Instance;
        Assert.NotNull(boy);
        float x0 = boy.transform.position.X;
        var target = Screen(boy.transform.position + new Vector3(3f, 0, 0));
        _host.Tap(target);
        _host.Wait(0.2);
        // Accepts either sign of a started walk: the walking flag, or more than 0.2 units already
        // covered.
        Assert.True(boy.IsWalking || boy.transform.position.X > x0 + 0.2f);
        Assert.True(boy.transform.localScale.X < 0, "he looks left at a positive scale, so walking right turns him to a negative one");
        _host.Wait(3);
        Assert.InRange(boy.transform.position.X, x0 + 2.5f, x0 + 3.5f);

        target = Screen(boy.transform.position - new Vector3(4f, 0, 0));
        _host.Tap(target);
        // The second tap follows with no wait between, on the same point, so that the pair counts
        // as a quick double tap.
        _host.Tap(target);
        _host.Step(2);
        Assert.True(boy.IsRunning);
        Assert.True(boy.transform.localScale.X > 0);
    }

    [Fact]
    public void A_tap_beyond_the_walkable_range_stops_him_at_its_edge()
    {
        var boy = Player.Instance;
        _host.Tap(new Vector2(2, 200));
        _host.Wait(8);
        float left = boy.transform.position.X;
        // He already stands at the edge after the first walk, so the same tap again must leave his
        // position unchanged to two decimals.
        _host.Tap(new Vector2(2, 200));
        _host.Wait(2);
        Assert.Equal(left, boy.transform.position.X, 2);
        Assert.False(boy.IsWalking || boy.IsRunning);
    }

    [Fact]
    public void The_back_key_pauses_the_game_and_resumes_it()
    {
        _host.Key(KeyCode.Escape);
        Assert.Equal(GameStatus.PausePopup, GameStatusData.Instance.StatusOfGame);
        // The status changes with the key itself, while the time scale is read only after two more
        // steps.
        _host.Step(2);
        Assert.Equal(0f, Time.timeScale);
        _host.Key(KeyCode.Escape);
        _host.Step(2);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(1f, Time.timeScale);
    }
}
