using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;
using Engine.Timeline;
using Game.Tests.Core;

namespace Game.Tests.Story.SchoolYard;

/// <summary>The school yard, started as a player reaches it (see <see cref="StoryScene"/>).</summary>
public sealed class SchoolYardScene : StoryScene
{
    public SchoolYardScene(ScenePos entry, params MissionName[] done)
        : base(ScenesList.SchoolOutdoor, entry, done, Array.Empty<MissionName>()) { }

    /// <summary>Waits for the scene's notice of a new game, checks its text and closes it as a player would, so it no longer covers the yard.</summary>
    public void CloseNotice(string expected)
    {
        var popup = EngineObject.FindObjectOfType<MessagePopup>();
        Assert.True(Host.RunUntil(() => popup.IsShown, 3));
        Assert.Equal(expected, popup.messageText.text);
        var button = popup.confirmButton.gameObject;
        Host.Tap(Engine.Hosting.HeadlessHost.UiElementCentre!.Invoke(button) ?? throw new InvalidOperationException("the notice's button is not on screen"));
        Host.Step(2);
        Assert.False(popup.IsShown);
    }

    /// <summary>Walks to the zone's talk point, taps its icon and plays the talk to its end, returning every line shown.</summary>
    public List<string> Talk(string zone)
    {
        var director = Part<PlayableDirector>(zone);
        WalkTo(Host.Find("Zones/" + zone + "/TalkPoint").transform.position.X);
        Assert.True(Zone(zone).selectedTarget.CanAct);
        TapIcon(zone);
        Assert.True(Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        var seen = new List<string>();
        Assert.True(Host.RunUntil(() =>
        {
            foreach (var t in ShownTexts()) if (!seen.Contains(t)) seen.Add(t);
            return director.state == PlayState.Stopped;
        }, 20));
        // Let the dialog zoom go back before the next walk.
        Host.Wait(2);
        return seen;
    }
}

/// <summary>Play tests of the school yard: the arrival after the race, its talks, the school door, and the zones of the later visits.</summary>
public sealed class SchoolYardTests
{
    private static readonly MissionName[] AfterRace =
    {
        MissionName.None, MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily,
        MissionName.FindBag, MissionName.GoWithFriends, MissionName.WinBicycleMatch,
    };
    private static readonly MissionName[] AfterClass = AfterRace.Append(MissionName.GoToSchool).ToArray();
    private static readonly MissionName[] TripMorning = AfterClass.Concat(new[]
    {
        MissionName.GetDepotKey, MissionName.CollectTravelItems, MissionName.GoToBed, MissionName.OrganizeBag, MissionName.GetConsentLetter,
    }).ToArray();

    private const string RaceNotice = "بازی «مسابقهٔ دوچرخه» به بخش بازی‌ها اضافه شد!";
    private static readonly string[] AllZones = { "SchoolDoor", "HomeBusStop", "TripBusStop", "Friends", "Caretaker" };

