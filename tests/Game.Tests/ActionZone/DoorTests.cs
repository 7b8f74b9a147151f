/*
 * Walks the boy or taps the room door's icon in a running room, then reads the outcome from the
 * door, the voice, the bag, the missions and the recorded scene loads. Without a key set, the room
 * door is locked until ChangeClothes is done, so the tests that leave through it build the room
 * with that mission. RecordLoads comes before the tap, and the waits after it give a delayed load
 * time to show.
 */
using CoreScript.ActionZone;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Prefs;

namespace Game.Tests.ActionZone;

/// <summary>Play tests of the room's doors: reach, tap order, key, locked lines and leaving once.</summary>
public sealed class DoorTests
{
    /// <summary>Records when it runs, and what the zone's other parts had done by then.</summary>
    private sealed class Recorder : Component, IOnClickAction
    {
        public List<string> log;
        public void SetActionBehaviour(ActionManager zone)
        {
            var fx = zone.GetComponent<ActionFxHandler>();
            var door = zone.GetComponent<Entrance>();
            // Logs this recorder's place among the recorders, then whether the tap sound and the
            // door had already run.
            log.Add($"{gameObject.GetComponents<Recorder>().IndexOf(this)} fx:{fx.isClicked} door:{door.isIconTouched}");
        }
    }

    [Fact]
    public void The_boy_walking_up_to_the_wardrobe_makes_its_icon_actable_and_walking_away_ends_it()
    {
        using var room = new RoomZones(ScenePos.Pos1);
        var wardrobe = room.Icon("Wardrobe");
        var door = room.Icon("RoomDoor");
        Assert.True(door.CanAct);
        Assert.False(wardrobe.CanAct);

        room.WalkTo(room.Zone("Wardrobe").LoadPoint.position.X);
        Assert.True(wardrobe.CanAct);
        Assert.False(door.CanAct);
        Assert.Equal(SelectedTarget.Interact, wardrobe.boxAnimator.GetCurrentStateName());

        room.WalkTo(-2f);
        Assert.False(wardrobe.CanAct);
        // CanAct ends as soon as the boy is away, but the animator needs some frames to get back
        // to idle.
        room.Host.Step(60);
        Assert.Equal("idle", wardrobe.boxAnimator.GetCurrentStateName());
    }

    [Fact]
    public void A_tap_runs_the_zones_actions_from_the_last_attached_to_the_first()
    {
        using var room = new RoomZones(ScenePos.Pos1, MissionName.ChangeClothes);
        var zone = room.Zone("RoomDoor");
        var log = new List<string>();
        zone.gameObject.AddComponent<Recorder>().log = log;
        // Attached after the first recorder, so this one has index 1 and must log first.
        zone.gameObject.AddComponent<Recorder>().log = log;

        room.TapIcon("RoomDoor");

        // Both recorders ran before the tap sound and the door; the sound then ran, and the door left.
        Assert.Equal(new[] { "1 fx:False door:False", "0 fx:False door:False" }, log);
        Assert.True(zone.GetComponent<ActionFxHandler>().isClicked);
        Assert.True(zone.GetComponent<Entrance>().isIconTouched);
        Assert.True(PlayerPrefsManager.GetNextSceneDoorSound());
        Assert.True(Missions.Load()[MissionName.Intro].infoForMission.missionIsDone);
    }

    /// <summary>
    /// The order of the bag decides: with the torch ahead of the key the door speaks one line, and
    /// with the key first it opens without a word.
    /// </summary>
    [Theory]
    [InlineData(new[] { NameItem.Torch, NameItem.DepotKey }, 1)]
    [InlineData(new[] { NameItem.DepotKey, NameItem.Torch }, 0)]
    public void A_key_door_speaks_once_for_each_other_item_before_its_key_then_opens_and_takes_the_key(NameItem[] bag, int lines)
    {
        using var room = new RoomZones(ScenePos.Pos1);
        var door = room.Part<Entrance>("RoomDoor");
        door.needKeyToUnlock = true;
        door.unlockKeyName = NameItem.DepotKey;
        var line0 = RoomZones.Line("line0");
        door.audioDatas = new[] { line0, RoomZones.Line("line1") };
        EventManager.MissionName = MissionName.CollectTravelItems;
        // Filled before AddItem, which takes no argument. The key must later be gone from both
        // this list and the bag's itemIndex.
        EventManager.ItemName.AddRange(bag);
        room.Bag.AddItem();
        var loads = room.RecordLoads();

        room.TapIcon("RoomDoor");

        Assert.Equal(lines, door.audioIndex);
        Assert.Equal(lines > 0, room.Voice.isPlaying && room.Voice.clip == line0.audioClip);
        Assert.Equal(new[] { (int)NameItem.Torch }, room.Bag.itemIndex);
        Assert.Equal(new[] { NameItem.Torch }, EventManager.ItemName);
        Assert.True(door.isIconTouched);
        Assert.True(room.Host.RunUntil(() => loads.Count > 0, 5));
        Assert.Equal(new[] { nameof(ScenesList.NirvakIndoorHouse) }, loads);
    }

    [Fact]
    public void A_locked_door_says_its_lines_in_order_then_one_silent_tap_then_starts_over_and_never_leaves()
    {
        using var room = new RoomZones(ScenePos.Pos1);
        var door = room.Part<Entrance>("RoomDoor");
        var lines = new[] { RoomZones.Line("line0"), RoomZones.Line("line1") };
        door.audioDatas = lines;
        Assert.True(door.lockBadge.activeSelf);
        var heard = new List<string>();

        // With two lines, four taps cover a full round: line0, line1, silence, then line0 again.
        for (int tap = 0; tap < 4; tap++)
        {
            // Cuts off the line from the previous tap; otherwise the silent third tap would look
            // as if it had spoken.
            SoundManagerData.Instance.StopCharacterBg();
            room.TapIcon("RoomDoor");
            heard.Add(room.Voice.isPlaying ? room.Voice.clip.name : "-");
        }

        Assert.Equal(new[] { "line0", "line1", "-", "line0" }, heard);
        Assert.False(door.isIconTouched);
        room.Host.Wait(3);
        Assert.Equal(nameof(ScenesList.NirvakRoom), room.Host.CurrentScene);

        // Dressed, the lock goes away.
        Missions.Load()[MissionName.ChangeClothes].infoForMission.missionIsDone = true;
        room.Host.Step();
        Assert.False(door.lockBadge.activeSelf);
    }

    [Fact]
    public void Tapping_a_door_twice_loads_the_next_scene_once_and_a_tap_during_the_pause_does_nothing()
    {
        using var room = new RoomZones(ScenePos.Pos1, MissionName.ChangeClothes);
        var door = room.Part<Entrance>("RoomDoor");
        var loads = room.RecordLoads();

        // The paused tap comes first, while the door is still untouched, so a false isIconTouched
        // proves that the tap was ignored.
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.PausePopup, 0f);
        room.TapIcon("RoomDoor");
        Assert.False(door.isIconTouched);
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.InGame, 0f);

        room.TapIcon("RoomDoor");
        room.TapIcon("RoomDoor");
        // Long enough for a second delayed load to turn up if the second tap had started one.
        room.Host.Wait(6);

        Assert.Equal(new[] { nameof(ScenesList.NirvakIndoorHouse) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
    }
}
