/*
 * Drives the message popup, the mission notices and the two-choice popup through a booted
 * HudWorld, and checks both what the screen shows and what gets stored. A message is raised by
 * invoking messageAction on the loaded MessageData, and its answer comes back through yesAction or
 * confirmAction, or as a flag in PlayerPrefsManager. Two-choice zones are asked first, and raising
 * OptionPopupMode then shows the question. Boot has to run before a test looks up screen objects,
 * and the host has to be stepped or waited on for timed behaviour to happen.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace Game.Tests.Hud;

public sealed class MessageTests : IDisposable
{
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up again at each use, so a check made after Restart reads the popup of the new run
    /// and not one kept from before.
    /// </summary>
    private MessagePopup Popup => _w.Find("MessagePopup").GetComponent<MessagePopup>();

    /// <summary>
    /// The fields are filled after AddComponent has returned. That works because a notice shows
    /// itself only about a second later, so it must not need them at the moment it is added.
    /// </summary>
    private InGameNotification AddNotice(MissionName mission, MessageType type, string text)
    {
        var go = new GameObject("Notice");
        var notice = go.AddComponent<InGameNotification>();
        notice.missionName = mission;
        notice.messageType = type;
        notice.notification = text;
        return notice;
    }

    [Fact]
    public void A_confirm_only_message_shows_one_button_and_answers_confirm_only()
    {
        _w.Boot();
        var channel = MessageData.Load();
        var answers = new List<string>();
        channel.yesAction.AddListener(t => answers.Add("yes " + t));
        channel.confirmAction.AddListener(t => answers.Add("confirm " + t));
        // The leading true asks for the confirm button alone; false gives a question that can be
        // answered with No. The message type travels along and is handed to the listeners, which
        // is how the answer becomes "confirm Register".
        channel.messageAction.Invoke(true, "ثبت‌نام شدی!", MessageType.Register);
        _w.Host.Step();
        Assert.True(Popup.IsShown);
        Assert.True(Popup.confirmButton.gameObject.activeSelf);
        Assert.False(Popup.yesButton.gameObject.activeSelf);
        Assert.False(Popup.noButton.gameObject.activeSelf);
        // The popup covers the screen, so a tap beside its panel never reaches the scene.
        _w.Host.MovePointer(new System.Numerics.Vector2(10, 10));
        // The UI needs a frame to take in the moved pointer before it can be asked what lies under
        // it.
        _w.Host.Step();
        Assert.True(Input.IsPointerOverUI());

        _w.Tap("MessagePopup/Canvas/Panel/Confirm");
        // Both listeners write to one list, so this single check also proves that yes did not fire
        // and that confirm fired only once.
        Assert.Equal(new[] { "confirm Register" }, answers);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void A_notice_shows_a_second_after_its_scene_starts_once_across_restarts_and_confirming_it_rings_the_bell()
    {
        _w.Boot();
        _w.Done(MissionName.WinBicycleMatch);
        AddNotice(MissionName.WinBicycleMatch, MessageType.NewMiniGame, "بازی دوچرخه به بخش بازی‌ها اضافه شد!");
        // 0.9 s and then 0.2 s more make 1.1 s, which brackets the one-second delay with a tenth
        // on either side.
        _w.Host.Wait(0.9);
        Assert.False(Popup.IsShown);
        _w.Host.Wait(0.2);
        Assert.True(Popup.IsShown);
        Assert.Equal("بازی دوچرخه به بخش بازی‌ها اضافه شد!", Popup.messageText.text);

        _w.Tap("MessagePopup/Canvas/Panel/Confirm");
        // Confirming stores a seen flag for the pair of mission and message type, and for a new
        // mini game also the alarm that lights the bell's badge.
        Assert.True(PlayerPrefsManager.GetMessageStatus(MissionName.WinBicycleMatch, MessageType.NewMiniGame));
        Assert.True(PlayerPrefsManager.GetNewMiniGameAlarm());

        _w.Restart();
        // The mission is marked done again, so the stored seen flag is what holds the second
        // notice back, not an unfinished mission.
        _w.Done(MissionName.WinBicycleMatch);
        AddNotice(MissionName.WinBicycleMatch, MessageType.NewMiniGame, "بازی دوچرخه به بخش بازی‌ها اضافه شد!");
        _w.Host.Wait(1.5);
        Assert.False(Popup.IsShown);
        Assert.True(_w.Find("MainMenu/Canvas/MiniGames/Bell/Badge").activeSelf);
    }

    [Fact]
    public void A_notice_pushed_off_by_another_message_or_whose_mission_is_not_done_stays_unseen()
    {
        _w.Boot();
        // This notice's mission is never done, so it must not show. The second one is up by 1.2 s,
        // then the exit question takes over the popup, so the No below answers that question and
        // leaves the notice unseen.
        AddNotice(MissionName.CollectTravelItems, MessageType.NewMiniGame, "بازی انباری اضافه شد!");
        _w.Done(MissionName.WinBicycleMatch);
        AddNotice(MissionName.WinBicycleMatch, MessageType.NewMiniGame, "بازی دوچرخه اضافه شد!");
        _w.Host.Wait(1.2);
        MessageData.Load().messageAction.Invoke(false, "می خوای از بازی بری؟", MessageType.ExitGame);
        _w.Tap("MessagePopup/Canvas/Panel/No");

        Assert.False(PlayerPrefsManager.GetMessageStatus(MissionName.WinBicycleMatch, MessageType.NewMiniGame));
        Assert.False(PlayerPrefsManager.GetMessageStatus(MissionName.CollectTravelItems, MessageType.NewMiniGame));
        Assert.False(PlayerPrefsManager.GetNewMiniGameAlarm());
    }

    [Fact]
    public void Each_two_choice_question_shows_its_own_text_and_an_answer_without_a_line_takes_its_items_and_loads_its_scene()
    {
        _w.Boot();
        var first = new GameObject("FirstZone").AddComponent<PopupHandler>();
        first.optionPopupData.questionText = "دوچرخه سواری کنیم؟";
        first.AskQuestion(MissionName.None, null);
        _w.Raise(GameStatus.OptionPopupMode);
        var label = _w.Find("OptionPopup/Canvas/Panel/Question").GetComponent<Engine.UI.Text>();
        Assert.Equal("دوچرخه سواری کنیم؟", label.text);
        // Going back to play between the two questions makes the second one open the popup afresh,
        // which would reveal text left over from the first zone.
        _w.Raise(GameStatus.InGame);

        // Goes through the event manager because that route puts a mission's items into
        // EventManager.ItemName. With an empty bag the later check that the items were taken would
        // prove nothing.
        _w.Manager.eventManager.SetMissionStatus(true, (int)MissionName.CollectTravelItems, 0);
        var zone = new GameObject("BedZone").AddComponent<PopupHandler>();
        zone.optionPopupData.questionText = "وسایل اردو رو توی کوله‌ات می‌چینی؟";
        // The No answer carries its own outcome: DontOrganizeBag is marked done, Pos2 is stored as
        // the entry point and the room is loaded.
        zone.optionPopupData.noChoice = new SceneToLoad { currentScene = ScenesList.NirvakRoom, nextScene = ScenesList.NirvakRoom, posToLoad = ScenePos.Pos2, missionHasDone = MissionName.DontOrganizeBag };
        zone.optionPopupData.removeItemOnClickForNo = true;
        zone.optionPopupData.itemNamesForNo = new[] { NameItem.Torch, NameItem.SleepBag, NameItem.Rope, NameItem.Hellmet };
        zone.AskQuestion(MissionName.None, null);
        _w.Raise(GameStatus.OptionPopupMode);
        Assert.Equal("وسایل اردو رو توی کوله‌ات می‌چینی؟", label.text);

        _w.Tap("OptionPopup/Canvas/Panel/No");
        Assert.False(_w.Shown("OptionPopup/Canvas"));
        Assert.Empty(EventManager.ItemName);
        Assert.True(_w.Missions[MissionName.DontOrganizeBag].infoForMission.missionIsDone);
        Assert.Equal(ScenePos.Pos2, PlayerPrefsManager.GetCharacterPos());
        // Taking the items out of the bag must not shorten the zone's own list, or asking the zone
        // again would take fewer.
        Assert.Equal(4, zone.optionPopupData.itemNamesForNo.Length);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 5));
    }

    [Fact]
    public void Disabling_a_two_choice_zone_clears_the_shared_question_but_never_its_own()
    {
        _w.Boot();
        var zone = new GameObject("Zone").AddComponent<PopupHandler>();
        zone.optionPopupData.questionText = "بریم مدرسه؟";
        zone.AskQuestion(MissionName.None, null);
        // Asking puts the question into the manager's shared data and disabling blanks it there.
        // If both sides held the same data object, this would wipe the zone's own question too.
        zone.gameObject.SetActive(false);
        Assert.Equal("", OptionPopupManager.Instance.optionPopupData.questionText);
        Assert.Equal("بریم مدرسه؟", zone.optionPopupData.questionText);
    }
}
