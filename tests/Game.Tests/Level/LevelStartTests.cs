/*
 * Checks where a level puts the boy, which way he looks and when play begins. The first two tests
 * build a small scene by hand with BuildScene, where the stored character position picks the zone.
 * The last one boots the main menu, stores the camera settings of a season start, loads the real
 * room and follows it from the cut scene into play.
 */
using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Prefs;
using Game.Tests.Core;

namespace Game.Tests.Level;

public sealed class LevelStartTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A scene with the boy at x = 1 and three zones at x = -6, 0 and 6, the middle one looking left.</summary>
    private (LevelController level, Player boy, EntryPoint[] zones) BuildScene(int entryPoint, bool zonesOn = true)
    {
        // Has to be stored before the level wakes, because the level reads it as an index into
        // actionZone: 0 is the zone at x = -6, 2 the one at x = 6.
        PlayerPrefsManager.SetCharacterPos((ScenePos)entryPoint);
        var boyObject = new GameObject("Boy");
        boyObject.transform.position = new Vector3(1f, -3.6f, 0f);
        boyObject.AddComponent<Targeting>();
        var boy = boyObject.AddComponent<Player>();

        var zones = new EntryPoint[3];
        for (int i = 0; i < 3; i++)
        {
            var zone = new GameObject("Zone" + i);
            zone.transform.position = new Vector3(-6f + 6f * i, -3.6f, 0f);
            zones[i] = zone.AddComponent<EntryPoint>();
            zones[i].isLeftDirection = i == 1;
            zones[i].enabled = zonesOn;
        }

        var levelObject = new GameObject("Level");
        // Kept inactive while its fields are set, so the controller's start-up code runs with the
        // size and zones in place once the object is switched on.
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelController>();
        level.characterSize = 0.8f;
        level.actionZone = zones;
        levelObject.SetActive(true);
        _world.Host.Step();
        return (level, boy, zones);
    }

    /// <summary>
    /// A negative x scale looks right and a positive one left, so only the middle zone gives +0.8.
    /// Entry point 3 is one past the last zone and falls back to the first, at x = -6.
    /// </summary>
    [Theory]
    [InlineData(0, -6f, -0.8f)]
    [InlineData(1, 0f, 0.8f)]
    [InlineData(2, 6f, -0.8f)]
    [InlineData(3, -6f, -0.8f)]
    public void The_boy_stands_still_at_the_entry_points_zone_looking_its_way(int entryPoint, float x, float scaleX)
    {
        var (level, boy, _) = BuildScene(entryPoint);

        Assert.Same(level, LevelController.instance);
        Assert.Equal(new Vector3(x, -3.6f, 0f), boy.transform.position);
        Assert.Equal(new Vector3(scaleX, 0.8f, 0.8f), boy.transform.localScale);
        // The walking target has to move with the boy, or he would set off towards another spot as
        // soon as play starts.
        Assert.Equal(new Vector2(x, -3.6f), boy.GetComponent<Targeting>().Target);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.CurrentGameStatus);
    }

    /// <summary>
    /// Entry point 4 is beyond even the fallback, and in the second row no zone is enabled. In both
    /// cases the scale stays at one, so characterSize is not applied either.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void The_boy_stays_where_the_scene_put_him_past_the_zones_or_when_no_zone_is_on(int entryPoint, bool zonesOn)
    {
        var (_, boy, _) = BuildScene(entryPoint, zonesOn);

        Assert.Equal(new Vector3(1f, -3.6f, 0f), boy.transform.position);
        Assert.Equal(Vector3.One, boy.transform.localScale);
    }

    [Fact]
    public void The_room_starts_in_play_with_the_boy_at_his_bed_and_the_camera_gliding_from_the_window()
    {
        _world.BootMainMenu();
        // As a new season starts: the room at the bed's entry point, the camera held for 16 s.
        PlayerPrefsManager.SetCharacterPos(ScenePos.Pos2);
        PlayerPrefsManager.SetCameraPosStatus(true);
        PlayerPrefsManager.SetDelayStatusForChangeCameraPos(true);
        PlayerPrefsManager.SetTimeForChangeCameraPos(16f);
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        Assert.True(_world.Host.RunUntil(() => _world.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 5));
        // One more frame after the scene change lets the room's objects start before they are
        // examined.
        _world.Host.Step();

        var bed = _world.Host.Find("Zones/Bed/LoadPoint").transform.position;
        var boy = Player.Instance;
        Assert.NotNull(boy);
        Assert.Equal(bed.X, boy.transform.position.X);
        // A positive x scale means he looks left, as with the middle zone above.
        Assert.True(boy.transform.localScale.X > 0);
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        var camera = _world.Host.Find("Main Camera").transform;
        Assert.Equal(_world.Host.Find("CameraPoints/WindowView").transform.position.X, camera.position.X);

        // The hold of 16 s passes first, then the glide gets up to 15 s to finish and hand over to
        // play.
        _world.Wait(16);
        Assert.True(_world.Host.RunUntil(() => GameStatusData.Instance.StatusOfGame == GameStatus.InGame, 15));
        // Only the lower bound counts: the camera may stop up to 0.25 short of the bed view, while
        // 99 merely leaves the right side open.
        Assert.InRange(camera.position.X, _world.Host.Find("CameraPoints/BedView").transform.position.X - 0.25f, 99f);
    }
}
