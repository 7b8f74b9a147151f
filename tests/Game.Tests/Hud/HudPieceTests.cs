/*
 * Tests small HUD parts one by one: the rounding of sensor values, the sliding page row with its
 * arrows, and the sound button of the pause menu. The page row is built by hand in Scroller on top
 * of a booted game, while the sound button is the one in the real HUD.
 */
using System.Numerics;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public sealed class HudPieceTests : IDisposable
{
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Worked through: 0.25 / 0.5 = 0.5 goes to 0, 0.75 / 0.5 = 1.5 goes to 2 and gives 1, 0.12 /
    /// 0.05 = 2.4 goes to 2 and gives 0.1, and -0.33 / 0.05 = -6.6 goes to -7 and gives -0.35.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(0.12f, 0.05f, 0.1f)]
    [InlineData(-0.33f, 0.05f, -0.35f)]
    public void SnapTo_takes_the_nearest_multiple_and_an_exact_half_goes_to_the_even_one(float a, float snap, float expected)
        => Assert.Equal(expected, SensorIntract.SnapTo(a, snap), 5);

    /// <summary>
    /// Builds three pages 1000 apart, so the row rests at 0, -1000 or -2000. Callers must step the
    /// host afterwards before the arrows are in their starting state.
    /// </summary>
    private ContentIntraction Scroller(bool hide)
    {
        var root = new GameObject("Season");
        root.AddComponent<RectTransform>();
        var content = new GameObject("Row");
        content.AddComponent<RectTransform>();
        var s = root.AddComponent<ContentIntraction>();
        s.content = content.GetComponent<RectTransform>();
        s.contentList = new[] { new GameObject("P0"), new GameObject("P1"), new GameObject("P2") };
        s.distanceX = 1000;
        s.leftButton = new GameObject("Left").AddComponent<Button>();
        s.rightButton = new GameObject("Right").AddComponent<Button>();
        s.hideButtons = hide;
        s.missionNameToHide = MissionName.WinBicycleMatch;
        return s;
    }

    [Fact]
    public void The_page_row_glides_to_its_page_without_passing_it_even_over_a_long_frame()
    {
        _w.Boot();
        var s = Scroller(false);
        _w.Host.Step(2);
        Assert.False(s.leftButton.gameObject.activeSelf);
        s.RightButton();
        s.RightButton();
        // Two presses already reach the last page; this third one must be ignored, or the row
        // would head for -3000.
        s.RightButton();
        _w.Host.FrameSeconds = 0.5;
        for (int i = 0; i < 40; i++)
        {
            _w.Host.Step();
            // Checked on each half-second frame, so even a brief overshoot that is corrected later
            // fails.
            Assert.InRange(s.content.anchoredPosition.X, -2000.01f, 0.01f);
        }
        Assert.Equal(new Vector2(-2000, 0), s.content.anchoredPosition);
        Assert.True(s.leftButton.gameObject.activeSelf);
        Assert.False(s.rightButton.gameObject.activeSelf);
    }

    [Fact]
    public void Hidden_arrows_appear_on_the_frame_after_the_gating_mini_game_is_unlocked()
    {
        _w.Boot();
        var s = Scroller(true);
        _w.Host.Step(2);
        Assert.False(s.rightButton.gameObject.activeSelf);
        PlayerPrefsManager.SetMiniGameStatus(MissionName.WinBicycleMatch, true);
        // A single frame has to be enough, so the row must look at the unlock while running and
        // not just when it starts.
        _w.Host.Step();
        Assert.True(s.rightButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_pause_menu_sound_button_turns_the_sound_off_and_on_and_shows_its_cross()
    {
        _w.Boot();
        _w.Raise(GameStatus.PausePopup);
        var off = _w.Find("PauseMenu/Canvas/Panel/Sound/Off");
        _w.Tap("PauseMenu/Canvas/Panel/Sound");
        // The stored value is 0 for off and 1 for on; a fresh run starts with sound on, so the
        // first tap turns it off.
        Assert.Equal(0, PlayerPrefsManager.GetSoundStatus());
        Assert.True(off.activeSelf);
        Assert.True(CoreScript.Sound.SoundManagerData.Instance.GameMute);
        _w.Tap("PauseMenu/Canvas/Panel/Sound");
        Assert.Equal(1, PlayerPrefsManager.GetSoundStatus());
        Assert.False(off.activeSelf);
    }
}
