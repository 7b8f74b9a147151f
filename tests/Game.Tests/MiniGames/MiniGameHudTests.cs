/*
 * Instantiates the timed HUD prefab in a booted game and lets its countdown run to see when stars,
 * sand, sparkles and the lose menu react. Hud builds the world and the controller, and RunTo then
 * advances the host until the timer has dropped to a chosen value. Thresholds are tested from both
 * sides, just before and just after. Other tests cover right and wrong answers, the check and hint
 * buttons, and the static Instance after the HUD is replaced.
 */
using CoreScript.Managers;
using Engine;
using Engine.Particles;
using Game.Tests.Hud;
using MiniGames.Frame.Script;

namespace Game.Tests.MiniGames;

/// <summary>The timed-check HUD prefab in a running game.</summary>
public sealed class MiniGameHudTests : IDisposable
{
    private readonly HudWorld _w = new();
    private readonly List<GameStatus> _raised = new();

    public void Dispose() => _w.Dispose();

    private MiniGameHudController Hud()
    {
        _w.Boot();
        var template = _w.Runtime.Content.Load<Prefab>("prefabs/MiniGames/TimedHud").root;
        var hud = EngineObject.Instantiate(template).GetComponent<MiniGameHudController>();
        // Added after Instantiate, so the list holds only statuses raised from here on.
        _w.Status.responseGameStatus.AddListener((s, _) => _raised.Add(s));
        _w.Host.Step();
        return hud;
    }

    /// <summary>
    /// The timer counts down, so this stops on the first frame at or below secondsLeft and may land
    /// slightly under it. The limit of 70 makes a stalled clock fail the assertion instead of
    /// hanging.
    /// </summary>
    private void RunTo(MiniGameHudController hud, float secondsLeft) => Assert.True(_w.Host.RunUntil(() => hud.timer <= secondsLeft, 70));

    [Fact]
    public void Stars_fade_at_40_20_and_half_a_second_left_each_with_one_sparkle_and_the_lose_menu_comes_at_zero()
    {
        var hud = Hud();
        Assert.Same(hud, MiniGameHudController.Instance);
        Assert.Equal(GameStatus.MiniGame, _w.Status.StatusOfGame);
        var heapStart = hud.sand.sizeDelta.Y;

        // 40.05 and 39.95 lie on either side of the 40-second threshold: three stars are left at
        // the first, and star 0 is lost at the second.
        RunTo(hud, 40.05f);
        Assert.Equal(3, hud.StarsLeft);
        RunTo(hud, 39.95f);
        Assert.True(hud.stars[0].isStarLost);
        Assert.True(hud.stars[0].animator.IsInState(MiniGameHudLostStar.FadeState));
        // The sparkle trails the fade: no particle when the star starts to fade, one after 0.45
        // seconds.
        Assert.Equal(0, hud.stars[0].starParticle.particleCount);
        _w.Host.Wait(0.45);
        Assert.Equal(1, hud.stars[0].starParticle.particleCount);
        Assert.False(hud.stars[1].isStarLost);

        RunTo(hud, 19.95f);
        Assert.Equal(1, hud.StarsLeft);
        Assert.True(hud.sand.sizeDelta.Y > heapStart);
        // The last star goes at half a second left. The waits below leave about 0.35 seconds (no
        // sparkle yet), then about 0.05 (one sparkle, not yet lost).
        RunTo(hud, 0.45f);
        Assert.Equal(0, hud.StarsLeft);
        _w.Host.Wait(0.1);
        Assert.Equal(0, hud.stars[2].starParticle.particleCount);
        _w.Host.Wait(0.3);
        Assert.Equal(1, hud.stars[2].starParticle.particleCount);
        Assert.DoesNotContain(GameStatus.LoosPopup, _raised);

        _w.Host.Wait(0.2);
        // Filtering first and comparing with a one-element array proves that the popup was raised
        // exactly once, whatever other statuses came in between.
        Assert.Equal(new[] { GameStatus.LoosPopup }, _raised.FindAll(s => s == GameStatus.LoosPopup));
        Assert.True(hud.checkNow);
        Assert.False(hud.sandParticle.isEmitting);
        Assert.True(_w.Shown("LoseMenu/Canvas"));
        Assert.False(hud.GameIsLose(), "a decided round is not lost a second time");
    }

    [Fact]
    public void A_right_answer_stops_the_clock_the_sand_and_every_later_loss()
    {
        var hud = Hud();
        RunTo(hud, 30f);
        // A wrong answer returns false and leaves the clock running, which the lower timer after
        // half a second confirms.
        Assert.False(hud.CheckGame(2));
        _w.Host.Wait(0.5);
        Assert.True(hud.timer < 30f);

        Assert.True(hud.CheckGame(1));
        float left = hud.timer;
        var heap = hud.sand.sizeDelta.Y;
        // Longer than the time left, which is under 30 seconds, so a clock that still ran would
        // have reached zero and raised the lose popup.
        _w.Host.Wait(40);
        Assert.Equal(left, hud.timer);
        Assert.Equal(heap, hud.sand.sizeDelta.Y);
        // The star at 40 seconds was already gone and the one at 20 was never reached, so two
        // remain.
        Assert.Equal(2, hud.StarsLeft);
        Assert.DoesNotContain(GameStatus.LoosPopup, _raised);
        Assert.False(hud.GameIsLose());
    }

    [Fact]
    public void The_check_button_asks_the_game_and_hints_cost_a_star_only_while_enabled_and_left()
    {
        var hud = Hud();
        int checks = 0, hints = 0;
        hud.checkEvent += () => checks++;
        hud.hint += () => hints++;

        _w.Host.TapUI("TimedHud/Check");
        Assert.Equal(1, checks);

        _w.Host.TapUI("TimedHud/Hint");
        // With hints not yet enabled, the tap neither raises the event nor costs a star.
        Assert.Equal((0, 3), (hints, hud.StarsLeft));

        hud.bottomIsEnable = true;
        hud.starCount = 2;
        // Three taps against starCount 2: the first two each raise the event and take a star (3 to
        // 2 to 1), and the third finds starCount at 0 and does nothing.
        for (int i = 0; i < 3; i++) _w.Host.TapUI("TimedHud/Hint");
        Assert.Equal((2, 1, 0), (hints, hud.StarsLeft, hud.starCount));
        Assert.True(hud.stars[0].isStarLost && hud.stars[1].isStarLost && !hud.stars[2].isStarLost);
    }

    [Fact]
    public void After_a_reload_the_instance_is_the_new_scene_s_HUD()
    {
        var first = Hud();
        Assert.Same(first, MiniGameHudController.Instance);
        EngineObject.Destroy(first.gameObject);
        _w.Host.Step();
        // Compared with == because a destroyed engine object equals null without having to be a
        // null reference, which Assert.Null would demand.
        Assert.True(MiniGameHudController.Instance == null);
        var template = _w.Runtime.Content.Load<Prefab>("prefabs/MiniGames/TimedHud").root;
        var second = EngineObject.Instantiate(template).GetComponent<MiniGameHudController>();
        // No frame is stepped in between, so the new HUD must have registered itself during
        // Instantiate.
        Assert.Same(second, MiniGameHudController.Instance);
    }
}
