/*
 * Plays the mother's morning talk from the tap on her icon to her leaving the room, once with the
 * tablet shown afterwards and once with the room's own settings. Time moves only through the host,
 * so the asserts between two waits describe one moment of the talk. The order matters: walking,
 * talking, tablet and exit each build on the state the step before left behind. The second test
 * also reloads the room to show that the finished talk is remembered.
 */
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Dialog;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Timeline;
using Game.Tests.ActionZone;

namespace Game.Tests.Dialogs;

/// <summary>Play tests of the mother's morning talk in the boy's room, on the real content.</summary>
public sealed class MotherDialogTests
{
    /// <summary>
    /// Collects the text of every Text component whose whole parent chain is active, not just
    /// speech bubbles, so callers look for a line with Contains or DoesNotContain and do not
    /// compare the whole array.
    /// </summary>
    private static string[] Bubbles() =>
        EngineObject.FindObjectsOfType<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToArray();

    [Fact]
    public void Too_close_the_boy_first_walks_to_the_talk_point_then_the_talk_plays_hands_out_its_mission_opens_the_tablet_and_gives_play_back()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var zone = room.Zone("MotherSpot");
        var talk = room.Part<DialogBox>("MotherSpot");
        var director = room.Part<PlayableDirector>("MotherSpot");
        var mother = room.Host.FindComponent<ContactPersonInteraction>("People/Mother");
        var talkPoint = room.Host.Find("Zones/MotherSpot/TalkPoint").transform.position.X;
        var missions = Missions.Load();
        var hud = GameManager.Instance.gameHud;
        // Given a talk that also shows its mission on the tablet.
        talk.showMissionOnTablet = true;
        Assert.True(zone.actionBox.activeSelf);
        Assert.True(zone.ActionBoxIsEnabled);

        // Standing 1.4 units left of the talk point is too near to talk, so the icon must ask for
        // a change of position.
        room.WalkTo(talkPoint - 1.4f);
        Assert.False(room.Icon("MotherSpot").CanAct);
        Assert.True(room.Icon("MotherSpot").NeedToChangePositionForTalk);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        room.TapIcon("MotherSpot");
        // The tap only starts the walk here; the timeline begins once he has arrived, so the test
        // waits for the director and checks his position afterwards.
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.InRange(room.Boy.transform.position.X, talkPoint - 0.15f, talkPoint + 0.15f);
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.False(zone.actionBox.activeSelf);
        Assert.True(mother.HaveTalk);
        // He looks left at a positive scale: at her.
        Assert.True(room.Boy.transform.localScale.X > 0);
        Assert.True(zone.CameraController.ZoomOnDialogue);
        Assert.Same(mother.gameObject, zone.CameraController.SelectedObject);
        // WakeUp is closed and GoToFamily assigned while the director is still playing, so neither
        // depends on the talk reaching its end.
        Assert.True(missions[MissionName.WakeUp].infoForMission.missionIsDone);
        Assert.True(missions[MissionName.GoToFamily].infoForMission.missionAssigned);
        Assert.Contains(missions[MissionName.GoToFamily].infoForMission.missionInfo, GameManager.Instance.missionInformationOnTablet.missionInfos);

        room.Host.Wait(1.0);
        Assert.Contains("صبح بخیر نیرواک جان! پاشو، دیرت می‌شه.", Bubbles());
        // Taps during the talk do not move him.
        float x = room.Boy.transform.position.X;
        room.Host.TapWorld(new System.Numerics.Vector2(x - 3f, room.Boy.transform.position.Y));
        room.Host.Wait(1.0);
        // The last argument is a precision of two decimals; a walk towards the tapped point 3
        // units away would show clearly.
        Assert.Equal(x, room.Boy.transform.position.X, 2);

        // RunUntil returns as soon as the director has stopped, so the asserts below see the state
        // right at the end of the talk, before any further waiting.
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        Assert.DoesNotContain("لباس‌هات رو بپوش و بیا صبحونه.", Bubbles());
        Assert.False(zone.CameraController.ZoomOnDialogue);
        Assert.False(zone.ActionBoxIsEnabled);
        Assert.False(mother.HaveTalk);
        Assert.True(mother.MoveCharacter);
        // The tablet opens at once; its mission page half a second later.
        Assert.True(hud.TabletIsOpen);
        Assert.Equal(GameStatus.TabletPopup, GameStatusData.Instance.StatusOfGame);
        Assert.False(hud.tabletMenu.MissionMenuIsOn);
        // Checking after 0.4 and again after 0.6 seconds brackets the half second before the
        // mission page opens.
        room.Host.Wait(0.4);
        Assert.False(hud.tabletMenu.MissionMenuIsOn);
        room.Host.Wait(0.2);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);

        // Closing the tablet gives play back; the mother walks out and is gone.
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        // Nothing more is tapped from here on: she has to leave by herself within 30 seconds.
        Assert.True(room.Host.RunUntil(() => !mother.gameObject.activeSelf, 30));
    }

    [Fact]
    public void As_the_room_has_it_the_talk_gives_play_straight_back_and_the_mother_is_gone_on_the_next_visit()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var director = room.Part<PlayableDirector>("MotherSpot");
        // There is no walk beforehand and showMissionOnTablet keeps the room's value, so the talk
        // must already be running right after the tap.
        room.TapIcon("MotherSpot");
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(GameManager.Instance.gameHud.TabletIsOpen);

        // Coming back to the room, neither the mother nor her talk is there.
        var loads = room.RecordLoads();
        // Loading the room again replaces its objects, which is why the mother and the zone are
        // looked up afresh below.
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        Assert.True(room.Host.RunUntil(() => loads.Count == 1, 10));
        // A few frames let the reloaded room apply the saved progress before it is checked.
        room.Host.Step(4);
        Assert.False(room.Host.Find("People/Mother").activeSelf);
        Assert.False(room.Zone("MotherSpot").actionBox.activeSelf);
    }
}
