/*
 * Plays the room scene through its night and the following morning on a headless host, by walking,
 * tapping icons and answering the bedtime question as a player would. Each test builds its own
 * room, which is disposed when the test ends, and then reads the result from scene objects, the
 * static item list, mission data and stored player preferences. The bedtime tests depend on order:
 * record the scene loads, walk to the bed, tap it, answer the popup, then wait for the next scene
 * to load.
 */
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.GameCamera;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.Story.Room;

/// <summary>Play tests of the room's night, the bedtime question with both answers, and the
/// morning of day two, on the real scene.</summary>
public sealed class RoomNightTests
{
    private const string Question = "قبل از خواب، وسایل اردو رو توی کوله‌پشتی‌ات می‌چینی؟";
    /// <summary>
    /// Compared in order, both with the night bag and with the bag after CollectTravelItems, so the
    /// sequence matters as much as the names.
    /// </summary>
    private static readonly string[] TripIcons = { "torch", "sleep_bag", "rope", "helmet" };

    /// <summary>
    /// Loads the missions afresh on each call, so the answer reflects the moment of asking.
    /// </summary>
    private static bool Done(MissionName m) => Missions.Load()[m].infoForMission.missionIsDone;
    /// <summary>
    /// False also when only a parent is hidden, so a true result vouches for the whole chain above
    /// the object.
    /// </summary>
    private static bool Shown(StoryScene s, string path) => s.Host.Find(path).activeInHierarchy;

    [Fact]
    public void At_night_the_window_shows_the_moon_the_room_is_dim_the_lamp_is_lit_and_the_bag_holds_the_four_trip_things()
    {
        using var room = new NightRoom();

        Assert.True(Shown(room, "NightSet"));
        var sky = room.Find("NightSet/NightSky").GetComponent<SpriteRenderer>();
        var day = room.Find("Outside").GetComponent<SpriteRenderer>();
        Assert.Equal("outside_night", sky.sprite.name);
        // The night sky lies over the day sky, moves with it, and the veil is over the boy too.
        Assert.Equal(day.sortingLayerName, sky.sortingLayerName);
        // The sorting order decides what is drawn on top only because both skies share one sorting
        // layer, checked just before.
        Assert.True(sky.sortingOrder > day.sortingOrder);
        Assert.Equal(day.transform.position.X, sky.transform.position.X, 3);
        Assert.Contains(room.Find("NightSet/NightSky"), room.Find("Main Camera").GetComponent<CameraController>().background);
        Assert.True(Shown(room, "NightSet/Veil"));
        Assert.True(Shown(room, "Zones/BedsideLamp/Glow"));
        Assert.True(Shown(room, "Zones/BedsideLamp/Glow/LitShade"));
        Assert.False(Shown(room, "Zones/BedsideLamp/NightShade"));
        Assert.True(Shown(room, "Furniture/Ball/Night"));
        Assert.Equal("ball_night", room.Find("Furniture/Ball/Night").GetComponent<SpriteRenderer>().sprite.name);

        // Bedtime waits: the bed and the lamp show their icons; he carries the school bag and the torch.
        Assert.True(room.Zone("Bed").actionBox.activeSelf);
        Assert.True(room.Zone("BedsideLamp").actionBox.activeSelf);
        Assert.True(room.Boy.transform.Find("BackHolder/SchoolBag/Tool").gameObject.activeSelf);
        Assert.True(room.Boy.transform.Find("ToolHolder/Tool").gameObject.activeSelf);
        Assert.False(room.Boy.transform.Find("BackHolder/TripBackpack/Tool").gameObject.activeSelf);

        // The item list and the pictures in the bag are checked separately, since one could change
        // without the other.
        Assert.Equal(NightRoom.TripThings, EventManager.ItemName);
        Assert.Equal(TripIcons, room.BagPictures());
        Assert.True(GameManager.Instance.gameHud.inventoryBag.activeInHierarchy);
        // The bag button opens the strip over the night room (looked at by eye with BOY_PICTURES set).
        room.Host.Wait(1.5);
        EngineObject.FindObjectsOfType<Engine.UI.Button>().First(b => b.gameObject.name == "BagButton").Press();
        room.Host.Wait(1.0);
        using var picture = Game.Tests.Characters.DrawListPicture.Render(room.World.Runtime);
        Game.Tests.Characters.DrawListPicture.SaveIfAsked(picture, "room-night-bag");
    }

