/*
 * Plays zones of the boy's room and a few mission-gated components headless, then checks the state
 * they leave behind. The first four tests open the whole room through RoomZones, with the missions
 * fixed before the scene starts, and reach each zone by name. The last three boot only the main
 * menu in a GameWorld and build bare objects by hand. Both routes read shared state such as
 * Missions.Load(), GameManager.Instance and GameStatusData.Instance, so the world is created first
 * in each test and disposed by its using.
 */
using CoreScript.ActionZone;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.ActionZone;

/// <summary>Play tests of the room's school bag (a thing to take) and bedside lamp (a switch), and of the mission helpers.</summary>
public sealed class TakeAndSwitchTests
{
    [Fact]
    public void The_school_bag_icon_zooms_on_the_first_tap_and_takes_the_bag_on_the_next_as_a_press_on_the_bag_does()
    {
        // The overload with a listed array hands FindBag out as assigned but not done, and that is
        // what lets the icon act here.
        using var room = new RoomZones(ScenePos.Pos6, new[] { MissionName.GoToFamily }, new[] { MissionName.FindBag });
        var zone = room.Zone("SchoolBag");
        var bagOnDesk = room.Host.Find("Furniture/Desk/SchoolBag");
        var hud = GameManager.Instance.gameHud;
        Assert.True(zone.actionBox.activeSelf);
        Assert.True(room.Icon("SchoolBag").CanAct);
        Assert.False(hud.bagIsOn);

        room.TapIcon("SchoolBag");
        // The same object is read again after the second tap, so the later checks rely on it
        // showing live mission data and not a snapshot.
        var missions = Missions.Load();
        Assert.True(zone.CameraController.ZoomCameraWhenTouch);
        Assert.False(missions[MissionName.FindBag].infoForMission.missionIsDone);
        Assert.True(bagOnDesk.activeSelf);

        // The second tap has to come after the zoom has ended, because the zone acts on the
        // zoomed-in view and not on the way to it.
        Assert.True(room.Host.RunUntil(() => zone.CameraController.ZoomIsDone, 10));
        room.TapIcon("SchoolBag");

        // No step is run between the tap and these checks, so the mission, the tablet tick, the
        // HUD and the desk must all have changed by the time TapIcon returns.
        Assert.True(missions[MissionName.FindBag].infoForMission.missionIsDone);
        Assert.True(Game.Tests.Story.StoryScene.Ticked(MissionName.FindBag));
        Assert.True(hud.bagIsOn);
        Assert.False(bagOnDesk.activeSelf);
        Assert.False(zone.actionBox.activeSelf);

        // The zone, hidden once the bag is taken, gives the camera back.
        room.Host.Step(4);
        Assert.False(zone.CameraController.ZoomCameraWhenTouch);
        Assert.False(zone.IsClicked);
    }

    [Fact]
    public void Before_the_bag_is_asked_for_its_icon_shakes_and_the_bag_stays_on_the_desk()
    {
        // This is the params overload: only GoToFamily is done and FindBag is not assigned, so the
        // same two taps end in the Locked state.
        using var room = new RoomZones(ScenePos.Pos6, MissionName.GoToFamily);
        var zone = room.Zone("SchoolBag");
        room.TapIcon("SchoolBag");
        Assert.True(room.Host.RunUntil(() => zone.CameraController.ZoomIsDone, 10));
        room.TapIcon("SchoolBag");
        Assert.True(zone.selectedTarget.GetComponent<Engine.Animation.Animator>().IsInState(SelectedTarget.Locked));
        Assert.False(Missions.Load()[MissionName.FindBag].infoForMission.missionIsDone);
        Assert.True(room.Host.Find("Furniture/Desk/SchoolBag").activeSelf);
        Assert.False(GameManager.Instance.gameHud.bagIsOn);
    }

    [Fact]
    public void The_bedside_lamp_at_night_goes_off_and_on_again_and_only_turning_it_on_tells_the_camera()
    {
        using var room = new RoomZones(ScenePos.Pos5, MissionName.CollectTravelItems);
        var lamp = room.Part<SwitchButton>("BedsideLamp");
        var glow = room.Host.Find("Zones/BedsideLamp/Glow");
        var shade = room.Host.Find("Zones/BedsideLamp/NightShade");
        Assert.Same(lamp, SwitchButton.instance);
        Assert.True(glow.activeSelf);
        Assert.False(shade.activeSelf);
        var told = new List<bool>();
        // The listener is added after the room has started, so the list holds only what the taps
        // raise: nothing for off, then one true for on.
        lamp.switchStatus.AddListener(told.Add);

        room.TapIcon("BedsideLamp");
        Assert.False(glow.activeSelf);
        Assert.True(shade.activeSelf);
        Assert.Empty(told);

        room.TapIcon("BedsideLamp");
        Assert.True(glow.activeSelf);
        Assert.False(shade.activeSelf);
        Assert.Equal(new[] { true }, told);
    }

