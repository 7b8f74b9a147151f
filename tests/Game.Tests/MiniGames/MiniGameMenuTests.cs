/*
 * Opens the real mini-game menu scene and checks its cards, arrows, dots and back button by
 * tapping them. OpenMenu stores the wanted unlocks, loads the scene through the scene controller,
 * waits for it to settle and only then starts recording scene loads. Tests can therefore assert
 * that a tap loaded nothing, or exactly one scene. Whether a card opens depends on its saved
 * mission status, and a game opened this way runs in menu mode, a saved flag that the back button
 * clears.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Tests.Hud;
using MiniGames.Frame.Script;

namespace Game.Tests.MiniGames;

/// <summary>The mini-game menu scene of the real content, entered from the main menu.</summary>
public sealed class MiniGameMenuTests : IDisposable
{
    /// <summary>
    /// Path prefix of the cards, shared by UI taps and component lookups; a card's object name is
    /// appended to it.
    /// </summary>
    private const string Cards = "MiniGameMenu/Canvas/Row/Content/";
    private readonly HudWorld _w = new();
    private int _loads;
    private readonly List<string> _loaded = new();

    public void Dispose() => _w.Dispose();

    private MiniGameMenu OpenMenu(params MissionName[] unlocked)
    {
        _w.Boot();
        // Saved before the scene loads, so that the cards find their unlocked state when they come
        // up.
        foreach (var m in unlocked) PlayerPrefsManager.SetMiniGameStatus(m, true);
        _w.Manager.sceneController.LoadNextScene((int)ScenesList.MiniGameMenu, 0f);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.MiniGameMenu), 5));
        _w.Host.Wait(1.5);
        // Subscribed after the menu has loaded, so its own load is not counted and both records
        // start out empty.
        _w.Runtime.Scenes.sceneLoaded += s => { _loads++; _loaded.Add(s.name); };
        return _w.Host.FindComponent<MiniGameMenu>("MiniGameMenu");
    }

    private MiniGameContent Card(string name) => _w.Host.FindComponent<MiniGameContent>(Cards + name);

    /// <summary>
    /// A silent mono clip of 4800 samples at 48000 per second, which is 0.1 seconds. Only its
    /// identity and whether it plays matter.
    /// </summary>
    private static AudioData Tone(string name) => new() { audioClip = new AudioClip(name, new float[4800], 1, 48000) };

    [Fact]
    public void Every_card_opens_its_own_scene_and_starts_locked_with_its_padlock_shown()
    {
        var menu = OpenMenu();
        Assert.Equal(7, menu.miniGameContents.Length);
        foreach (var card in menu.miniGameContents)
        {
            Assert.True(card.isLocked);
            Assert.True(card.lockIcon.activeSelf);
            // Looking the card up by its scene must give back the same card, which would fail if
            // two cards shared a scene.
            Assert.Same(card, menu.CardOf((int)card.miniGameScene));
        }
        Assert.Equal(GameStatus.MiniGameMenu, _w.Status.StatusOfGame);
    }

    [Fact]
    public void A_locked_card_shakes_its_padlock_and_plays_its_sound_and_loads_nothing()
    {
        var menu = OpenMenu();
        var card = Card("BicycleMatch");
        // The padlock and the button get different clips, so the check on fxSource can tell the
        // lock sound from an ordinary click.
        card.lockAudioData = Tone("lock");
        menu.buttonFx = Tone("click");

        _w.Host.TapUI(Cards + "BicycleMatch");
        _w.Host.Step();
        Assert.True(card.lockAnimator.IsInState("Shake"));
        Assert.Same(card.lockAudioData.audioClip, SoundManagerData.Instance.fxSource.clip);

        // Well past the half second after which an unlocked card loads, so a load that was merely
        // delayed would show up too.
        _w.Host.Wait(4);
        Assert.Equal(0, _loads);
        Assert.Equal(nameof(ScenesList.MiniGameMenu), _w.Host.CurrentScene);
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
    }

    [Fact]
    public void An_unlocked_card_loads_its_scene_half_a_second_later_in_menu_mode_with_the_camera_requests_cleared()
    {
        OpenMenu(MissionName.WinBicycleMatch);
        var card = Card("BicycleMatch");
        Assert.False(card.isLocked);
        Assert.False(card.lockIcon.activeSelf);
        // Switched on beforehand so that the later false proves the tap cleared it.
        PlayerPrefsManager.SetZoomStatus(true);

        _w.Host.TapUI(Cards + "BicycleMatch");
        // At 0.45 seconds nothing may have happened yet, neither fade nor menu mode. The further
        // 0.1 crosses the half-second delay, and both flags must have changed.
        _w.Host.Wait(0.45);
        Assert.Equal(0f, _w.Hud.fadeScreen.alpha);
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        _w.Host.Wait(0.1);
        Assert.True(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.False(PlayerPrefsManager.GetZoomStatus());

        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.BicycleMatch), 5));
    }

    [Fact]
    public void A_double_tap_on_an_unlocked_card_loads_its_scene_once()
    {
        OpenMenu(MissionName.WinBicycleMatch);
        _w.Host.TapUI(Cards + "BicycleMatch");
        _w.Host.TapUI(Cards + "BicycleMatch");
        // The third tap comes 0.3 seconds in, while the first tap's load is still pending, so it
        // tests the waiting period as well as the immediate double tap.
        _w.Host.Wait(0.3);
        _w.Host.TapUI(Cards + "BicycleMatch");
        _w.Host.Wait(6);
        // Comparing the whole list catches a second load of the same scene, which checking the
        // current scene would miss.
        Assert.Equal(new[] { nameof(ScenesList.BicycleMatch) }, _loaded);
    }

    [Fact]
    public void A_locked_card_beside_the_centred_unlocked_one_opens_nothing_and_an_unlocked_neighbour_opens()
    {
        OpenMenu(MissionName.WinBicycleMatch);
        // The second card peeks in beside the centred first one.
        _w.Host.TapUI(Cards + "Depot");
        _w.Host.Wait(3);
        Assert.Equal(0, _loads);

        PlayerPrefsManager.SetMiniGameStatus(MissionName.CollectTravelItems, true);
        // The card is already on screen, so after the status is saved it is told to unlock
        // directly instead of the scene being reloaded.
        Card("Depot").UnlockMiniGame();
        _w.Host.TapUI(Cards + "Depot");
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.Depot), 5));
    }

    [Fact]
    public void Arrows_and_dots_stay_hidden_until_the_race_is_unlocked_and_then_follow_the_centred_card()
    {
        var menu = OpenMenu();
        var previous = menu.leftButton.gameObject;
        var next = menu.rightButton.gameObject;
        var dots = _w.Host.Find("MiniGameMenu/Canvas/Dots");
        Assert.False(previous.activeSelf || next.activeSelf || dots.activeSelf);

        PlayerPrefsManager.SetMiniGameStatus(MissionName.WinBicycleMatch, true);
        // The menu needs only one frame to notice the saved unlock; no card is told about it here.
        // The first card is centred, so there is still no previous arrow.
        _w.Host.Step();
        Assert.False(previous.activeSelf);
        Assert.True(next.activeSelf && dots.activeSelf);

        menu.buttonFx = Tone("click");
        var fx = SoundManagerData.Instance.fxSource;
        // Six steps lead from card 0 to card 6, the last of the seven.
        for (int i = 0; i < 6; i++)
        {
            // Silences the previous click, so isPlaying can only come from this tap.
            fx.Stop();
            _w.Host.TapUI("MiniGameMenu/Canvas/Next");
            Assert.True(fx.isPlaying);
            _w.Host.Wait(0.3);
        }
        Assert.Equal(6, menu.IndexNow);
        fx.Stop();
        // Called directly, past the last card: the index must stay at 6 while the click still
        // sounds.
        menu.RightButton();
        Assert.True(fx.isPlaying, "the arrow clicks at the end of the row too");
        Assert.Equal(6, menu.IndexNow);
        // The row slides towards its card, so its position is compared, to two decimals, only once
        // move has gone false.
        Assert.True(_w.Host.RunUntil(() => !menu.move, 3));
        Assert.Equal(menu.CalculateX(6), menu.content.anchoredPosition.X, 2);
        Assert.False(next.activeSelf);
        Assert.True(previous.activeSelf);
    }

    [Fact]
    public void The_back_button_returns_to_the_main_menu_and_ends_menu_mode()
    {
        OpenMenu(MissionName.WinBicycleMatch);
        // Set by hand, since no card was opened here; otherwise the final false would prove
        // nothing.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        _w.Host.TapUI("MiniGameMenu/Canvas/Back");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.MainMenu), 5));
        Assert.True(_w.Shown("MainMenu/Canvas"));
    }
}
