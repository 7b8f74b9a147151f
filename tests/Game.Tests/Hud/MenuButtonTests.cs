/*
 * Presses the real buttons of the pause, win and lose menus and of the bag, and checks the status,
 * time scale, scene and saved progress that follow. CurrentGameStatus holds the kind of play under
 * a popup and decides where Continue and Home lead, so tests set it before tapping. Popups freeze
 * game time, yet the host's waits still advance the press animations, which run on real time.
 * Scene changes take several frames and are awaited with RunUntil.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Animation;

namespace Game.Tests.Hud;

public sealed class MenuButtonTests : IDisposable
{
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Enters the given play and then pauses it. The pause is sent by hand because Raise would also
    /// invoke lastMenuStatus again, and CurrentGameStatus must be the play that Continue is to
    /// return to.
    /// </summary>
    private void Pause(GameStatus play)
    {
        _w.Raise(play, play);
        _w.Status.CurrentGameStatus = play;
        _w.Status.responseGameStatus.Invoke(GameStatus.PausePopup, 0f);
        _w.Host.Step(2);
    }

    [Theory]
    [InlineData(GameStatus.InGame)]
    [InlineData(GameStatus.MiniGame)]
    [InlineData(GameStatus.NestedMiniGame)]
    public void The_pause_menu_freezes_time_and_Continue_returns_to_the_paused_play_after_its_press_animation(GameStatus play)
    {
        _w.Boot();
        Pause(play);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_w.Shown("PauseMenu/Canvas"));
        // Comparing game time with this value after the tap shows that the animation moved while
        // the game clock did not.
        double frozenAt = Time.timeAsDouble;

        _w.Tap("PauseMenu/Canvas/Panel/Continue");
        // The press animation runs on real time while game time stands still.
        Assert.Equal(GameStatus.PausePopup, _w.Status.StatusOfGame);
        var animator = _w.Find("PauseMenu/Canvas/Panel/Continue").GetComponent<Animator>();
        Assert.True(animator.IsInState(ButtonAnimationControl.PressState));
        Assert.Equal(frozenAt, Time.timeAsDouble, 6);

        _w.Host.Wait(0.4);
        Assert.Equal(play, _w.Status.StatusOfGame);
        // The status is back first; two more frames pass before the time scale and the hidden menu
        // are checked.
        _w.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_w.Shown("PauseMenu/Canvas"));
    }

    [Fact]
    public void A_press_state_left_again_later_raises_nothing()
    {
        _w.Boot();
        Pause(GameStatus.InGame);
        _w.Tap("PauseMenu/Canvas/Panel/Continue");
        _w.Host.Wait(0.4);
        Assert.Equal(GameStatus.InGame, _w.Status.StatusOfGame);

        var raised = new List<GameStatus>();
        // Added after Continue has raised its status, so the list catches later raises only.
        _w.Status.responseGameStatus.AddListener((s, _) => raised.Add(s));
        var animator = _w.Find("PauseMenu/Canvas/Panel/Continue").GetComponent<Animator>();
        // Enters the press state without any button press; leaving it must then stay silent.
        animator.Play(ButtonAnimationControl.PressState, 0f);
        _w.Host.Wait(0.5);
        Assert.Empty(raised);
    }

    [Fact]
    public void Continue_does_nothing_at_all_when_the_paused_status_is_not_a_kind_of_play()
    {
        _w.Boot();
        Pause(GameStatus.InGame);
        // Swapped after pausing, so the popup is open over a status that Continue cannot return
        // to, and both the popup and the frozen time must stay.
        _w.Status.CurrentGameStatus = GameStatus.TabletPopup;
        _w.Tap("PauseMenu/Canvas/Panel/Continue");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.PausePopup, _w.Status.StatusOfGame);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_win_menu_Continue_applies_the_win_record_once_raises_play_and_loads_the_announced_scene()
    {
        _w.Boot();
        var channel = ChangeSceneData.Load();
        // Continue loads whichever scene was announced on this channel, so this has to come before
        // the tap.
        channel.sceneToChange.Invoke((int)ScenesList.NirvakRoom);
        var items = new[] { NameItem.Torch, NameItem.SleepBag, NameItem.Rope, NameItem.Hellmet };
        // This only stores the win; the mission and the items are applied when Continue is
        // pressed.
        channel.SetWinStatus(true, MissionName.CollectTravelItems, items);
        _w.Raise(GameStatus.WinPopup, GameStatus.MiniGame);
        Assert.Equal(0f, Time.timeScale);
        int loads = 0;
        _w.Runtime.Scenes.sceneLoaded += _ => loads++;

        _w.Tap("WinMenu/Canvas/Panel/Continue");
        // The second tap must change nothing: the item list below has to match exactly, without
        // doubles, and one load is allowed.
        _w.Tap("WinMenu/Canvas/Panel/Continue");
        Assert.Equal(GameStatus.InGame, _w.Status.StatusOfGame);
        Assert.True(_w.Missions[MissionName.CollectTravelItems].infoForMission.missionIsDone);
        Assert.Equal(items, EventManager.ItemName);

        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 5));
        // Three more seconds give a wrongly started second load time to be counted.
        _w.Host.Wait(3);
        Assert.Equal(1, loads);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Home_in_a_nested_mini_game_goes_back_to_the_announced_scene_and_keeps_the_list_and_the_bag()
    {
        _w.Boot();
        _w.MissionList.addSelectedMission.Invoke((int)MissionName.GoToStadium);
        ChangeSceneData.Load().sceneToChange.Invoke((int)ScenesList.BusInside);
        // Finishing this mission puts something in the bag, so that there is content which Home
        // could lose.
        _w.Manager.eventManager.SetMissionStatus(true, (int)MissionName.GetConsentLetter, 0);
        Pause(GameStatus.NestedMiniGame);

        _w.Tap("PauseMenu/Canvas/Panel/Home");
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.BusInside), 5));
        // The status becomes MiniGame and not NestedMiniGame, because Home leaves the inner game
        // for the one around it.
        Assert.Equal(GameStatus.MiniGame, _w.Status.StatusOfGame);
        Assert.Single(_w.MissionList.missionInfos);
        Assert.NotEmpty(EventManager.ItemName);
    }

    [Theory]
    [InlineData("PauseMenu", true)]
    [InlineData("WinMenu", true)]
    [InlineData("LoseMenu", false)]
    public void Home_from_a_story_mini_game_goes_to_the_main_menu_and_only_pause_and_win_empty_the_list_and_the_bag(string menu, bool clears)
    {
        _w.Boot();
        _w.MissionList.addSelectedMission.Invoke((int)MissionName.GoToStadium);
        _w.Manager.eventManager.SetMissionStatus(true, (int)MissionName.GetConsentLetter, 0);
        var status = menu switch { "PauseMenu" => GameStatus.PausePopup, "WinMenu" => GameStatus.WinPopup, _ => GameStatus.LoosPopup };
        _w.Raise(GameStatus.MiniGame, GameStatus.MiniGame);
        _w.Raise(status, GameStatus.MiniGame);
        _w.Host.Step();

        _w.Tap(menu + "/Canvas/Panel/Home");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        // The comparison works both ways: for LoseMenu, clears is false, so the list and the bag
        // must still hold something.
        Assert.Equal(clears, _w.MissionList.missionInfos.Count == 0);
        Assert.Equal(clears, EventManager.ItemName.Count == 0);
        // The scene name alone is not enough; the fade must have cleared as well before the menu
        // is checked.
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.MainMenu) && _w.Hud.fadeScreen.alpha == 0f, 6));
        Assert.True(_w.Shown("MainMenu/Canvas"));
    }

    [Fact]
    public void Reset_reloads_the_mini_game_that_wrote_its_record_last()
    {
        _w.Boot();
        // The running scene is still the main menu, so Reset can reach Depot only through this
        // stored value.
        PlayerPrefsManager.SetCurrentScene(ScenesList.Depot);
        _w.Raise(GameStatus.LoosPopup, GameStatus.MiniGame);
        _w.Tap("LoseMenu/Canvas/Panel/Reset");
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.Depot), 5));
        Assert.Equal(GameStatus.MiniGame, _w.Status.StatusOfGame);
    }

    [Fact]
    public void The_bag_button_opens_and_closes_the_bag()
    {
        _w.Boot();
        // The bag button is hidden until this mission is done, and a tap on a hidden button would
        // fail.
        _w.Done(MissionName.FindBag);
        _w.Raise(GameStatus.InGame);
        _w.Tap("InGame/BagSwitch/Canvas/BagButton");
        Assert.True(_w.Hud.bag.BagIsOpen);
        _w.Tap("InGame/BagSwitch/Canvas/BagButton");
        // BagIsOpen changes with the tap itself, while the animator gets half a second to reach
        // its Closed state.
        Assert.False(_w.Hud.bag.BagIsOpen);
        _w.Host.Wait(0.5);
        Assert.True(_w.Hud.bag.bagAnimator.IsInState("Closed"));
    }
}
