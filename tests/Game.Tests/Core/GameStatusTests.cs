/*
 * Checks what follows when a game status is announced: the status is recorded, listeners are
 * called, and the time scale changes once the delay given with the status has passed. Tests send
 * statuses through the shared GameStatusData and then step or wait the headless host, because the
 * time scale is read only after frames have run. The remaining tests cover the difficulty set on a
 * scene change, the single persistent GameManager and the cache of waits. xUnit creates the class
 * anew for each case, so each gets its own GameWorld.
 */
using CoreScript.Managers;
using Engine;

namespace Game.Tests.Core;

public sealed class GameStatusTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each listener reads StatusOfGame while it is being called, so the recorded text shows the
    /// new status only if it was stored before the listener ran.
    /// </summary>
    [Fact]
    public void The_recorder_runs_first_so_every_listener_sees_the_new_status_in_order_of_adding()
    {
        var data = GameStatusData.Instance;
        var seen = new List<string>();
        data.responseGameStatus.AddListener((s, d) => seen.Add($"a:{s}:{data.StatusOfGame}:{d}"));
        data.responseGameStatus.AddListener((s, d) => seen.Add($"b:{s}:{data.StatusOfGame}:{d}"));

        data.responseGameStatus.Invoke(GameStatus.TabletPopup, 0.5f);

        Assert.Equal(new[] { "a:TabletPopup:TabletPopup:0.5", "b:TabletPopup:TabletPopup:0.5" }, seen);
        Assert.Same(data, GameStatusData.Instance);
        Assert.Same(data, _world.Runtime.Content.Load<GameStatusData>(GameStatusData.Path));
    }

    [Fact]
    public void A_win_menu_after_a_delay_records_the_status_at_once_and_freezes_time_only_after_the_delay()
    {
        _world.BootMainMenu();
        var data = GameStatusData.Instance;

        data.responseGameStatus.Invoke(GameStatus.WinPopup, 1.5f);
        Assert.Equal(GameStatus.WinPopup, data.StatusOfGame);

        // The delay is 1.5 seconds: after 1.4 time still runs, and after 1.4 + 0.15 = 1.55 it has
        // stopped.
        _world.Wait(1.4);
        Assert.Equal(1f, Time.timeScale);
        _world.Wait(0.15);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(GameStatus.PausePopup, GameStatus.InGame, 1f)]
    [InlineData(GameStatus.InGame, GameStatus.LoosPopup, 0f)]
    public void Two_changes_in_a_row_each_get_a_timer_and_the_last_one_decides(GameStatus first, GameStatus second, float expected)
    {
        _world.BootMainMenu();
        var data = GameStatusData.Instance;

        // Both changes are sent before a frame runs, so their timers are pending together. In the
        // second row InGame alone would give 1, but LoosPopup comes later and leaves 0.
        data.responseGameStatus.Invoke(first, 0f);
        data.responseGameStatus.Invoke(second, 0f);
        _world.Host.Step();

        Assert.Equal(expected, Time.timeScale);
    }

    [Theory]
    [InlineData(GameStatus.SettingPopup)]
    [InlineData(GameStatus.TabletPopup)]
    [InlineData(GameStatus.OptionPopupMode)]
    [InlineData(GameStatus.Comic)]
    [InlineData(GameStatus.InCutScene)]
    public void Menus_over_the_game_leave_the_time_scale_as_it_was(GameStatus status)
    {
        _world.BootMainMenu();
        var data = GameStatusData.Instance;
        // The status is tried once from a stopped and once from a running time scale; a status
        // that set the scale to either value would fail one of the halves.
        data.responseGameStatus.Invoke(GameStatus.PausePopup, 0f);
        _world.Host.Step(2);

        data.responseGameStatus.Invoke(status, 0f);
        _world.Host.Step(2);
        Assert.Equal(0f, Time.timeScale);

        data.responseGameStatus.Invoke(GameStatus.MiniGame, 0f);
        data.responseGameStatus.Invoke(status, 0f);
        _world.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(8, DifficultyOfGame.Easy)]
    [InlineData(9, DifficultyOfGame.Normal)]
    [InlineData(11, DifficultyOfGame.Normal)]
    [InlineData(12, DifficultyOfGame.Hard)]
    [InlineData(null, DifficultyOfGame.Normal)]
    public void The_difficulty_follows_the_age_from_the_next_scene_on(int? age, DifficultyOfGame expected)
    {
        _world.BootMainMenu();
        if (age.HasValue) PlayerPrefsManager.SetAge(age.Value);
        // Starts from a difficulty that differs from the expected one in every row, so a scene
        // load that changed nothing would fail. With a null age nothing is stored and the default
        // age of 10 gives Normal.
        GameStatusData.Instance.GameDifficulty = age == 8 ? DifficultyOfGame.Hard : DifficultyOfGame.Easy;

        _world.Runtime.Scenes.LoadSceneAsync(nameof(ScenesList.NirvakRoom));
        _world.Host.Step();

        Assert.Equal(nameof(ScenesList.NirvakRoom), _world.Host.CurrentScene);
        Assert.Equal(expected, GameStatusData.Instance.GameDifficulty);
    }

    [Fact]
    public void A_second_persistent_object_arriving_with_a_scene_switches_itself_off()
    {
        var first = _world.BootMainMenu();
        Assert.NotNull(first);
        Assert.Equal(GameManager.TargetFrameRate, DisplaySettings.targetFrameRate);
        // Sets values unlike the expected ones, so the final check passes only if the settings are
        // applied again during the reload.
        DisplaySettings.Apply(1, 30, 5);

        _world.Runtime.Scenes.LoadSceneAsync(nameof(ScenesList.MainMenu));
        _world.Host.Step(2);

        Assert.Same(first, GameManager.Instance);
        Assert.True(first.gameObject.activeInHierarchy);
        // Inactive objects must be included, as the second copy has been switched off and would
        // otherwise not be counted.
        var copies = EngineObject.FindObjectsOfType<GameManager>(includeInactive: true);
        Assert.Equal(2, copies.Count);
        Assert.False(copies.Single(c => c != first).gameObject.activeSelf);
        Assert.Equal((0, 60, -1), (DisplaySettings.vSyncCount, DisplaySettings.targetFrameRate, DisplaySettings.sleepTimeout));
    }

    [Fact]
    public void The_wait_cache_hands_out_one_wait_per_number_of_seconds()
    {
        Assert.Same(Yielding.Get(0.3f), Yielding.Get(0.3f));
        Assert.NotSame(Yielding.Get(0.3f), Yielding.Get(0.30001f));
        Assert.Equal(1.75f, Yielding.Get(1.75f).Seconds);
    }
}
