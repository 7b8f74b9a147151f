/*
 * These tests pin down how a PlayableDirector moves through a timeline: the order of markers and
 * clip edges, play, pause, stop and hold, time jumps, time scale, and what is restored at the end.
 * Most build an asset in code, bind its track keys to objects, call Play() and then step frames by
 * hand. A SignalRecorder writes down each signal with the director's time at that moment, so the
 * expected strings check order and time together. Activation tracks serve as the visible effect of
 * a clip.
 */
using Engine.Timeline;

namespace Engine.Tests.Timeline;

public class DirectorTests : IDisposable
{
    private readonly TimelineWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Signals_fire_in_time_order_over_frames_and_all_within_one_long_frame()
    {
        var asset = new TimelineAsset();
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        // Written out of order and over two tracks; the first frames see two markers each.
        asset.Add(new SignalTrack { binding = "zone" }).With(0.03f, "Count", 3).With(0f, "Mark").With(0.02f, "Say", "دو");
        asset.Add(new SignalTrack { binding = "zone" }).With(0.01f, "Flag", true).With(0.025f, "Scale", 2.5f).With(0.04f, "Speed", "UnscaledGameTime");
        d.SetBinding("zone", rec.gameObject);

        d.Play();
        // The marker at 0 is called inside Play() itself, before a frame has run.
        Assert.Equal(new[] { "Mark@0" }, rec.calls);
        // The first two frames end at 0.02 and 0.04 s, and the third carries the time clearly past
        // the last marker.
        _w.Frame(0.02);
        _w.Frame(0.02);
        _w.Frame(0.02);
        // The times are those of the markers, not of the frame ends: Flag reports 0.01 although
        // its frame ended at 0.02. While a signal is being called, the director's time reads as
        // the marker's time. The text "UnscaledGameTime" arrives as an enum value.
        Assert.Equal(new[] { "Mark@0", "Flag(True)@0.01", "Say(دو)@0.02", "Scale(2.5)@0.025", "Count(3)@0.03", "Speed(UnscaledGameTime)@0.04" }, rec.calls);

        // A frame longer than the gaps between markers still calls every one of them, in order.
        var burst = new TimelineAsset();
        var track = burst.Add(new SignalTrack { binding = "zone" });
        // Added from last to first, so the expected order 1 to 9 can come only from sorting by
        // time.
        for (int i = 9; i >= 1; i--) track.With(i / 100f, "Count", i);
        rec.calls.Clear();
        // The new asset uses the same key, "zone", so the binding set above serves it as well.
        d.Play(burst);
        Assert.Equal(PlayState.Playing, d.state);
        // With no duration given, the asset ends at its last marker, 0.09 s. The 0.1 s frame
        // therefore calls the nine markers and also ends the play.
        _w.Frame(0.1);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"Count({i})@{i / 100.0:0.###}"), rec.calls);
        Assert.Equal(PlayState.Stopped, d.state);
    }

    [Fact]
    public void Clip_edges_and_markers_at_one_instant_keep_their_order_across_tracks()
    {
        var bubble = new GameObject("Bubble");
        var asset = new TimelineAsset();
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        rec.watched = bubble;
        // Within one frame: the bubble shows at 0.01, a look at 0.015, it hides at 0.02 (and a
        // look at that same instant sees it hidden), it shows again at 0.02 for the next clip.
        asset.Add(new ActivationTrack { binding = "bubble" }).With(new TimelineClip { start = 0.01f, duration = 0.01f })
            .With(new TimelineClip { start = 0.03f, duration = 0.02f });
        // The bubble is shown from 0.01 to 0.02 and from 0.03 to 0.05 s. The looks at 0.02 and
        // 0.05 fall exactly on a clip's end and must see the edge already applied. The one at 0.05
        // is also the end of the timeline, so it must run before the stop restores the bubble.
        asset.Add(new SignalTrack { binding = "zone" }).With(0.005f, "Look").With(0.015f, "Look").With(0.02f, "Look").With(0.04f, "Look").With(0.05f, "Look");
        d.SetBinding("bubble", bubble);
        d.SetBinding("zone", rec.gameObject);

        d.Play();
        _w.Frame(0.1);
        Assert.Equal(new[] { "Look(hidden)@0.005", "Look(shown)@0.015", "Look(hidden)@0.02", "Look(shown)@0.04", "Look(hidden)@0.05" }, rec.calls);
    }

    /// <summary>
    /// Each row gives the state before the play, the post-playback choice and the state expected
    /// after Stop(). Revert returns the first value; Inactive and Active override it, which is why
    /// their rows start from the opposite state.
    /// </summary>
    [Theory]
    [InlineData(true, PostPlaybackState.Revert, true)]
    [InlineData(false, PostPlaybackState.Revert, false)]
    [InlineData(true, PostPlaybackState.Inactive, false)]
    [InlineData(false, PostPlaybackState.Active, true)]
    public void Activation_shows_the_object_during_its_clip_only_and_puts_it_back_on_stop(bool initiallyActive, PostPlaybackState post, bool afterStop)
    {
        var bubble = new GameObject("Bubble");
        bubble.SetActive(initiallyActive);
        // The duration of 2 s outlasts the clip's end at 1 s, so the hiding seen at 1.017 s is the
        // work of the clip and not of the stop.
        var asset = new TimelineAsset { duration = 2f };
        asset.Add(new ActivationTrack { binding = "b", postPlayback = post }).With(new TimelineClip { start = 0.5f, duration = 0.5f });
        var d = _w.Director("Dialog", asset);
        d.SetBinding("b", bubble);

        d.Play();
        // Time 0 lies before the clip, so Play() hides even an object that was active.
        Assert.False(bubble.activeSelf);
        _w.Frames(29, 1.0 / 60); // 0.483 s
        Assert.False(bubble.activeSelf);
        _w.Frames(2, 1.0 / 60); // 0.517 s
        Assert.True(bubble.activeSelf);
        _w.Frames(28, 1.0 / 60); // 0.983 s
        Assert.True(bubble.activeSelf);
        _w.Frames(2, 1.0 / 60); // 1.017 s
        Assert.False(bubble.activeSelf);

        d.Stop();
        Assert.Equal(afterStop, bubble.activeSelf);

        // Stopped in the middle of the clip: the same restore.
        d.time = 0.7;
        d.Play();
        Assert.True(bubble.activeSelf);
        d.Stop();
        Assert.Equal(afterStop, bubble.activeSelf);
    }

    [Fact]
    public void The_stopped_report_names_the_director_that_stopped_and_comes_once()
    {
        var shortOne = new TimelineAsset { duration = 0.5f };
        var longOne = new TimelineAsset { duration = 2f };
        var a = _w.Director("ZoneA", shortOne);
        var b = _w.Director("ZoneB", longOne);
        var reports = new List<string>();
        var playedReports = new List<string>();
        // Both directors write into the same lists, so a report carrying the wrong sender or
        // coming twice would show up.
        foreach (var d in new[] { a, b })
        {
            d.stopped += s => reports.Add(s.gameObject.name);
            d.played += s => playedReports.Add(s.gameObject.name);
        }

        a.Play();
        b.Play();
        Assert.Equal(new[] { "ZoneA", "ZoneB" }, playedReports);
        Assert.Equal(0.5, a.duration, 3);
        // ZoneA passes its end at 0.5 s and stops by itself, which also puts its time back to 0.
        // ZoneB goes on unaffected to 0.6 s.
        _w.Frames(36, 1.0 / 60); // 0.6 s
        Assert.Equal(new[] { "ZoneA" }, reports);
        Assert.Equal(PlayState.Stopped, a.state);
        Assert.Equal(0, a.time);
        Assert.Equal(PlayState.Playing, b.state);
        Assert.Equal(0.6, b.time, 2);

        _w.Frames(10);
        a.Stop(); // already stopped: no second report
        b.Stop();
        b.Stop();
        Assert.Equal(new[] { "ZoneA", "ZoneB" }, reports);
    }

    [Fact]
    public void Pause_holds_time_and_markers_until_resume()
    {
        var asset = new TimelineAsset();
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        asset.Add(new SignalTrack { binding = "z" }).With(0.2f, "Mark");
        d.SetBinding("z", rec.gameObject);
        int pauses = 0;
        d.paused += _ => pauses++;

        d.Play();
        // The marker is at 0.2 s: 6 frames before the pause and 5 after it give 0.183 s, still
        // short of it, and 2 more give 0.217 s.
        _w.Frames(6); // 0.1 s
        d.Pause();
        Assert.Equal(PlayState.Paused, d.state);
        // Half a second of frames would carry a running director well past the marker.
        _w.Frames(30);
        Assert.Equal(0.1, d.time, 3);
        Assert.Empty(rec.calls);
        d.Resume();
        _w.Frames(5);
        Assert.Empty(rec.calls);
        _w.Frames(2);
        Assert.Equal(new[] { "Mark@0.2" }, rec.calls);
        Assert.Equal(1, pauses);

        // Play() on a paused director goes on from where it was.
        var again = new TimelineAsset { duration = 1f };
        // The first asset ended at its marker, its last moment, so this starts a fresh play from
        // 0.
        d.Play(again);
        _w.Frames(6);
        d.Pause();
        d.Play();
        Assert.Equal(PlayState.Playing, d.state);
        // A restart would show 0 here; 0.1 s is the time at which the pause was made.
        Assert.Equal(0.1, d.time, 3);
    }

    [Fact]
    public void At_time_scale_0_a_game_time_director_holds_and_an_unscaled_one_moves_on()
    {
        // The two directors share one asset but must keep separate times.
        var asset = new TimelineAsset { duration = 5f };
        var game = _w.Director("Game", asset);
        var menu = _w.Director("Menu", asset);
        menu.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        game.Play();
        menu.Play();
        Time.timeScale = 0f;
        _w.Frames(30);
        Assert.Equal(0, game.time, 6);
        Assert.Equal(0.5, menu.time, 3);
        // 30 frames are 0.5 s of real time. The game-time director gains 0.5 * 0.5 = 0.25 s, while
        // the unscaled one gains the full 0.5 s and reaches 1.0 s.
        Time.timeScale = 0.5f;
        _w.Frames(30);
        Assert.Equal(0.25, game.time, 3);
        Assert.Equal(1.0, menu.time, 3);
    }

    [Fact]
    public void A_director_started_in_a_frame_begins_at_0_and_moves_from_the_next_frame()
    {
        var asset = new TimelineAsset { duration = 1f };
        var d = _w.Director("Dialog", asset);
        var starter = d.gameObject.AddComponent<StartOnUpdate>();
        // Play() is called from an Update within this frame. The director must not count the same
        // frame's 1/60 s as well, or the start of a timeline would be skipped.
        _w.Frame();
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(0, d.time);
        _w.Frame();
        Assert.Equal(1.0 / 60, d.time, 4);
    }

    [Fact]
    public void Hold_keeps_the_last_moment_and_stays_playing_until_stopped()
    {
        var bubble = new GameObject("Bubble");
        var asset = new TimelineAsset();
        // The asset's length comes from this clip: 0.1 + 0.4 = 0.5 s.
        asset.Add(new ActivationTrack { binding = "b" }).With(new TimelineClip { start = 0.1f, duration = 0.4f });
        var d = _w.Director("Dialog", asset);
        d.extrapolation = DirectorWrapMode.Hold;
        d.SetBinding("b", bubble);
        int stops = 0;
        d.stopped += _ => stops++;

        d.Play();
        // One second of frames goes past the end, but the time stays at 0.5 s. The clip that ends
        // at that instant keeps its object shown, where a play running on past the clip would hide
        // it.
        _w.Frames(60);
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(0.5, d.time, 4);
        Assert.True(bubble.activeSelf);
        Assert.Equal(0, stops);
        d.Stop();
        Assert.Equal(1, stops);
        Assert.True(bubble.activeSelf); // reverted to how it was before the play
    }

    [Fact]
    public void Setting_time_while_playing_jumps_clips_to_match_without_firing_the_markers_passed()
    {
        var bubble = new GameObject("Bubble");
        var asset = new TimelineAsset { duration = 3f };
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        asset.Add(new ActivationTrack { binding = "b" }).With(new TimelineClip { start = 1f, duration = 1f });
        asset.Add(new SignalTrack { binding = "z" }).With(0.5f, "Mark").With(2.5f, "Count", 1);
        d.SetBinding("b", bubble);
        d.SetBinding("z", rec.gameObject);

        d.Play();
        // The setter applies the clips at once: the assertions follow without a frame in between.
        // The jump passes the marker at 0.5 s, which must stay silent.
        d.time = 1.5;
        Assert.True(bubble.activeSelf);
        Assert.Empty(rec.calls);
        d.time = 2.4;
        Assert.False(bubble.activeSelf);
        // 7 frames lead from 2.4 to 2.517 s, so the marker at 2.5 s is passed by normal play and
        // is called.
        _w.Frames(7);
        Assert.Equal(new[] { "Count(1)@2.5" }, rec.calls);
        // After a jump back, the marker skipped earlier is ahead again: 20 frames lead from 0.2 to
        // 0.533 s and pass it at 0.5 s.
        d.time = 0.2;
        _w.Frames(20);
        Assert.Equal(new[] { "Count(1)@2.5", "Mark@0.5" }, rec.calls);
    }

    [Fact]
    public void A_signal_that_stops_its_director_ends_the_play_there()
    {
        var bubble = new GameObject("Bubble");
        var asset = new TimelineAsset();
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        asset.Add(new ActivationTrack { binding = "b" }).With(new TimelineClip { start = 0f, duration = 1f });
        asset.Add(new SignalTrack { binding = "z" }).With(0.02f, "Mark").With(0.04f, "StopIt").With(0.06f, "Mark");
        d.SetBinding("b", bubble);
        d.SetBinding("z", rec.gameObject);
        // Hidden before the play, so the revert on stop has to turn it off again although its clip
        // runs until 1 s.
        bubble.SetActive(false);
        int stops = 0;
        d.stopped += _ => stops++;

        d.Play();
        Assert.True(bubble.activeSelf);
        // This one frame spans the three markers. StopIt calls Stop() on the director while the
        // markers are being worked through, so the one at 0.06 s must be dropped, and the stop is
        // reported once.
        _w.Frame(0.1);
        Assert.Equal(new[] { "Mark@0.02", "StopIt@0.04" }, rec.calls);
        Assert.Equal(1, stops);
        Assert.False(bubble.activeSelf);
        // More frames must not bring the dropped marker back.
        _w.Frames(5);
        Assert.Equal(2, rec.calls.Count);
    }

    [Fact]
    public void Disabling_a_playing_director_stops_it_and_an_unbound_track_is_named_once_in_the_log()
    {
        var asset = new TimelineAsset { duration = 2f };
        asset.Add(new SignalTrack { name = "end", binding = "nobody" }).With(0.1f, "Mark").With(0.2f, "Mark");
        var d = _w.Director("Dialog", asset);
        PlayableDirector reported = null;
        d.stopped += s => reported = s;

        d.Play();
        // 15 frames make 0.25 s and pass both markers, yet the missing target is warned about
        // once. The message carries the object's name, the track's name and the binding key.
        _w.Frames(15);
        Assert.Single(_w.Warnings, w => w.Contains("'Dialog'") && w.Contains("track 'end'") && w.Contains("'nobody'"));
        // Deactivating the object counts as a stop and is reported like one. Play() on the
        // inactive director then leaves it stopped and logs a warning instead of throwing.
        d.gameObject.SetActive(false);
        Assert.Same(d, reported);
        Assert.Equal(PlayState.Stopped, d.state);
        d.Play();
        Assert.Equal(PlayState.Stopped, d.state);
        Assert.Contains(_w.Warnings, w => w.Contains("cannot play"));
    }

    /// <summary>
    /// Starts the director on its object from inside a frame. The flag limits this to the first
    /// Update, so that later frames show the director's own progress without another Play().
    /// </summary>
    private sealed class StartOnUpdate : Component
    {
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            GetComponent<PlayableDirector>().Play();
        }
    }
}
