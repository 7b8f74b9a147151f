/*
 * Sends taps, holds, drags and the Escape key to the boy in a BoyRoom and checks where he goes,
 * which way he faces and which game status results. Input enters through the host, is turned into
 * a target x by room.Targeting, and shows in room.Player, room.Movement and the skeleton's
 * animation name. Popups are opened and closed through the status object's event, which the tests
 * also raise themselves to set up a situation. Each test builds its own room and disposes it at
 * the end.
 */
using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Managers;
using Engine;
using Engine.Skeleton;

namespace Game.Tests.Characters;

/// <summary>Taps, double taps and holds on the test room walk, turn and run the real boy.</summary>
public sealed class BoyInputTests
{
    [Fact]
    public void A_tap_turns_him_and_walks_him_to_the_tapped_x_then_he_stands()
    {
        using var room = new BoyRoom();
        Assert.False(room.FacesRight);
        room.TapAt(2f);
        Assert.True(room.FacesRight);
        Assert.True(room.Player.IsWalking);
        Assert.True(room.World.Host.RunUntil(() => room.Player.InIdle, 5));
        // He stops on the first step that took him past the target, so by less than one step.
        Assert.InRange(room.X, 1.99f, 2f + room.Movement.walkSpeed / 60f + 0.01f);
        Assert.Equal(Player.Idle, room.Boy.GetComponent<SkeletonAnimation>().AnimationName);

        room.TapAt(-1f);
        Assert.False(room.FacesRight);
        room.World.Host.Step(10);
        Assert.True(room.X < 2f);
    }

    /// <summary>
    /// The two gaps lie on either side of the double-tap window, which is therefore longer than
    /// 0.25 s and shorter than 0.35 s.
    /// </summary>
    [Theory]
    [InlineData(0.25, true)]
    [InlineData(0.35, false)]
    public void A_second_tap_within_the_window_makes_him_run(double gap, bool runs)
    {
        using var room = new BoyRoom();
        var host = room.World.Host;
        room.TapAt(4f);
        // Two frames are taken off for the taps themselves, so that the time from tap to tap, not
        // the wait alone, comes close to the gap.
        host.Wait(gap - 2 * host.FrameSeconds);
        room.TapAt(5f);
        host.Step();
        Assert.Equal(runs, room.Player.IsRunning);
        Assert.Equal(!runs, room.Player.IsWalking);
        // The second tap moves the target to 5 whether or not it makes him run.
        Assert.Equal(5f, room.Targeting.Target.X, 2);
        host.Step(30);
        Assert.Equal(runs ? Player.Run : Player.Walk, room.Boy.GetComponent<SkeletonAnimation>().AnimationName);
        // The comparison binds tighter than the equality: being faster than a walk must be true
        // exactly when he runs.
        Assert.True(room.Movement.currentSpeed > room.Movement.walkSpeed == runs);
    }

    [Fact]
    public void Holding_drags_the_target_and_clamps_it_to_the_walkable_range()
    {
        using var room = new BoyRoom();
        var host = room.World.Host;
        // A press with no release, so the moves below count as one long hold.
        host.Press(room.ScreenOf(1f));
        host.Step();
        Assert.True(room.FacesRight);
        for (int i = 1; i <= 10; i++)
        {
            // The pointer goes from 1.5 to 6 in steps of 0.5 and ends right on the edge of the
            // walkable range. A frame follows each move so that it is read.
            host.MovePointer(room.ScreenOf(1f + i * 0.5f));
            host.Step();
        }
        Assert.Equal(6f, room.Targeting.Target.X, 3);
        host.MovePointer(room.ScreenOf(-20f));
        host.Step();
        // Held behind him: he does not turn, and as the target is behind him he stops.
        Assert.True(room.FacesRight);
        Assert.True(room.Player.InIdle);
        host.Release();
        host.Step();
    }

    [Theory]
    [InlineData(9f, 6f, true)]
    [InlineData(-9f, -6f, false)]
    public void A_tap_beyond_the_walkable_range_stops_him_at_its_edge(float tapX, float edge, bool right)
    {
        using var room = new BoyRoom();
        // Longer frames make longer steps, so he may pass the edge by up to walkSpeed / 30, and
        // the range below allows for that.
        room.World.Host.FrameSeconds = 1 / 30.0;
        room.TapAt(tapX);
        Assert.Equal(right, room.FacesRight);
        Assert.Equal(edge, room.Targeting.Target.X, 3);
        Assert.True(room.World.Host.RunUntil(() => room.Player.InIdle, 8));
        // Absolute values let one range serve both the left and the right edge.
        Assert.InRange(MathF.Abs(room.X), MathF.Abs(edge) - 0.01f, MathF.Abs(edge) + room.Movement.walkSpeed / 30f + 0.01f);
    }

    [Fact]
    public void A_tap_on_a_HUD_button_neither_moves_nor_turns_him_nor_counts_for_running()
    {
        using var room = new BoyRoom();
        var start = room.X;
        room.World.Host.TapUI("Hud/Pause");
        Assert.Equal(GameStatus.PausePopup, room.Status.StatusOfGame);
        // Play is resumed before the frames run, as a target wrongly set by the button tap would
        // only move him once the pause is over.
        room.Status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        room.World.Host.Step(20);
        Assert.Equal(start, room.X);
        Assert.False(room.FacesRight);
        // A tap counted here would make the next real tap look like the second of a pair.
        Assert.Equal(0, room.Boy.GetComponent<ClickStatus>().clickCounter);
        Assert.False(room.Player.IsWalking);
    }

