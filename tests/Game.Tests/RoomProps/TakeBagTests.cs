/*
 * Plays the taking of the school bag in the real room, covering the bag object, the HUD bag, the
 * tablet's mission list and the hand icon. RoomAfterBreakfast prepares the room with or without
 * the mother's request, and PressBag taps the bag where it lies. The request is made by adding
 * FindBag to the tablet and loading the room again, so the bag starts up with the mission already
 * on the list. The tests then compare these parts before and after a press.
 */
using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.RoomProps;
using Game.Tests.ActionZone;

namespace Game.Tests.RoomProps;

/// <summary>Play tests of the school bag on the desk, taken by a press once his mother has asked for it.</summary>
public sealed class TakeBagTests
{
    /// <summary>The room after breakfast; with <paramref name="asked"/> the mother has handed out the bag before he came up.</summary>
    private static RoomZones RoomAfterBreakfast(bool asked)
    {
        var room = new RoomZones(ScenePos.Pos6, MissionName.GoToFamily);
        if (!asked) return room;
        GameManager.Instance.missionInformationOnTablet.addSelectedMission.Invoke((int)MissionName.FindBag);
        // Recording begins before the load is requested, so the wait can count exactly this one
        // load.
        var loads = room.RecordLoads();
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        Assert.True(room.Host.RunUntil(() => loads.Count == 1, 10));
        // Gives the freshly loaded room a few frames to start its objects before a test looks at
        // them.
        room.Host.Step(4);
        return room;
    }

    private static void PressBag(RoomZones room)
    {
        // The position is read at each press, because the room may have been loaded again since it
        // was set up.
        var p = room.Host.Find("Furniture/Desk/SchoolBag").transform.position;
        room.Host.TapWorld(new Vector2(p.X, p.Y));
        room.Host.Step(2);
    }

    [Fact]
    public void Once_asked_for_a_press_takes_the_bag_shows_the_HUD_bag_and_ticks_the_mission()
    {
        using var room = RoomAfterBreakfast(asked: true);
        var bag = room.Host.Find("Furniture/Desk/SchoolBag");
        var hud = GameManager.Instance.gameHud;
        var tablet = GameManager.Instance.missionInformationOnTablet;
        // The place of the mission number in lineIndex is also its row in missionControllersOnUi;
        // IndexOf gives -1 when the mission is not listed, which the next check rules out.
        int line = Array.IndexOf(tablet.lineIndex, (int)MissionName.FindBag);
        Assert.True(line >= 0);
        Assert.False(tablet.missionControllersOnUi[line].checkIcon.activeSelf);
        // The bag is visible and its line unticked beforehand, so the changes below must come from
        // the press.
        Assert.True(bag.activeSelf);

        PressBag(room);

        Assert.False(bag.activeSelf);
        Assert.True(Missions.Load()[MissionName.FindBag].infoForMission.missionIsDone);
        Assert.True(hud.bagIsOn);
        Assert.True(hud.inventoryBag.activeSelf);
        Assert.True(tablet.missionControllersOnUi[line].checkIcon.activeSelf);
        // The hand icon over the desk goes with the bag.
        Assert.False(room.Zone("SchoolBag").actionBox.activeSelf);
        // The touch area is switched off along with the picture, so a later press on the empty
        // spot finds nothing.
        Assert.False(room.Host.FindComponent<TakeBag>("Furniture/Desk/SchoolBag").touchArea.enabled);
    }

    [Fact]
    public void Before_his_mother_has_asked_for_it_pressing_the_bag_does_nothing()
    {
        using var room = RoomAfterBreakfast(asked: false);
        PressBag(room);
        Assert.True(room.Host.Find("Furniture/Desk/SchoolBag").activeSelf);
        Assert.False(Missions.Load()[MissionName.FindBag].infoForMission.missionIsDone);
        Assert.False(GameManager.Instance.gameHud.bagIsOn);
    }

    [Fact]
    public void A_bag_taken_before_is_gone_when_he_comes_back()
    {
        // FindBag is handed to the room's setup and nothing is pressed, so the bag must hide
        // itself from the mission's state when the room starts.
        using var room = new RoomZones(ScenePos.Pos6, MissionName.GoToFamily, MissionName.FindBag);
        Assert.False(room.Host.Find("Furniture/Desk/SchoolBag").activeSelf);
        Assert.False(room.Host.FindComponent<TakeBag>("Furniture/Desk/SchoolBag").touchArea.enabled);
    }
}