    [Fact]
    public void With_the_lamp_off_at_night_the_room_goes_dark_over_the_dim_night_set()
    {
        // No walk comes before the tap here, so the test relies on Pos5 being a spot from which
        // the lamp can be used.
        using var room = new NightRoom(ScenePos.Pos5);
        room.TapIcon("BedsideLamp");
        Assert.True(Shown(room, "Zones/BedsideLamp/NightShade"));
        Assert.False(Shown(room, "Zones/BedsideLamp/Glow"));
        Assert.True(Shown(room, "NightSet"));
    }

    /// <summary>
    /// Each row holds the answer, the scene it must load and a mission that must be done
    /// afterwards. For yes that mission is None, because packing is not yet finished when the
    /// question is answered.
    /// </summary>
    public static TheoryData<bool, string, MissionName> Answers => new()
    {
        { true, nameof(ScenesList.OrganizeBag), MissionName.None },
        { false, nameof(ScenesList.NirvakRoom), MissionName.DontOrganizeBag },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_bedtime_answer_empties_the_bag_of_the_trip_things_asks_for_the_sunrise_and_leads_to_its_scene(bool yes, string next, MissionName answerMission)
    {
        using var room = new NightRoom();
        // Recording starts once the room is up, so the first entry is the scene the answer leads
        // to and not the room's own loading.
        var loads = room.RecordLoads();
        room.WalkTo(room.Zone("Bed").LoadPoint.position.X);
        room.TapIcon("Bed");

        Assert.Equal(GameStatus.OptionPopupMode, GameStatusData.Instance.StatusOfGame);
        var popup = EngineObject.FindObjectOfType<OptionMenuPopup>();
        room.Host.Step(2);
        Assert.True(popup.canvas.activeInHierarchy);
        Assert.Equal(Question, popup.questionText.text);
        // Going to bed counts as done as soon as the question opens, before either answer is
        // given.
        Assert.True(Done(MissionName.GoToBed));
        Assert.True(StoryScene.Ticked(MissionName.GoToBed));
        Assert.False(room.Zone("Bed").actionBox.activeSelf);

        // Cleared first, so that the true value expected below can only come from the answer.
        PlayerPrefsManager.SetCameraPosStatus(false);
        TapAnswer(room, yes ? popup.yesButton : popup.noButton);

        Assert.False(popup.canvas.activeSelf);
        Assert.Empty(EventManager.ItemName);
        Assert.Empty(room.BagPictures());
        Assert.Equal(!yes, Done(MissionName.DontOrganizeBag));
        // Holds for yes as well: that answer only leads to the packing game and does not complete
        // its mission.
        Assert.False(Done(MissionName.OrganizeBag));
        Assert.True(Done(answerMission));
        Assert.Equal(ScenePos.Pos2, PlayerPrefsManager.GetCharacterPos());
        // The camera of the next morning: hold on the window for 3 s, then glide.
        Assert.True(PlayerPrefsManager.GetCameraPosStatus());
        Assert.True(PlayerPrefsManager.GetDelayStatusForChangeCameraPos());
        Assert.Equal(3f, PlayerPrefsManager.GetTimeForChangeCameraPos());
        // The stored position and camera values are read before this wait, so they are seen as the
        // answer left them, before the next scene can use them up.
        Assert.True(room.Host.RunUntil(() => loads.Count > 0, 5));
        Assert.Equal(next, loads[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_day_two_morning_starts_with_the_sunrise_glide_in_day_light_with_the_ball_put_away_and_the_backpack_on(bool packed)
    {
        using var night = new NightRoom();
        var loads = night.RecordLoads();
        night.WalkTo(night.Zone("Bed").LoadPoint.position.X);
        night.TapIcon("Bed");
        night.Host.Step(2);
        var popup = EngineObject.FindObjectOfType<OptionMenuPopup>();
        TapAnswer(night, packed ? popup.yesButton : popup.noButton);
        if (packed)
        {
            // The packing game is built elsewhere: here it is won as its win menu's Continue ends it,
            // which asks for the answer's camera again and leads back into the room at the bed.
            Assert.True(night.Host.RunUntil(() => night.Host.CurrentScene == nameof(ScenesList.OrganizeBag), 5));
            // Cleared again, so the morning camera has to be requested by the goNextScene call
            // below and not by a leftover from the bedtime answer.
            PlayerPrefsManager.SetCameraPosStatus(false);
            Missions.Load()[MissionName.OrganizeBag].infoForMission.missionIsDone = true;
            GameManager.Instance.goNextScene.Invoke();
            PlayerPrefsManager.SetCharacterPos(ScenePos.Pos2);
            // Loaded last, because the room reads the stored entry point and camera request when
            // it starts.
            GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        }
        // The scene name alone is not enough, since the night is played in the same room scene and
        // would match at once. The load count settles it: packing gives two loads, OrganizeBag
        // then NirvakRoom, and not packing gives one.
        Assert.True(night.Host.RunUntil(() => night.Host.CurrentScene == nameof(ScenesList.NirvakRoom) && loads.Count >= (packed ? 2 : 1), 5));
        night.Host.Step(2);

        // Looked up only after the reload, because the night scene's objects are gone by then.
        var camera = night.Find("Main Camera").GetComponent<CameraController>();
        var window = night.Find("CameraPoints/WindowView").transform.position.X;
        var bedView = night.Find("CameraPoints/BedView").transform.position.X;
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(window, camera.transform.position.X, 1);
        // Stays inside the 3 second hold, so the camera must still be at the window; a longer wait
        // here would run into the glide.
        night.Host.Wait(2.5);
        Assert.Equal(window, camera.transform.position.X, 1);
        // The return to InGame marks the end of the glide, so the camera's resting place is
        // measured only after it.
        Assert.True(night.Host.RunUntil(() => GameStatusData.Instance.StatusOfGame == GameStatus.InGame, 20));
        Assert.True(MathF.Abs(camera.transform.position.X - bedView) < 1.2f);

        // Day again: no night set, no lamp light, the bed and lamp spent; the ball is put away.
        Assert.False(Shown(night, "NightSet"));
        Assert.False(Shown(night, "Zones/BedsideLamp/Glow"));
        Assert.False(night.Zone("Bed").actionBox.activeSelf);
        Assert.False(night.Zone("BedsideLamp").actionBox.activeSelf);
        Assert.False(Shown(night, "Furniture/Ball"));
        Assert.False(Shown(night, "Furniture/BallShadow"));
        var bed = night.Zone("Bed").LoadPoint.position;
        Assert.Equal(bed.X, night.Boy.transform.position.X, 2);
        // Expected after both answers: he wears the trip backpack even if he chose not to pack.
        Assert.True(night.Boy.transform.Find("BackHolder/TripBackpack/Tool").gameObject.activeSelf);
        Assert.False(night.Boy.transform.Find("BackHolder/SchoolBag/Tool").gameObject.activeSelf);
        Assert.False(night.Boy.transform.Find("ToolHolder/Tool").gameObject.activeSelf);
        Assert.Empty(night.BagPictures());
        // The day is his: the room door opens.
        Assert.False(night.Part<Entrance>("RoomDoor").isIconTouched);
    }

    public static TheoryData<MissionName, string[]> ItemMissions => new()
    {
        { MissionName.GetDepotKey, new[] { "depot_key" } },
        { MissionName.CollectTravelItems, TripIcons },
        { MissionName.GetConsentLetter, new[] { "consent_letter" } },
    };

    [Theory]
    [MemberData(nameof(ItemMissions))]
    public void The_bag_shows_each_item_with_its_own_icon(MissionName mission, string[] icons)
    {
        using var room = new Game.Tests.ActionZone.RoomZones(ScenePos.Pos1, MissionName.WakeUp, MissionName.ChangeClothes, MissionName.GoToFamily, MissionName.FindBag);
        // The items arrive through the event manager's mission call and are not put into the bag
        // by hand, so the path from mission to icon is tested too.
        GameManager.Instance.eventManager.SetMissionStatus(true, (int)mission, 0);
        room.Host.Step(2);
        // Only enabled slots are compared, so one icon too many fails the test just as a missing
        // or misplaced one does.
        Assert.Equal(icons, room.Bag.itemImages.Where(s => s.enabled).Select(s => s.sprite?.name).ToArray());
        // Each icon gets a slot of its own shape, square as drawn.
        foreach (var slot in room.Bag.itemImages.Where(s => s.enabled))
            Assert.Equal(slot.rectTransform.sizeDelta.X, slot.rectTransform.sizeDelta.Y, 1);
    }

    /// <summary>Taps an answer button where it shows, once the popup has opened.</summary>
    private static void TapAnswer(StoryScene room, Engine.UI.Button button)
    {
        room.Host.Wait(0.5);
        // Has no value when the button is not on screen; the assertion then names the button
        // before the value is used.
        var centre = Engine.Hosting.HeadlessHost.UiElementCentre(button.gameObject);
        Assert.True(centre.HasValue, button.gameObject.name + " is not on screen");
        room.Host.Tap(centre.Value);
    }
}