    [Fact]
    public void While_a_dialog_zone_waits_a_tap_anywhere_sends_him_to_the_talk_position()
    {
        using var room = new BoyRoom();
        room.Player.ChangePositionOnDialog = true;
        room.Targeting.PositionToTalk = new System.Numerics.Vector3(-3f, 0f, 0f);
        room.TapAt(4f);
        // The tap was at 4, to his right, but the target is the talk position, so he keeps facing
        // left.
        Assert.Equal(-3f, room.Targeting.Target.X, 3);
        Assert.False(room.FacesRight);
        Assert.True(room.Player.IsWalking);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_by_status_and_silences_the_effects_meanwhile()
    {
        using var room = new BoyRoom();
        var host = room.World.Host;
        var mixer = CoreScript.Sound.SoundManagerData.Instance.audioMixer;
        room.TapAt(3f);
        host.Key(KeyCode.Escape);
        Assert.Equal(GameStatus.PausePopup, room.Status.StatusOfGame);
        // The pause changes StatusOfGame only. CurrentGameStatus keeps InGame, and that is what
        // the second Escape returns to.
        Assert.Equal(GameStatus.InGame, room.Status.CurrentGameStatus);
        Assert.True(mixer.GetFloat("MainFx", out var silent));
        // Mixer levels are in decibels: -80 is silence and 0 is the unchanged level.
        Assert.Equal(-80f, silent);
        float frozenAt = room.X;
        host.Step(20);
        Assert.Equal(frozenAt, room.X);

        host.Key(KeyCode.Escape);
        Assert.Equal(GameStatus.InGame, room.Status.StatusOfGame);
        Assert.True(mixer.GetFloat("MainFx", out var full));
        Assert.Equal(0f, full);
        host.Step(20);
        // The pause reset his target to where he stood, so he stays.
        Assert.Equal(frozenAt, room.X, 3);
    }

    [Fact]
    public void Escape_in_the_pause_with_nothing_to_return_to_does_nothing()
    {
        using var room = new BoyRoom();
        // With MainMenu as the current status there is no running game for Escape to resume.
        room.Status.CurrentGameStatus = GameStatus.MainMenu;
        room.Status.responseGameStatus.Invoke(GameStatus.PausePopup, 0f);
        var mixer = CoreScript.Sound.SoundManagerData.Instance.audioMixer;
        // Set by hand, so that the check at the end shows Escape did not bring the effects back.
        mixer.SetFloat("MainFx", -80f);
        room.World.Host.Key(KeyCode.Escape);
        Assert.Equal(GameStatus.PausePopup, room.Status.StatusOfGame);
        Assert.True(mixer.GetFloat("MainFx", out var v));
        Assert.Equal(-80f, v);
    }

    [Fact]
    public void The_exit_question_in_the_main_menu_quits_on_yes_and_raises_the_main_menu_on_no()
    {
        using var room = new BoyRoom();
        var channel = MessageData.Load();
        string asked = null;
        // The text starts as null and is filled only when a question arrives, so the comparison
        // below also fails if none was asked.
        channel.messageAction.AddListener((confirm, text, type) => { Assert.False(confirm); Assert.Equal(MessageType.ExitGame, type); asked = text; });
        var raised = new List<GameStatus>();
        room.Status.responseGameStatus.AddListener((s, _) => raised.Add(s));
        room.Status.responseGameStatus.Invoke(GameStatus.MainMenu, 0f);
        // Raising MainMenu was itself recorded, so the list is emptied to leave only what the
        // answers raise.
        raised.Clear();

        room.World.Host.Key(KeyCode.Escape);
        Assert.Equal("می خوای از بازی بری؟", asked);
        channel.noAction.Invoke(MessageType.ExitGame);
        // All questions share one channel and an answer carries its type. One for Register must
        // neither add a second MainMenu here nor quit below.
        channel.noAction.Invoke(MessageType.Register);
        Assert.Equal(new[] { GameStatus.MainMenu }, raised);
        Assert.False(room.World.Runtime.QuitRequested);
        channel.yesAction.Invoke(MessageType.Register);
        Assert.False(room.World.Runtime.QuitRequested);
        channel.yesAction.Invoke(MessageType.ExitGame);
        Assert.True(room.World.Runtime.QuitRequested);
    }

    [Fact]
    public void When_his_scene_goes_the_boy_is_gone_and_stopping_him_is_safe()
    {
        using var room = new BoyRoom();
        Assert.Same(room.Player, Player.Instance);
        EngineObject.Destroy(room.Boy);
        // A frame is run so that the destruction has been carried out before Instance is read.
        room.World.Host.Step();
        Assert.Null(Player.Instance);
        // There is no assert after it: the test passes if the call does not throw with no boy
        // left.
        Player.EndMoveOfCurrent();
    }
}
