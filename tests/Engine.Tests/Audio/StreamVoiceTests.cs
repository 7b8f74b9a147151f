/*
 * Checks voices that play from a stream instead of a clip. The tests put an AudioVoice on an
 * AudioEngine, start it, then draw output either as left-channel samples from MixLeft or by
 * advancing a SilentAudioOutput. Ramp supplies samples whose value gives away their frame number,
 * so a skipped, repeated or badly interpolated frame shows up as a wrong number. The video test
 * compares against the sound that the fixture put into the clip.
 */
using Engine.Audio;
using Engine.Tests.Video;
using Engine.Video;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class StreamVoiceTests
{
    /// <summary>A counting ramp: frame n has the value n / 1000 on the left and its negative on the right.</summary>
    private sealed class Ramp : IAudioStream
    {
        /// <summary>
        /// Frame number the next Read starts at; since only Read moves it, it also tells a test how
        /// much was pulled.
        /// </summary>
        public long Next;
        public long? End;
        public int SampleRate { get; init; } = Rate;
        public int Channels { get; init; } = 2;
        public int Read(float[] buffer, int offset, int count)
        {
            // Both count and the return value are in floats, not frames: 14 floats of stereo are 7
            // frames.
            int frames = count / Channels;
            // Once Next reaches End this gives 0 frames; with End 5 and Next 3, a request for 8
            // yields 2.
            if (End.HasValue) frames = (int)Math.Clamp(End.Value - Next, 0, frames);
            for (int f = 0; f < frames; f++, Next++)
            {
                buffer[offset + f * Channels] = Next / 1000f;
                if (Channels == 2) buffer[offset + f * Channels + 1] = -Next / 1000f;
            }
            return frames * Channels;
        }
    }

    [Theory]
    [InlineData(Rate, 1, 1.0)]
    [InlineData(Rate / 2, 2, 0.5)]
    [InlineData(48000, 1, 48000.0 / Rate)]
    public void A_stream_is_resampled_without_seams_between_buffers(int rate, int channels, double step)
    {
        var engine = new AudioEngine();
        var ramp = new Ramp { SampleRate = rate, Channels = channels };
        var voice = new AudioVoice { Stream = ramp };
        engine.Add(voice);
        voice.Play();
        var heard = new List<float>();
        // At step 0.5 the second buffer starts at stream position 3.5, so sample 7 must be 0.0035,
        // interpolated from frames 3 and 4 across the seam.
        for (int buffer = 0; buffer < 5; buffer++) heard.AddRange(MixLeft(engine, 7));
        for (int k = 0; k < heard.Count; k++) Assert.Equal((float)(k * step / 1000), heard[k], 5);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
    }

    [Fact]
    public void A_stream_that_runs_dry_is_silence_and_the_silent_output_still_pulls_it()
    {
        var engine = new AudioEngine();
        var ramp = new Ramp { End = 5 };
        var voice = new AudioVoice { Stream = ramp, Volume = 0.5f };
        engine.Add(voice);
        voice.Play();
        Assert.Equal(new[] { 0f, 0.0005f, 0.001f, 0.0015f, 0.002f, 0f, 0f, 0f }, MixLeft(engine, 8));

        var endless = new Ramp();
        voice.Stream = endless;
        voice.Play();
        using var output = new SilentAudioOutput(engine);
        output.Update(0.5f);
        // Half a second takes Rate / 2 frames, and the range leaves room for 2 frames of
        // read-ahead.
        Assert.InRange(endless.Next, Rate / 2, Rate / 2 + 2);
        voice.Stop();
        output.Update(0.5f);
        Assert.InRange(endless.Next, Rate / 2, Rate / 2 + 2);
    }

    [Fact]
    public void A_video_clips_sound_plays_through_a_voice_and_its_group()
    {
        byte[] avi = ClipFixture.Make(out short[] sound, frames: 16, fps: 8, audio: ClipFixture.MonoLow);
        using var player = new VideoClipPlayer();
        Assert.True(player.Load(new MemoryStream(avi), "tone"));
        var mixer = new AudioMixer();
        var engine = new AudioEngine { DefaultGroup = mixer.master };
        var voice = new AudioVoice { Stream = new VideoClipSound(player) };
        engine.Add(voice);
        player.Play();
        voice.Play();

        // The clip's 22050 Hz track comes out at 44100 Hz: every other output frame is a sample of it.
        var left = MixLeft(engine, 400);
        for (int k = 0; k < 200; k++) Assert.Equal(sound[k] / 32768f, left[k * 2], 3);

        mixer.master.volumeDb = -80;
        MixLeft(engine, 64); // the fade to silence
        Assert.All(MixLeft(engine, 64), v => Assert.Equal(0f, v));
    }
}
