using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;
using Engine.Timeline;
using Game.Tests.Core;

namespace Game.Tests.Story.Yard;

/// <summary>The yard outside the house, started as a player reaches it (see <see cref="StoryScene"/>).</summary>
public sealed class YardScene : StoryScene
{
    public YardScene(ScenePos entry, params MissionName[] done)
        : base(ScenesList.NirvakOutDoorHouse, entry, done, Array.Empty<MissionName>()) { }
}

/// <summary>Play tests of the yard's first morning, and which of its zones each later visit shows.</summary>
public sealed class YardTests
{
    private static readonly MissionName[] Morning = { MissionName.None, MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily, MissionName.FindBag };
    private static readonly MissionName[] Evening = Morning.Concat(new[] { MissionName.GoWithFriends, MissionName.WinBicycleMatch, MissionName.GoToSchool }).ToArray();
    private static readonly MissionName[] Night = Evening.Concat(new[] { MissionName.GetDepotKey, MissionName.CollectTravelItems }).ToArray();


    [Fact]
    public void The_first_morning_loads_cleanly_and_records_its_checkpoint_with_the_designed_missions_and_an_empty_bag()
    {
        using var yard = new YardScene(ScenePos.Pos1, Morning);
        yard.Host.Step(30);
        Assert.Empty(yard.Problems);
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakOutDoorHouse));
        Assert.Equal("0-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakOutDoorHouse));
        Assert.Equal("", PlayerPrefs.GetString("levelBagKey_" + nameof(ScenesList.NirvakOutDoorHouse), "x"));
    }

    [Theory]
    [InlineData(ScenePos.Pos1, "HouseDoorA")]
    [InlineData(ScenePos.Pos3, "Friends")]
    [InlineData(ScenePos.Pos4, "BusStop")]
    [InlineData(ScenePos.Pos5, "StoreroomDoor")]
    [InlineData(ScenePos.Pos6, "HouseDoorB")]
    public void Each_entry_point_places_the_boy_at_its_zones_load_point_even_when_the_zone_is_hidden(ScenePos entry, string zone)
    {
        using var yard = new YardScene(entry, Morning);
        var point = yard.Zone(zone).LoadPoint.position;
        Assert.Equal(point.X, yard.Boy.transform.position.X, 2);
        Assert.Equal(point.Y, yard.Boy.transform.position.Y, 2);
        Assert.Empty(yard.Problems);
    }

    [Theory]
    [InlineData("morning", "HouseDoorA Bike Friends", true, true)]
    [InlineData("evening", "HouseDoorA BusStop StoreroomDoor", false, false)]
    [InlineData("night", "BusStop HouseDoorB", false, false)]
    public void Each_visit_shows_only_its_zones_and_the_friends_and_bikes_only_before_the_race(string visit, string shown, bool friends, bool bikes)
    {
        var done = visit switch { "morning" => Morning, "evening" => Evening, _ => Night };
        using var yard = new YardScene(ScenePos.Pos1, done);
        var all = new[] { "HouseDoorA", "Bike", "Friends", "BusStop", "StoreroomDoor", "HouseDoorB" };
        var visible = all.Where(z => yard.Zone(z).actionBox.activeSelf).ToArray();
        Assert.Equal(shown.Split(' '), visible);
        Assert.Equal(friends, yard.Host.Find("People/Arash").activeSelf);
        Assert.Equal(friends, yard.Host.Find("People/Sina").activeSelf);
        Assert.Equal(bikes, yard.Host.Find("Bikes").activeSelf);
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_bike_stays_locked_until_the_friends_have_talked_then_the_talk_hands_out_school_and_the_bike_starts_the_race()
    {
        using var yard = new YardScene(ScenePos.Pos1, Morning);
        var missions = Missions.Load();
        var bike = yard.Part<Entrance>("Bike");
        var loads = yard.RecordLoads();
        var hud = GameManager.Instance.gameHud;

        // At the door the boy is too far from the friends to talk.
        Assert.False(yard.Zone("Friends").selectedTarget.CanAct);

        // The bike before the talk: locked, the icon shakes, nothing loads.
        yard.WalkTo(yard.Zone("Bike").LoadPoint.position.X);
        Assert.True(bike.lockBadge.activeSelf);
        var icon = yard.Zone("Bike").selectedTarget;
        var p = icon.transform.position;
        yard.Host.TapWorld(new Vector2(p.X, p.Y));
        Assert.Equal(SelectedTarget.Locked, icon.boxAnimator.GetCurrentStateName());
        yard.Host.Wait(1);
        Assert.False(bike.isIconTouched);
        Assert.Empty(loads);

        // The talk.
        var talkPoint = yard.Host.Find("Zones/Friends/TalkPoint").transform.position.X;
        var director = yard.Part<PlayableDirector>("Friends");
        var arash = yard.Host.FindComponent<ContactPersonInteraction>("People/Arash");
        var sina = yard.Host.FindComponent<ContactPersonInteraction>("People/Sina");
        yard.WalkTo(talkPoint);
        Assert.True(yard.Zone("Friends").selectedTarget.CanAct);
        yard.TapIcon("Friends");
        Assert.True(yard.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(arash.HaveTalk);
        // Both look at the boy, who stands left of them.
        Assert.True(arash.characterEyeController.HaveTalk);
        Assert.True(sina.characterEyeController.HaveTalk);
        Assert.True(arash.Character.transform.localScale.X < 0);
        Assert.True(sina.Character.transform.localScale.X < 0);
        Assert.True(missions[MissionName.GoWithFriends].infoForMission.missionIsDone);
        Assert.True(missions[MissionName.GoToSchool].infoForMission.missionAssigned);
        Assert.Contains(missions[MissionName.GoToSchool].infoForMission.missionInfo, GameManager.Instance.missionInformationOnTablet.missionInfos);
        yard.Host.Wait(1.0);
        Assert.Contains("سلام نیرواک! بیا تا مدرسه مسابقه بدیم!", StoryScene.ShownTexts());
        yard.Host.Wait(3.0);
        Assert.Contains("هر کی اول برسه، قهرمانه!", StoryScene.ShownTexts());

        // After the talk the tablet opens on its missions; closing it gives play back.
        Assert.True(yard.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        Assert.True(hud.TabletIsOpen);
        yard.Host.Wait(0.6);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        // The two leave to the right with their bikes and are gone.
        Assert.True(yard.Host.RunUntil(() => !arash.gameObject.activeSelf && !sina.gameObject.activeSelf, 30));
        Assert.False(yard.Zone("Friends").ActionBoxIsEnabled);

        // Now the bike opens and starts the race, entering it at its first point, out of the story's menu mode.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        yard.WalkTo(yard.Zone("Bike").LoadPoint.position.X);
        Assert.False(bike.lockBadge.activeSelf);
        yard.TapIcon("Bike");
        Assert.True(bike.isIconTouched);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.BicycleMatch) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_storeroom_stays_shut_without_its_key_and_opens_with_it_taking_the_key_from_the_bag()
    {
        using var yard = new YardScene(ScenePos.Pos5, Evening.Append(MissionName.GetDepotKey).ToArray());
        var door = yard.Part<Entrance>("StoreroomDoor");
        var loads = yard.RecordLoads();
        var bag = GameManager.Instance.inventory;
        Assert.True(door.lockBadge.activeSelf);
        yard.TapIcon("StoreroomDoor");
        yard.Host.Wait(1);
        Assert.Empty(loads);

        EventManager.MissionName = MissionName.GetDepotKey;
        EventManager.ItemName.Add(NameItem.DepotKey);
        bag.AddItem();
        yard.Host.Step();
        Assert.False(door.lockBadge.activeSelf);
        yard.TapIcon("StoreroomDoor");
        Assert.DoesNotContain((int)NameItem.DepotKey, bag.itemIndex);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.Depot) }, loads);
    }
}
