/*
 * Runs a TinyMiniGame inside a booted game and checks what the shared mini-game steps do to the
 * saved preferences, the game status, the missions and the popups. Play boots the world, stores
 * the menu-mode flag and only then adds the game component, whose Start reads that flag. The tests
 * then win, lose or pause the game, tap the menus that open, and look at the scene the host ends
 * up in. xUnit builds a new instance per test, so neither the world nor the list of raised
 * statuses carries over.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Game.Tests.Hud;

namespace Game.Tests.MiniGames;

/// <summary>The contract's steps on a tiny mini-game placed in a running game.</summary>
public sealed class MiniGameContractTests : IDisposable
{
    private readonly HudWorld _w = new();
    /// <summary>
    /// Filled by the listener that Play adds after Boot, so statuses raised while booting are
    /// missing and index 0 is the first one the mini-game causes.
    /// </summary>
    private readonly List<GameStatus> _raised = new();

    public void Dispose() => _w.Dispose();

    private TinyMiniGame Play(bool fromMenu, bool nested = false)
    {
        _w.Boot();
        // Has to come before AddComponent: Start passes the menu scene record only when the game
        // was entered from the menu, and null otherwise.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(fromMenu);
        _w.Status.responseGameStatus.AddListener((s, _) => _raised.Add(s));
        var game = new GameObject("TinyMiniGame").AddComponent<TinyMiniGame>();
        // Start hands this flag to the contract, so it is set before the host steps any frame.
        game.nested = nested;
        _w.Host.Step(2);
        return game;
    }

    [Theory]
    [InlineData(false, false, ScenesList.NirvakOutDoorHouse, GameStatus.MiniGame)]
    [InlineData(true, false, ScenesList.MiniGameMenu, GameStatus.MiniGame)]
    [InlineData(false, true, ScenesList.NirvakOutDoorHouse, GameStatus.NestedMiniGame)]
    public void Start_raises_the_record_status_sets_the_kind_of_play_writes_the_record_and_announces_the_next_scene(
        bool fromMenu, bool nested, ScenesList announced, GameStatus kind)
    {
        var game = Play(fromMenu, nested);
        // The record's own status is raised first even in the nested case; there the current
        // status still ends as NestedMiniGame.
        Assert.Equal(GameStatus.MiniGame, _raised[0]);
        Assert.Equal(kind, _w.Status.CurrentGameStatus);
        Assert.Equal(ScenesList.Depot, PlayerPrefsManager.GetCurrentScene());
        // The saved next scene stays the story's one in menu mode too. Only the announced scene,
        // checked below, switches to MiniGameMenu.
        Assert.Equal(ScenesList.NirvakOutDoorHouse, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ScenePos.Pos5, PlayerPrefsManager.GetCharacterPos());
        Assert.Equal((int)announced, game.announced);
        Assert.Equal((int)announced, EngineObject.FindObjectOfType<HudButtonsController>().sceneIndex);
    }

    [Fact]
    public void A_win_with_the_win_menu_shows_it_after_the_delay_and_Continue_hands_over_the_mission_and_items()
    {
        var game = Play(fromMenu: false);
        game.WinWithMenu();
        // WinWithMenu passes a delay of 1 second: at 0.5 the menu must still be hidden, and at 1.2
        // in total it must be open with time stopped.
        _w.Host.Wait(0.5);
        Assert.False(_w.Shown("WinMenu/Canvas"));
        _w.Host.Wait(0.7);
        Assert.True(_w.Shown("WinMenu/Canvas"));
        Assert.Equal(0f, Time.timeScale);
        // Winning alone does not complete the mission on this path; the tap on Continue does that
        // and hands over the items.
        Assert.False(_w.Missions[MissionName.CollectTravelItems].infoForMission.missionIsDone);

        _w.Tap("WinMenu/Canvas/Panel/Continue");
        Assert.True(_w.Missions[MissionName.CollectTravelItems].infoForMission.missionIsDone);
        Assert.Contains(NameItem.Torch, EventManager.ItemName);
        Assert.Contains(NameItem.Rope, EventManager.ItemName);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakOutDoorHouse), 5));
    }

    [Fact]
    public void A_story_win_without_the_win_menu_completes_the_mission_now_unlocks_the_card_and_loads_the_next_scene()
    {
        var game = Play(fromMenu: false);
        game.WinInStory();
        // Checked without stepping a frame, so the mission and the card must be done inside the
        // WinInStory call itself.
        Assert.True(_w.Missions[MissionName.CollectTravelItems].infoForMission.missionIsDone);
        Assert.True(PlayerPrefsManager.GetMiniGameStatus(MissionName.CollectTravelItems));
        // The record's delayTime is 1 second, so at 0.9 the fade towards the next scene must not
        // have begun.
        _w.Host.Wait(0.9);
        Assert.Equal(0f, _w.Hud.fadeScreen.alpha);
        Assert.DoesNotContain(GameStatus.WinPopup, _raised);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakOutDoorHouse), 5));
    }

    [Fact]
    public void Played_from_the_menu_a_game_unlocks_no_card()
    {
        var game = Play(fromMenu: true);
        // The same call unlocks the card in the story test; only the menu-mode flag differs here.
        game.WinInStory();
        Assert.False(PlayerPrefsManager.GetMiniGameStatus(MissionName.CollectTravelItems));
    }

    [Fact]
    public void A_loss_opens_the_lose_menu_and_Home_from_a_menu_mode_game_ends_menu_mode()
    {
        var game = Play(fromMenu: true);
        game.Lose();
        _w.Host.Step(2);
        Assert.True(_w.Shown("LoseMenu/Canvas"));
        Assert.Equal(0f, Time.timeScale);

        _w.Tap("LoseMenu/Canvas/Panel/Home");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
    }

    [Fact]
    public void Reset_keeps_menu_mode_and_the_pause_reaches_the_game_until_it_is_gone()
    {
        var game = Play(fromMenu: true);
        _w.Raise(GameStatus.PausePopup, GameStatus.MiniGame);
        _w.Tap("PauseMenu/Canvas/Panel/Continue");
        _w.Host.Wait(0.5);
        // The popup gives true and Continue gives false, each heard exactly once and in that
        // order.
        Assert.Equal(new[] { true, false }, game.pauses);

        // Raises the status directly instead of calling Lose, because only the menu's Reset button
        // matters here.
        _w.Raise(GameStatus.LoosPopup, GameStatus.MiniGame);
        _w.Tap("LoseMenu/Canvas/Panel/Reset");
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.Depot), 5));
        Assert.True(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        // Uses the engine's own equality, which treats a destroyed object as null. The C# object
        // still exists, so its pauses list can be read below.
        Assert.True(game == null);
        int heard = game.pauses.Count;
        _w.Raise(GameStatus.PausePopup, GameStatus.MiniGame);
        // An unchanged count shows that the pause listener went away together with the game that
        // registered it.
        Assert.Equal(heard, game.pauses.Count);
    }
}
