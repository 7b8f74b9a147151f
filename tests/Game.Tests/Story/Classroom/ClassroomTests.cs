/*
 * Plays the classroom scene as a scripted player would and checks the game state that results. A
 * test builds a ClassroomScene from an entry position, the missions already done and the missions
 * still listed, then walks, taps zone icons by name and runs the hosted engine until a timeline or
 * a scene load is reached. What happened is read back from state shared with the running scene:
 * Missions, GameStatusData, GameManager's HUD and PlayerPrefsManager. The scene is held in a using
 * declaration, so it is disposed when the test ends, even after a failed assertion.
 */
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Dialog;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine.Timeline;
using Game.Tests.ActionZone;

namespace Game.Tests.Story.Classroom;

/// <summary>Play tests of the classroom: coming in, the teacher's news, Kian, and the door out through the comic.</summary>
public sealed class ClassroomTests
{
    // The state the boy arrives in: the race won, GoToSchool handed out by his friends in the yard.
    private static readonly MissionName[] Arrived = { MissionName.GoWithFriends, MissionName.WinBicycleMatch, MissionName.FindBag, MissionName.GoToFamily };

    /// <summary>
    /// The rows pair an entry position with the point it must resolve to: Pos2, for instance, has
    /// to put the boy on TeacherTalk/TalkPoint, facing right.
    /// </summary>
    [Theory]
    [InlineData(ScenePos.Pos1, "ClassroomDoor/LoadPoint", false)]
    [InlineData(ScenePos.Pos2, "TeacherTalk/TalkPoint", false)]
    [InlineData(ScenePos.Pos3, "KianTalk/TalkPoint", true)]
    public void Coming_in_places_the_boy_at_his_entry_point_with_nothing_wrong_in_the_log(ScenePos entry, string point, bool facesLeft)
    {
        using var room = new ClassroomScene(entry, Arrived, MissionName.GoToSchool);
        var at = room.Host.Find("Zones/" + point).transform.position;
        // Both values are rounded to one decimal before they are compared, so a small drift passes
        // as long as it rounds the same way.
        Assert.Equal(at.X, room.Boy.transform.position.X, 1);
        Assert.Equal(at.Y, room.Boy.transform.position.Y, 1);
        // A positive X scale means the boy faces left here, so a right-facing entry expects a
        // scale of zero or below.
        Assert.Equal(facesLeft, room.Boy.transform.localScale.X > 0);
        // The count is asserted instead of an empty list so that the failure message can carry the
        // whole log.
        Assert.True(room.Problems.Count == 0, string.Join("\n", room.Problems));
        // Both talks are offered; the door is locked until the teacher has spoken.
        Assert.True(room.Zone("TeacherTalk").actionBox.activeSelf);
        Assert.True(room.Zone("KianTalk").actionBox.activeSelf);
        Assert.True(room.Part<Entrance>("ClassroomDoor").lockBadge.activeSelf);
        Assert.True(room.Host.Find("People/Teacher").activeSelf);
        Assert.True(room.Host.Find("People/Kian").activeSelf);
    }