    [Fact]
    public void Arriving_after_the_race_places_the_boy_by_the_friends_records_the_checkpoint_and_announces_the_race_game()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos4, AfterRace);
        var point = yard.Zone("Friends").LoadPoint.position;
        Assert.Equal(point.X, yard.Boy.transform.position.X, 2);
        Assert.Equal(point.Y, yard.Boy.transform.position.Y, 2);
        // He stands right of Arash and looks at him.
        Assert.True(yard.Boy.transform.position.X > yard.Host.Find("People/Arash").transform.position.X);

        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.SchoolOutdoor));
        Assert.Equal("0-1-3-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.SchoolOutdoor));
        Assert.Equal("", PlayerPrefs.GetString("levelBagKey_" + nameof(ScenesList.SchoolOutdoor), "x"));

        yard.CloseNotice(RaceNotice);
        Assert.Empty(yard.Problems);
    }

    [Theory]
    [InlineData("after the race", "SchoolDoor Friends Caretaker", true, true)]
    [InlineData("after class", "HomeBusStop", false, false)]
    [InlineData("trip morning", "TripBusStop", false, false)]
    public void Each_visit_shows_only_its_zones_and_the_first_mornings_people_only_before_class(string visit, string shown, bool friends, bool caretaker)
    {
        var done = visit switch { "after the race" => AfterRace, "after class" => AfterClass, _ => TripMorning };
        using var yard = new SchoolYardScene(ScenePos.Pos1, done);
        Assert.Equal(shown.Split(' '), AllZones.Where(z => yard.Zone(z).actionBox.activeSelf).ToArray());
        Assert.Equal(friends, yard.Host.Find("People/Arash").activeSelf);
        Assert.Equal(friends, yard.Host.Find("People/Sina").activeSelf);
        Assert.Equal(caretaker, yard.Host.Find("People/Caretaker").activeSelf);
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_friends_and_the_caretaker_talk_once_each_changing_no_mission_then_the_school_door_leads_into_the_classroom()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos4, AfterRace);
        var missions = Missions.Load();
        var doneBefore = Enum.GetValues<MissionName>().Where(m => missions[m].infoForMission.missionIsDone).ToArray();
        var loads = yard.RecordLoads();
        yard.CloseNotice(RaceNotice);

        var friendsLines = yard.Talk("Friends");
        Assert.Contains("آفرین نیرواک! تو از همه سریع‌تر بودی!", friendsLines);
        Assert.Contains("بدو بریم سر کلاس!", friendsLines);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(yard.Zone("Friends").ActionBoxIsEnabled);
        Assert.False(GameManager.Instance.gameHud.TabletIsOpen);

        var caretakerLines = yard.Talk("Caretaker");
        Assert.Contains("سلام بچه‌ها! زود برید سر کلاس، الان زنگ می‌خوره.", caretakerLines);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(yard.Zone("Caretaker").ActionBoxIsEnabled);

        // Talks only: no mission was completed by them, and class is still to come.
        Assert.Equal(doneBefore, Enum.GetValues<MissionName>().Where(m => missions[m].infoForMission.missionIsDone).ToArray());
        Assert.Empty(loads);

        // The school door, open from the start, leads to the classroom's door.
        var door = yard.Part<Entrance>("SchoolDoor");
        yard.WalkTo(yard.Zone("SchoolDoor").LoadPoint.position.X);
        Assert.False(door.lockBadge.activeSelf);
        yard.TapIcon("SchoolDoor");
        Assert.True(door.isIconTouched);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.SchoolIndoor) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_trip_bus_stays_locked_without_the_signed_letter_and_with_it_takes_the_letter_completes_boarding_and_leaves_by_bus()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos3, TripMorning);
        var missions = Missions.Load();
        var stop = yard.Part<Entrance>("TripBusStop");
        var bag = GameManager.Instance.inventory;
        var loads = yard.RecordLoads();
        // The race's notice was seen on the first visit; a fresh test profile sees it again here.
        yard.CloseNotice(RaceNotice);

        // Entered at the trip bus stop; with an empty bag it shows its lock and stays shut.
        Assert.Equal(yard.Zone("TripBusStop").LoadPoint.position.X, yard.Boy.transform.position.X, 2);
        Assert.True(stop.lockBadge.activeSelf);
        var icon = yard.Zone("TripBusStop").selectedTarget.transform.position;
        yard.Host.TapWorld(new Vector2(icon.X, icon.Y));
        Assert.Equal(SelectedTarget.Locked, yard.Zone("TripBusStop").selectedTarget.boxAnimator.GetCurrentStateName());
        yard.Host.Wait(1);
        Assert.False(stop.isIconTouched);
        Assert.False(missions[MissionName.GoToStadium].infoForMission.missionIsDone);
        Assert.Empty(loads);

        // The signed letter in the bag unlocks it.
        EventManager.MissionName = MissionName.GetConsentLetter;
        EventManager.ItemName.Add(NameItem.ConsentLetter);
        bag.AddItem();
        yard.Host.Step();
        Assert.False(stop.lockBadge.activeSelf);
        Assert.True(yard.Zone("TripBusStop").selectedTarget.CanAct, $"status {GameStatusData.Instance.StatusOfGame}, bag {string.Join(",", bag.itemIndex)}");
        yard.TapIcon("TripBusStop");
        Assert.True(stop.isIconTouched, $"status {GameStatusData.Instance.StatusOfGame}, bag {string.Join(",", bag.itemIndex)}");
        Assert.DoesNotContain((int)NameItem.ConsentLetter, bag.itemIndex);
        Assert.True(missions[MissionName.GoToStadium].infoForMission.missionIsDone);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 40));
        Assert.Equal(new[] { nameof(ScenesList.BusInside) }, loads);
        Assert.Empty(yard.Problems);
    }
}