    [Fact]
    public void Bed_lamp_and_bag_stay_hidden_on_the_first_morning()
    {
        // With no mission names the params array is empty, which stands for a new game.
        using var room = new RoomZones(ScenePos.Pos1);
        // The name goes along as the assert message, so a failure tells which zone was showing.
        foreach (var name in new[] { "Bed", "BedsideLamp", "SchoolBag" })
            Assert.False(room.Zone(name).actionBox.activeSelf, name);
        Assert.True(room.Zone("RoomDoor").actionBox.activeSelf);
        Assert.True(room.Zone("Wardrobe").actionBox.activeSelf);
    }

    [Fact]
    public void The_switch_hint_shows_from_eight_to_ten_seconds_of_every_ten_until_the_switch_is_used_and_then_goes_away()
    {
        using var world = new Game.Tests.Core.GameWorld();
        world.BootMainMenu();
        var hint = new GameObject("Hint").AddComponent<Engine.Particles.ParticleSystem>();
        hint.gameObject.SetActive(false);
        var lamp = new GameObject("Lamp").AddComponent<SwitchButton>();
        lamp.hintParticle = hint;
        var shown = new List<double>();
        bool was = false;
        double start = Time.timeAsDouble;
        // 1800 steps at 60 a second make 30 s. The use at 19 s leaves 11 s more, enough to cover
        // the window that would otherwise open at 28 s.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            world.Host.Step();
            bool now = hint.gameObject.activeSelf;
            // A showing is stored as a positive second and a hiding as a negative one. Rounding
            // takes up the odd frame: the use in frame 1140 is noticed one frame later, at about
            // 19.03 s, and is stored as -19.
            if (now && !was) shown.Add(Math.Round(Time.timeAsDouble - start));
            if (!now && was) shown.Add(-Math.Round(Time.timeAsDouble - start));
            was = now;
            if (frame == 60 * 19) lamp.SetActionBehaviour(null);
        }
        // On at 8 s, off at 10 s, on at 18 s; the tap at 19 s hides it for good.
        Assert.Equal(new double[] { 8, -10, 18, -19 }, shown);
        Assert.False(hint.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_mission_gated_box_shows_when_an_enabling_mission_is_done_and_hiding_wins(bool enableDone, bool disableDone, bool shown)
    {
        using var world = new Game.Tests.Core.GameWorld();
        world.BootMainMenu();
        var missions = Missions.Load();
        missions[MissionName.CollectTravelItems].infoForMission.missionIsDone = enableDone;
        missions[MissionName.GoToBed].infoForMission.missionIsDone = disableDone;
        var zoneObject = new GameObject("Zone");
        // Kept off while it is put together, so that the components wake with their fields and the
        // mission flags already set.
        zoneObject.SetActive(false);
        var zone = zoneObject.AddComponent<ActionManager>();
        zone.actionBox = new GameObject("Box");
        var gate = zoneObject.AddComponent<ActiveOnMission>();
        gate.needMissionDoneToEnable = gate.disableWhenMissionDone = true;
        // The enable and disable fields are bit masks with one bit per mission at its enum value,
        // so a mission numbered 3 would be 8. The field missionToDisableOnAction below takes the
        // plain name instead.
        gate.missionNameToEnable = 1 << (int)MissionName.CollectTravelItems;
        gate.missionNameToDisable = 1 << (int)MissionName.GoToBed;
        gate.missionToDisableOnAction = MissionName.GoToBed;
        zoneObject.SetActive(true);
        world.Host.Step();

        Assert.Equal(shown, zone.actionBox.activeSelf);
        Assert.Equal(shown, zone.ActionBoxIsEnabled);

        // Completing the chosen mission in the scene hides it.
        missions.refresh.Invoke(MissionName.GoToBed);
        // This proves something only in the row where the box was showing; in the other two it was
        // hidden already.
        Assert.False(zone.actionBox.activeSelf);
    }

    [Fact]
    public void A_status_change_zone_raises_its_status_only_the_first_time_it_is_enabled_after_its_mission_is_done()
    {
        using var world = new Game.Tests.Core.GameWorld();
        world.BootMainMenu();
        Missions.Load()[MissionName.Intro].infoForMission.missionIsDone = true;
        var raised = new List<GameStatus>();
        GameStatusData.Instance.responseGameStatus.AddListener((s, _) => raised.Add(s));
        var holder = new GameObject("Status");
        holder.SetActive(false);
        var change = holder.AddComponent<ChangeStatus>();
        change.gameStatus = GameStatus.TabletPopup;
        change.missionName = MissionName.Intro;

        // The first switching on raises the status; the off and on again must add nothing, so the
        // list stays at one entry.
        holder.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Equal(new[] { GameStatus.TabletPopup }, raised);
        Assert.Equal(GameStatus.TabletPopup, GameStatusData.Instance.CurrentGameStatus);
        // The test itself sets only missionIsDone, so this checks a second flag that it never
        // wrote.
        Assert.True(Missions.Load()[MissionName.Intro].infoForMission.missionAssigned);
    }
}
