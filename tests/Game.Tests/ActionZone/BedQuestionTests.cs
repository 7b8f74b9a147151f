/*
 * Taps the bed in a night-time room and checks that bedtime is marked done and the two-choice
 * popup opens, with packing the bag as the scene behind its yes answer, while the tap itself loads
 * nothing.
 */
using CoreScript.ActionZone;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;

namespace Game.Tests.ActionZone;

/// <summary>The bed at night: a tap asks the bedtime question through the two-choice popup.</summary>
public sealed class BedQuestionTests
{
    [Fact]
    public void Tapping_the_bed_at_night_asks_the_bedtime_question_completes_bedtime_and_leaves_no_scene()
    {
        using var room = new RoomZones(ScenePos.Pos2, MissionName.CollectTravelItems);
        var bed = room.Zone("Bed");
        Assert.True(bed.actionBox.activeSelf);
        var loads = room.RecordLoads();

        room.TapIcon("Bed");

        Assert.Equal(GameStatus.OptionPopupMode, GameStatusData.Instance.StatusOfGame);
        Assert.Equal("قبل از خواب، وسایل اردو رو توی کوله‌پشتی‌ات می‌چینی؟", OptionPopupManager.Instance.optionPopupData.questionText);
        Assert.Equal(ScenesList.OrganizeBag, OptionPopupManager.Instance.optionPopupData.yesChoice.nextScene);
        Assert.True(Missions.Load()[MissionName.GoToBed].infoForMission.missionIsDone);
        Assert.False(bed.actionBox.activeSelf);
        Assert.False(room.Part<Entrance>("Bed").isIconTouched);
        // A door loads its scene after a delay, so time has to pass before an empty list proves
        // anything.
        room.Host.Wait(3);
        Assert.Empty(loads);
    }
}
