/*
 * Checks how a dialog zone picks a timeline, when it holds back from talking, and when it moves on
 * to another scene. Each test opens its own room at Pos4, adjusts the parts of MotherSpot, and
 * only then starts the talk through PlayDialogAnimation, SetActionBehaviour or a tap on the icon.
 * The outcome is read from the shared GameStatusData, the zone's camera controller, the director's
 * state and the stored character position.
 */
using CoreScript.ActionZone;
using CoreScript.Dialog;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Timeline;
using Game.Tests.ActionZone;

namespace Game.Tests.Dialogs;

/// <summary>The dialog zone's choices and guards, on the mother's zone in the real room.</summary>
public sealed class DialogZoneTests
{
    private static TimelineAsset Timeline() => Runtime.Current.Content.Load<TimelineAsset>("dialogs/MotherMorning");

    [Fact]
    public void Each_of_three_dialogs_is_picked_about_a_third_of_the_time_and_a_single_one_always()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var player = room.Part<DialogController>("MotherSpot");
        var director = room.Part<PlayableDirector>("MotherSpot");
        var t = Timeline();
        // The same asset fills all three slots, so only lastDialogIndex tells the picks apart.
        player.dialogueLists = new[] { t, t, t };
        var counts = new int[3];
        for (int i = 0; i < 600; i++)
        {
            Assert.True(player.PlayDialogAnimation(false));
            counts[player.lastDialogIndex]++;
            // Stopping here makes every round start from a stopped director; after the last stop
            // the status must be InGame.
            director.Stop();
        }
        // An even pick gives 600 / 3 = 200 per slot with a standard deviation of about 11.5, so
        // the band of 40 either way is roughly 3.5 deviations wide.
        Assert.All(counts, c => Assert.InRange(c, 160, 240));

        player.dialogueLists = new[] { t };
        for (int i = 0; i < 20; i++)
        {
            player.PlayDialogAnimation(false);
            Assert.Equal(0, player.lastDialogIndex);
            director.Stop();
        }
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    [Fact]
    public void A_zone_that_asks_a_question_raises_the_popup_and_neither_talks_hides_nor_zooms()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var zone = room.Zone("MotherSpot");
        room.Part<DialogBox>("MotherSpot").hasOptionPopupMenu = true;
        room.TapIcon("MotherSpot");
        Assert.Equal(GameStatus.OptionPopupMode, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(PlayState.Stopped, room.Part<PlayableDirector>("MotherSpot").state);
        Assert.True(zone.actionBox.activeSelf);
        Assert.False(zone.CameraController.ZoomOnDialogue);
        // The talk hands out GoToFamily, so an unassigned mission shows that the popup alone gave
        // nothing away.
        Assert.False(Missions.Load()[MissionName.GoToFamily].infoForMission.missionAssigned);
    }

    [Fact]
    public void A_second_tap_keeps_the_first_zoom_request_and_another_directors_stop_does_not_end_the_talk()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var zone = room.Zone("MotherSpot");
        var talk = room.Part<DialogBox>("MotherSpot");
        var camera = zone.CameraController;
        talk.SetActionBehaviour(zone);
        Assert.True(zone.IsClicked);
        Assert.True(camera.ZoomOnDialogue);

        // Another zone's request in between is not overwritten by a second tap on this one.
        camera.TargetZoom = 4.4f;
        talk.SetActionBehaviour(zone);
        Assert.True(zone.IsClicked);
        // Had the second call written its own zoom again, 4.4 would be gone.
        Assert.Equal(4.4f, camera.TargetZoom);

        var other = new GameObject("OtherTalk").AddComponent<PlayableDirector>();
        // Switched off before the next frame, so that this director starts only through the
        // explicit Play below.
        other.playOnAwake = false;
        room.Host.Step();
        other.Play(Timeline());
        other.Stop();
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(PlayState.Playing, room.Part<PlayableDirector>("MotherSpot").state);
    }

    [Fact]
    public void A_talk_that_leads_on_changes_scene_after_its_delay_without_waiting_for_its_end()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var talk = room.Part<DialogBox>("MotherSpot");
        talk.afterClickChangeScene = true;
        talk.delayForSceneChange = 2f;
        talk.nextScene = ScenesList.NirvakIndoorHouse;
        talk.nextScenePos = ScenePos.Pos3;
        var loads = room.RecordLoads();
        room.TapIcon("MotherSpot");
        // The checks at 1.8 and 2.2 seconds bracket the 2 second delay: the position is stored
        // between them, while the scene load itself may follow later.
        room.Host.Wait(1.8);
        Assert.NotEqual(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        room.Host.Wait(0.4);
        Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        Assert.True(room.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.NirvakIndoorHouse) }, loads);
    }

    [Fact]
    public void A_dialog_player_with_no_timeline_ends_the_talk_at_once_instead_of_holding_the_cut_scene()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        // With an empty list no director will ever stop, so the status has to come back by another
        // way than the end of a timeline.
        room.Part<DialogController>("MotherSpot").dialogueLists = Array.Empty<TimelineAsset>();
        room.TapIcon("MotherSpot");
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(room.Zone("MotherSpot").ActionBoxIsEnabled);
    }
}
