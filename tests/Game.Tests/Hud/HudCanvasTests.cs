/*
 * Checks which HUD canvases are visible for each game status, and when the switch happens. The
 * tests boot through HudWorld, raise a status on the shared GameStatusData channel and compare
 * what is active in the hierarchy. Mission flags matter as well, because the bag and tablet
 * buttons stay hidden in play until their missions are done.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.Hud;

public sealed class HudCanvasTests : IDisposable
{
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The table test checks these paths and no others, so a canvas missing here can be shown
    /// wrongly without failing it.
    /// </summary>
    private static readonly string[] Canvases =
    {
        "MainMenu/Canvas", "InGame/PauseSwitch/Canvas", "InGame/TabletSwitch/Canvas", "InGame/BagSwitch/Canvas",
        "GrayBackdrop/Canvas", "PauseMenu/Canvas", "WinMenu/Canvas", "LoseMenu/Canvas", "OptionPopup/Canvas",
    };

    [Theory]
    [InlineData(GameStatus.MainMenu, "MainMenu/Canvas")]
    [InlineData(GameStatus.InGame, "InGame/PauseSwitch/Canvas InGame/TabletSwitch/Canvas InGame/BagSwitch/Canvas")]
    [InlineData(GameStatus.MiniGame, "InGame/PauseSwitch/Canvas")]
    [InlineData(GameStatus.NestedMiniGame, "InGame/PauseSwitch/Canvas")]
    [InlineData(GameStatus.PausePopup, "GrayBackdrop/Canvas PauseMenu/Canvas")]
    [InlineData(GameStatus.WinPopup, "WinMenu/Canvas")]
    [InlineData(GameStatus.LoosPopup, "LoseMenu/Canvas")]
    [InlineData(GameStatus.TabletPopup, "")]
    [InlineData(GameStatus.OptionPopupMode, "OptionPopup/Canvas")]
    [InlineData(GameStatus.InCutScene, "")]
    public void Each_status_shows_exactly_its_canvases(GameStatus status, string shown)
    {
        _w.Boot();
        // Without these two missions the InGame row would lack its tablet and bag buttons.
        _w.Done(MissionName.GoToFamily, MissionName.FindBag);
        // Passing through play first means that each status must also hide what play had shown.
        _w.Raise(GameStatus.InGame);
        _w.Raise(status);

        // Paths are separated by spaces, so the MiniGame row gives a set of one, and an empty
        // string gives an empty set: all nine canvases must be hidden.
        var expected = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var c in Canvases)
            Assert.True(expected.Contains(c) == _w.Shown(c), $"{c} for {status}");
    }

    [Fact]
    public void In_play_the_bag_and_tablet_buttons_wait_for_their_missions_also_after_a_restart()
    {
        _w.Boot();
        _w.Raise(GameStatus.InGame);
        Assert.True(_w.Shown("InGame/PauseSwitch/Canvas"));
        Assert.False(_w.Shown("InGame/TabletSwitch/Canvas"));
        Assert.False(_w.Shown("InGame/BagSwitch/Canvas"));
        Assert.False(_w.Hud.inventoryBag.activeSelf);

        // A resumed game has the bag mission done without the bag ever being picked up in this run.
        _w.Done(MissionName.FindBag);
        _w.Raise(GameStatus.InGame);
        Assert.True(_w.Shown("InGame/BagSwitch/Canvas"));
        Assert.True(_w.Hud.inventoryBag.activeSelf);
        Assert.False(_w.Hud.bagIsOn);
    }

    [Fact]
    public void A_delayed_status_switches_the_canvases_only_after_its_delay_and_the_last_applied_decides()
    {
        _w.Boot();
        // Raise sends its status with no delay, so its steps are done by hand here to queue a
        // second status 2 seconds later.
        _w.Status.CurrentGameStatus = GameStatus.MiniGame;
        CoreScript.Hud.ChangeSceneData.Load().lastMenuStatus.Invoke(true);
        _w.Status.responseGameStatus.Invoke(GameStatus.MiniGame, 0f);
        _w.Status.responseGameStatus.Invoke(GameStatus.WinPopup, 2f);
        // At 1.9 seconds play must still be showing, and at 2.1 the win menu must have replaced
        // it.
        _w.Host.Wait(1.9);
        Assert.False(_w.Shown("WinMenu/Canvas"));
        Assert.True(_w.Shown("InGame/PauseSwitch/Canvas"));
        _w.Host.Wait(0.2);
        Assert.True(_w.Shown("WinMenu/Canvas"));
        Assert.False(_w.Shown("InGame/PauseSwitch/Canvas"));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_popup_over_the_main_menu_keeps_the_menu_under_it()
    {
        _w.Boot();
        _w.Tap("MainMenu/Canvas/Settings");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.SettingPopup, _w.Status.StatusOfGame);
        Assert.True(_w.Shown("MainMenu/Canvas"));
    }

    [Fact]
    public void The_very_first_start_opens_the_first_run_popup_instead_of_the_main_menu()
    {
        // Booted through the host directly, because HudWorld.Boot first marks the first-run
        // information as given and the popup would not come up.
        Assert.True(_w.Host.Boot(nameof(ScenesList.MainMenu)));
        _w.Host.Step(2);
        Assert.Equal(GameStatus.FirstPopup, _w.Status.StatusOfGame);
        Assert.False(_w.Shown("MainMenu/Canvas"));
        _w.Host.Wait(1);
        Assert.Equal(0f, _w.Hud.fadeScreen.alpha);
    }
}