    [Fact]
    public void The_teachers_news_ticks_GoToSchool_hands_out_the_consent_letter_mission_opens_the_tablet_and_unlocks_the_door()
    {
        using var room = new ClassroomScene(ScenePos.Pos1, Arrived, MissionName.GoToSchool);
        var missions = Missions.Load();
        var director = room.Part<PlayableDirector>("TeacherTalk");
        var teacher = room.Host.FindComponent<ContactPersonInteraction>("People/Teacher");
        var door = room.Part<Entrance>("ClassroomDoor");
        var hud = GameManager.Instance.gameHud;

        // The walk comes first and CanAct is checked before the tap, so a boy who never got within
        // reach is told apart from a tap that did nothing.
        room.WalkTo(room.Zone("TeacherTalk").LoadPoint.position.X);
        Assert.True(room.Zone("TeacherTalk").selectedTarget.CanAct);
        room.TapIcon("TeacherTalk");
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.True(teacher.HaveTalk);
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        // The missions change when the talk starts, not when it ends: these flags are read while
        // the timeline is still playing.
        Assert.True(missions[MissionName.GoToSchool].infoForMission.missionIsDone);
        Assert.True(ClassroomScene.Ticked(MissionName.GoToSchool));
        Assert.True(missions[MissionName.GetConsentLetter].infoForMission.missionAssigned);
        Assert.False(missions[MissionName.GetConsentLetter].infoForMission.missionIsDone);
        Assert.True(ClassroomScene.Listed(MissionName.GetConsentLetter));
        // The letter comes home unsigned: it reaches the bag only on the second morning.
        Assert.Empty(room.Bag.itemIndex);

        room.Host.Wait(1.0);
        Assert.Contains("بچه‌ها، یه خبر خوب! فردا با هم می‌ریم اردوی ورزشگاه!", ClassroomScene.ShownTexts());
        // Adds to the wait above, so the second line is looked for about 7 seconds into the talk.
        room.Host.Wait(6.0);
        Assert.Contains("این رضایت‌نامه رو بدید مامان و باباتون امضا کنن و فردا بیارید.", ClassroomScene.ShownTexts());

        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        Assert.False(room.Zone("TeacherTalk").ActionBoxIsEnabled);
        Assert.True(hud.TabletIsOpen);
        // The tablet already counts as open when the timeline stops, but its mission menu is
        // checked after a short wait that gives it time to come up.
        room.Host.Wait(0.6);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);
        // Two clicks on the tablet take the game back to InGame; the door's badge is read after
        // that.
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(door.lockBadge.activeSelf);
        Assert.Empty(room.Bag.itemIndex);
        Assert.True(room.Problems.Count == 0, string.Join("\n", room.Problems));
    }

    /// <summary>
    /// Pos3 already puts the boy on Kian's talk point, so this test taps without walking first.
    /// </summary>
    [Fact]
    public void Kian_boasts_and_the_boy_answers_with_no_mission_changed()
    {
        using var room = new ClassroomScene(ScenePos.Pos3, Arrived, MissionName.GoToSchool);
        var director = room.Part<PlayableDirector>("KianTalk");
        room.TapIcon("KianTalk");
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        room.Host.Wait(1.0);
        Assert.Contains("من فردا اول از همه سوار اتوبوس می‌شم!", ClassroomScene.ShownTexts());
        room.Host.Wait(4.0);
        Assert.Contains("ببینیم کی زودتر می‌رسه!", ClassroomScene.ShownTexts());
        Assert.True(room.Host.RunUntil(() => director.state == PlayState.Stopped, 10));
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(GameManager.Instance.gameHud.TabletIsOpen);
        // The talk must leave GoToSchool open, since finishing it is the teacher's part and is
        // what unlocks the door.
        Assert.False(Missions.Load()[MissionName.GoToSchool].infoForMission.missionIsDone);
        Assert.False(room.Zone("KianTalk").ActionBoxIsEnabled);
    }

    [Fact]
    public void Before_the_news_the_door_says_its_line_and_stays_shut()
    {
        using var room = new ClassroomScene(ScenePos.Pos1, Arrived, MissionName.GoToSchool);
        var door = room.Part<Entrance>("ClassroomDoor");
        // The scene has no recorded voice yet; a silent stand-in shows the line is spoken.
        door.audioDatas = new[] { RoomZones.Line("class-not-over") };
        // Recording starts before the tap, so a load requested by the tap itself is caught too.
        var loads = room.RecordLoads();

        room.TapIcon("ClassroomDoor");

        Assert.True(SoundManagerData.Instance.dialogSource.isPlaying);
        Assert.Equal("class-not-over", SoundManagerData.Instance.dialogSource.clip.name);
        // A refused tap leaves isIconTouched false; the test below expects true for an accepted
        // one.
        Assert.False(door.isIconTouched);
        // Leaves time for a delayed scene change to show itself; an empty list straight after the
        // tap would prove little.
        room.Host.Wait(3);
        Assert.Empty(loads);
        Assert.Equal(nameof(ScenesList.SchoolIndoor), room.Host.CurrentScene);
    }

    [Fact]
    public void After_the_news_the_door_leads_into_the_GetLetter_comic_and_then_to_the_school_door_in_the_yard()
    {
        // GoToSchool moves from the listed missions to the done ones, which unlocks the door
        // without playing the teacher's talk. Append builds a new sequence, so the shared Arrived
        // array is unchanged.
        using var room = new ClassroomScene(ScenePos.Pos1, Arrived.Append(MissionName.GoToSchool).ToArray());
        var loads = room.RecordLoads();

        room.TapIcon("ClassroomDoor");

        Assert.True(room.Part<Entrance>("ClassroomDoor").isIconTouched);
        // The route is stored at the tap, before a load happens. The scene loaded first is
        // ComicSeason1, while the stored comic, next scene and position say what it plays and
        // where the boy comes out: GetLetter, then SchoolOutdoor at Pos1.
        Assert.Equal(ComicList.GetLetter, PlayerPrefsManager.GetNextComic());
        Assert.Equal(ScenesList.SchoolOutdoor, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.True(room.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(nameof(ScenesList.ComicSeason1), loads[0]);
        Assert.True(room.Problems.Count == 0, string.Join("\n", room.Problems));
    }
}
