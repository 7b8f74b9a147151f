/*
 * Drives VideoClipPlayer by hand through load, play, pause, stop and end, with Advance as its only
 * clock. Pictures are decoded on another thread, so tests that need a certain frame poll with
 * AdvanceUntil, which lets decoded frames arrive without moving time. The constructor hooks the
 * log and EndReached, and _log and _ends gather what the tests count. xUnit makes a new instance
 * for each test, so these start fresh, while the static Log settings are restored in Dispose.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine.Video;
using SkiaSharp;

namespace Engine.Tests.Video;

public class VideoClipPlayerTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before it
    /// is switched off.
    /// </summary>
    private readonly bool _console = Log.ToConsole;
    private readonly VideoClipPlayer _player = new();
    private int _ends;

    public VideoClipPlayerTests()
    {
        Log.ToConsole = false;
        Log.Written += OnLog;
        _player.EndReached += p =>
        {
            // The event must pass the player that raised it; _ends then counts how often it came.
            Assert.Same(_player, p);
            _ends++;
        };
    }

    public void Dispose()
    {
        // The player is closed while the log hook is still in place, so anything it logs on
        // closing stays off the console.
        _player.Dispose();
        Log.Written -= OnLog;
        Log.ToConsole = _console;
    }

    private void OnLog(LogLevel level, string text)
    {
        // Lines may come from the decode thread while the test counts them, so both sides take the
        // same lock.
        lock (_log) _log.Add(text);
    }

    private int LogLinesAbout(string name)
    {
        lock (_log) return _log.Count(l => l.Contains(name));
    }

    /// <summary>Calls Advance(0) until <paramref name="done"/> holds; the decode thread needs a moment.</summary>
    private bool AdvanceUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // After 3 s the wait gives up and returns false, so the caller's assertion fails
            // instead of the test hanging.
            if (clock.ElapsedMilliseconds > 3000) return false;
            Thread.Sleep(1);
            _player.Advance(0);
        }
        return true;
    }

    [Fact]
    public void Plays_every_frame_at_its_time_and_reports_the_end_once()
    {
        Assert.True(_player.Load(new MemoryStream(ClipFixture.Make(frames: 16)), "tiny"));
        Assert.Equal(2.0, _player.Length, 6);
        double timeAtEnd = -1;
        _player.EndReached += p => timeAtEnd = p.Time;

        _player.Play();
        Assert.True(_player.IsPlaying);
        int lastVersion = _player.FrameVersion;
        for (int i = 0; i < 16; i++)
        {
            // A frame lasts 1/8 s and is crossed in two steps of 1/16, so frame i is reached at i
            // / 8 and left waiting at its middle. 1/16 is exact in binary, so the sum does not
            // drift.
            if (i > 0) _player.Advance(1.0 / 16);
            Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == i), $"frame {i} never came (showing {_player.CurrentFrameIndex})");
            Assert.True(_player.FrameVersion > lastVersion);
            lastVersion = _player.FrameVersion;

            SKColor expected = ClipFixture.ColourOf(i);
            ClipFixture.AssertColourNear(expected, _player.CurrentFrame.GetPixel(32, 24));
            int at = (24 * 64 + 32) * 4; // the same pixel in the RGBA buffer
            byte[] px = _player.CurrentPixels;
            ClipFixture.AssertColourNear(expected, new SKColor(px[at], px[at + 1], px[at + 2], px[at + 3]));
            Assert.Equal(255, px[at + 3]);

            // Time passing within a frame changes nothing for the renderer.
            _player.Advance(1.0 / 16);
            _player.Advance(0);
            Assert.Equal(lastVersion, _player.FrameVersion);
            Assert.Equal(0, _ends);
        }

        // The loop stops at 15/8 + 1/16 = 1.9375 s, and this last step makes exactly 2 s.
        _player.Advance(1.0 / 16);
        Assert.Equal(1, _ends);
        Assert.Equal(2.0, timeAtEnd, 6);
        Assert.False(_player.IsPlaying);
        Assert.Equal(15, _player.CurrentFrameIndex); // the last picture stays until the game hides it
        _player.Advance(1);
        _player.Advance(1);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_long_step_skips_late_frames_and_the_end_still_comes_on_time()
    {
        _player.Load(new MemoryStream(ClipFixture.Make(frames: 16)), "skip");
        _player.Play();
        // Seeing frame 0 first proves that the later jump leaves frames out of a clip already on
        // show.
        Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == 0));
        // 1.3 s x 8 fps = 10.4, which falls in frame 10.
        _player.Advance(1.3); // frame 10
        Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == 10));
        // The clock would stand at 6.3 s, but Time must stop at the clip's 2 s.
        _player.Advance(5);
        Assert.Equal(1, _ends);
        Assert.Equal(_player.Length, _player.Time);
    }

    [Fact]
    public void Stop_clears_the_picture_without_an_end_and_play_starts_again()
    {
        _player.Load(new MemoryStream(ClipFixture.Make(frames: 8)), "again");
        _player.Play();
        _player.Advance(0.5);
        Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == 4));
        int version = _player.FrameVersion;

        _player.Stop();
        Assert.False(_player.IsPlaying);
        Assert.Null(_player.CurrentFrame);
        // The version has to change when the picture goes away too, or a renderer that watches it
        // would keep showing the old one.
        Assert.NotEqual(version, _player.FrameVersion);
        Assert.Equal(0, _player.Time);
        _player.Advance(10);
        Assert.Equal(0, _ends);

        _player.Play();
        // Frame 4 was on show before Stop, so frame 0 proves that Play began from the start.
        Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == 0));
        _player.Pause();
        _player.Advance(10);
        Assert.Equal(0, _player.Time);
        _player.Play(); // resumes
        // Eight frames last 1 s. This step reaches the end only because the paused one did not
        // count and playback resumed from 0.
        _player.Advance(1.0);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Sound_is_pulled_from_play_time_and_muting_or_pausing_keeps_its_place()
    {
        byte[] file = ClipFixture.Make(out short[] sound, frames: 16, audio: ClipFixture.StereoHigh);
        _player.Load(new MemoryStream(file), "tone");
        Assert.Equal((44100, 2), (_player.AudioSampleRate, _player.AudioChannels));
        // One element more than the largest read, to leave room for the write offset of 1 used
        // below.
        var buf = new float[1001];
        Assert.Equal(0, _player.ReadAudio(buf, 0, 1000)); // nothing before play

        _player.Play();
        int pos = 0;
        // Reads count shorts at offset 1 and compares them with the source from pos on. Filling
        // with 9 first shows whether silence is really written as zeros and whether the element
        // before the offset is left alone.
        void ExpectSound(int count, bool silent)
        {
            Array.Fill(buf, 9f);
            Assert.Equal(count, _player.ReadAudio(buf, 1, count));
            Assert.Equal(9f, buf[0]);
            // Samples are scaled by 1/32768, so the tone's peak of 16000 comes out at about 0.488.
            for (int i = 0; i < count; i++)
                Assert.Equal(silent ? 0f : sound[pos + i] / 32768f, buf[1 + i], 6);
            // Muted sound moves the place on but paused sound does not: pos goes 1000, 1600, 2400,
            // stays at 2400 through the pause, then reaches 3400.
            pos += silent && _player.IsPaused ? 0 : count;
        }

        ExpectSound(1000, silent: false);
        _player.Muted = true;
        ExpectSound(600, silent: true); // muted sound still moves on
        _player.Muted = false;
        ExpectSound(800, silent: false);
        _player.Pause();
        ExpectSound(400, silent: true); // paused sound waits
        _player.Play();
        ExpectSound(1000, silent: false);
        // With two channels an odd request is rounded down, so 999 gives 499 sample frames, or 998
        // values.
        Assert.Equal(998, _player.ReadAudio(buf, 0, 999)); // whole sample frames only

        _player.Stop();
        Assert.Equal(0, _player.ReadAudio(buf, 0, 1000));
    }

    /// <summary>
    /// "not loaded" has no case in the switch below, so there Play is called on a player that was
    /// never given a clip.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "bad frame", "missing file", "not loaded" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_clip_logs_one_line_and_ends_at_once(string damage)
    {
        byte[] file = ClipFixture.Make(frames: 16);
        // The name is also what the log is searched for, so it differs for each kind of damage.
        string name = "broken-" + damage.Replace(' ', '-');
        bool loaded = true;
        switch (damage)
        {
            case "garbage":
                new Random(5).NextBytes(file);
                loaded = _player.Load(new MemoryStream(file), name);
                break;
            case "truncated":
                loaded = _player.Load(new MemoryStream(file[..(file.Length * 2 / 3)]), name);
                break;
            case "bad frame":
                ClipFixture.Chunk third = ClipFixture.MoviChunks(file).Where(c => c.Id == "00dc").ElementAt(2);
                // Only picture data is overwritten, so the container still loads and the fault
                // shows once frame 2 is decoded.
                file.AsSpan(third.DataOffset, third.Size).Fill(0x5A);
                Assert.True(_player.Load(new MemoryStream(file), name));
                break;
            case "missing file":
                loaded = _player.Load(Path.Combine(Path.GetTempPath(), name + ".avi"));
                break;
        }
        if (damage != "bad frame" && damage != "not loaded")
        {
            Assert.False(loaded);
            Assert.False(_player.IsLoaded);
        }

        // Play is called even after a failed load, because the end must still be reported to a
        // game that waits for it.
        _player.Play();
        if (damage == "bad frame")
        {
            // The decode thread finds frame 2 within its first few frames; the clip ends when it does.
            Assert.True(AdvanceUntil(() => _ends > 0));
        }
        else
        {
            _player.Advance(1.0 / 60);
        }

        Assert.Equal(1, _ends);
        Assert.False(_player.IsPlaying);
        // The waiting loop advances by zero, so a bad frame ends the clip at the time it is found,
        // not at the frame's own time of 0.25 s.
        Assert.True(_player.Time < 0.1);
        Assert.NotNull(_player.Error);
        Assert.Equal(1, LogLinesAbout(damage == "not loaded" ? "no clip loaded" : name));
        _player.Advance(1);
        _player.Advance(1);
        Assert.Equal(1, _ends);
        Assert.Equal(0, _player.ReadAudio(new float[100], 0, 100));
    }

    [Fact]
    public void Stream_that_cannot_seek_is_copied_and_plays()
    {
        byte[] file = ClipFixture.Make(frames: 3);
        Assert.True(_player.Load(new ForwardOnlyStream(file), "forward"));
        Assert.Equal(3, _player.FrameCount);
        _player.Play();
        Assert.True(AdvanceUntil(() => _player.CurrentFrameIndex == 0));
    }

    /// <summary>
    /// Real data behind a stream that denies seeking, which makes the player take its copying path.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
