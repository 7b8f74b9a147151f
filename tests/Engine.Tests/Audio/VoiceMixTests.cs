/*
 * Pins down what a voice contributes to the mix and how its clock moves, with exact sample values.
 * Most tests get an engine and one voice from Setup, call Play, and then pull frames with MixLeft;
 * mixing is what moves the position inside a clip, while engine.Tick counts down delays in game
 * time. Because the position carries over from one MixLeft to the next, the expected values depend
 * on how many frames were pulled before, so adding or resizing a mix shifts the assertions after
 * it.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class VoiceMixTests
{
    /// <summary>
    /// Returns the voice registered but not started, so a test can set its group, volume or delay
    /// before the first frame.
    /// </summary>
    private static (AudioEngine engine, AudioVoice voice) Setup(AudioClip clip, bool loop = false)
    {
        var engine = new AudioEngine();
        var voice = new AudioVoice { Clip = clip, Loop = loop };
        engine.Add(voice);
        return (engine, voice);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends_and_rewinds()
    {
        var clip = Mono(0.1f, 0.2f, 0.3f, 0.4f);
        var (engine, voice) = Setup(clip, loop: true);
        voice.Play();
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f }, MixLeft(engine, 10));
        Assert.True(voice.IsPlaying);
        // Ten frames through a clip of four wrap twice and leave the position at frame 2.
        Assert.Equal(2f / Rate, voice.Time, 6);

        // Clearing Loop in mid-play lets the current pass finish from frame 2: two samples, then
        // silence and a rewind to 0.
        voice.Loop = false;
        Assert.Equal(new[] { 0.3f, 0.4f, 0f, 0f }, MixLeft(engine, 4));
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
        Assert.Equal(0f, voice.RemainingTime);
    }

    [Fact]
    public void A_one_shot_sounds_on_top_of_the_clip_and_Stop_cuts_both()
    {
        var (engine, voice) = Setup(Constant(0.25f, 100), loop: true);
        voice.Play();
        voice.PlayOneShot(Constant(0.5f, 3));
        voice.PlayOneShot(Constant(0.125f, 2), volumeScale: 0.5f);
        // The first two frames sum 0.25 + 0.5 + 0.125 * 0.5 = 0.8125; the scaled one-shot then
        // ends, leaving 0.75, and from the fourth frame only the clip is left.
        Assert.Equal(new[] { 0.8125f, 0.8125f, 0.75f, 0.25f, 0.25f }, MixLeft(engine, 5));
        Assert.Equal(0, voice.OneShotCount);
        Assert.Same(engine, voice.Engine);

        // A one-shot leaves the clip's position alone; Stop ends everything at once.
        voice.PlayOneShot(Constant(0.5f, 50));
        Assert.Equal(5f / Rate, voice.Time, 6);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.OneShotCount);
        Assert.All(MixLeft(engine, 8), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_group_gain_applies_and_a_change_ramps_over_one_buffer()
    {
        var mixer = new AudioMixer();
        var fx = mixer.AddGroup("Fx", volumeDb: -20);
        mixer.Expose("fx", fx);
        var (engine, voice) = Setup(Constant(1f, 1000), loop: true);
        voice.OutputGroup = fx;
        voice.Volume = 0.5f;
        voice.Play();
        // -20 dB is a gain of 0.1, and with the volume of 0.5 a sample of 1 comes out as 0.05.
        Assert.All(MixLeft(engine, 8), s => Assert.Equal(0.05f, s, 5));

        mixer.SetFloat("fx", -80);
        var ramp = MixLeft(engine, 8);
        // The ramp starts from the old gain, so the first sample is unchanged and the drop is
        // spread over the buffer; a jump here would be heard as a click.
        Assert.Equal(0.05f, ramp[0], 5);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] < ramp[i - 1]);
        Assert.All(MixLeft(engine, 8), s => Assert.Equal(0f, s));
        Assert.True(voice.IsPlaying); // a muted voice plays on, silently
        // Three buffers of 8 frames have passed, the silent one included.
        Assert.Equal(24f / Rate, voice.Time, 6);
    }

    [Fact]
    public void A_voice_without_a_group_plays_through_the_default_group()
    {
        var mixer = new AudioMixer();
        var (engine, voice) = Setup(Constant(1f, 100));
        engine.DefaultGroup = mixer.master;
        mixer.master.volumeDb = -80;
        voice.Play();
        // Even the first buffer is silent: a voice that has just started takes its group's gain at
        // once, with no ramp down from full volume.
        Assert.All(MixLeft(engine, 4), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_delay_counts_game_time_only()
    {
        var (engine, voice) = Setup(Constant(0.5f, 1000));
        voice.PlayDelayed(0.1f);
        // A voice waiting out its delay already counts as playing; IsDelayed is what tells the two
        // states apart.
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.1f, voice.PendingDelay);

        // Time scale 0: the caller's frames pass with a delta of 0, and the sound waits however
        // long the audio clock runs.
        for (int frame = 0; frame < 120; frame++)
        {
            engine.Tick(0f);
            Assert.All(MixLeft(engine, 735), s => Assert.Equal(0f, s));
        }
        Assert.Equal(0.1f, voice.PendingDelay);

        // Six frames of 1/60 s of game time make 0.1 s: it starts on the sixth, not before.
        for (int frame = 1; frame <= 5; frame++) engine.Tick(1f / 60);
        Assert.True(voice.IsDelayed);
        Assert.Equal(1f / 60, voice.PendingDelay, 4);
        // The time left includes the wait still to come as well as the clip's own length.
        Assert.Equal(1f / 60 + voice.Clip.length, voice.RemainingTime, 4);
        engine.Tick(1f / 60);
        Assert.False(voice.IsDelayed);
        Assert.Equal(0.5f, MixLeft(engine, 1)[0]);

        // Stop cancels a waiting delay.
        voice.PlayDelayed(0.5f);
        voice.Stop();
        // This tick is longer than the cancelled delay of 0.5 s, so a delay that survived Stop
        // would start the sound here.
        engine.Tick(1f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, MixLeft(engine, 1)[0]);
    }

    [Fact]
    public void Pause_holds_the_position_and_a_waiting_delay()
    {
        var clip = Mono(Enumerable.Range(0, 100).Select(i => i / 100f).ToArray());
        var (engine, voice) = Setup(clip);
        voice.Play();
        MixLeft(engine, 10);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        Assert.All(MixLeft(engine, 10), s => Assert.Equal(0f, s));
        voice.UnPause();
        var resumed = MixLeft(engine, 3);
        // Frame 10 of the clip holds 0.1, so a 0 here comes from the fade and not from the clip.
        Assert.Equal(0f, resumed[0]); // fades in from silence instead of clicking
        // Taking off the 3 frames just mixed gives 10, so the 10 silent frames pulled during the
        // pause did not move the position.
        Assert.Equal(10f / Rate, voice.Time - 3f / Rate, 6);

        voice.PlayDelayed(1f);
        voice.Pause();
        engine.Tick(5f);
        voice.UnPause();
        Assert.Equal(1f, voice.PendingDelay);
    }

    [Fact]
    public void Other_rates_and_pitch_are_resampled_while_playing()
    {
        // A ramp at half the output rate plays at its own speed: two output frames per clip frame.
        var clip = new AudioClip("slow", new[] { 0f, 0.2f, 0.4f, 0.6f }, 1, Rate / 2);
        var (engine, voice) = Setup(clip);
        voice.Play();
        var left = MixLeft(engine, 6);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, left.Select(v => MathF.Round(v, 5)));
        // Time is in seconds of the clip: six output frames used up three clip frames at half the
        // rate.
        Assert.Equal(3f / (Rate / 2), voice.Time, 6);

        // Pitch 2 at the output rate skips every other frame; length left shrinks with the rate.
        var fast = Mono(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        voice.Clip = fast;
        voice.Pitch = 2f;
        voice.Play();
        // Eight frames at double speed last for four outputs, and the fifth is silence. Values
        // above 1 come through unclamped, which lets the samples serve as frame numbers.
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 0f }, MixLeft(engine, 5));
        voice.Play();
        Assert.Equal(fast.length / 2, voice.RemainingTime, 6);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_mono_plays_on_both()
    {
        var engine = new AudioEngine();
        var stereo = new AudioVoice { Clip = new AudioClip("s", new[] { 0.5f, -0.25f }, 2, Rate) };
        var mono = new AudioVoice { Clip = Mono(0.125f) };
        engine.Add(stereo);
        engine.Add(mono);
        stereo.Play();
        mono.Play();
        var buffer = new float[2];
        // The second argument counts frames, and the buffer holds left and right interleaved, so
        // one frame fills two floats: 0.5 + 0.125 on the left and -0.25 + 0.125 on the right.
        engine.Mix(buffer, 1);
        Assert.Equal(new[] { 0.625f, -0.125f }, buffer);
    }

    [Fact]
    public void Seeking_and_the_time_left()
    {
        var (engine, voice) = Setup(Constant(0.5f, Rate)); // one second
        voice.Play();
        voice.Time = 0.75f;
        Assert.Equal(0.25f, voice.RemainingTime, 4);
        voice.Time = 5f;
        // Seeking past the end stops at the clip's length, and the voice ends only when the next
        // mix finds nothing left.
        Assert.Equal(1f, voice.Time);
        MixLeft(engine, 1);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void The_silent_output_keeps_time_moving()
    {
        var engine = new AudioEngine();
        using var output = new SilentAudioOutput(engine);
        var voice = new AudioVoice { Clip = Constant(0.5f, Rate / 2) }; // half a second
        var looped = new AudioVoice { Clip = Constant(0.5f, Rate), Loop = true };
        engine.Add(voice);
        engine.Add(looped);
        voice.Play();
        looped.Play();
        for (int frame = 0; frame < 20; frame++) output.Update(1f / 60);
        Assert.True(voice.IsPlaying);
        Assert.Equal(20f / 60, voice.Time, 3);
        // Forty updates come to 0.667 s, past the half-second clip.
        for (int frame = 0; frame < 20; frame++) output.Update(1f / 60);
        Assert.False(voice.IsPlaying);
        output.Update(0.9f);
        Assert.Equal(0.5667f, looped.Time, 3); // 1.5667 s wrapped once
        Assert.Equal(1.5667, engine.Time, 3);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var (engine, voice) = Setup(Constant(0.5f, 3000), loop: true);
        voice.Play();
        voice.PlayOneShot(Constant(0.25f, 5000));
        var buffer = new float[2048];
        // One mix runs before the count is taken, so that one-time set-up is not measured.
        engine.Mix(buffer, 1024);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The one-shot of 5000 frames runs out during the fourth of these mixes and the 3000-frame
        // loop wraps repeatedly, so both events must be free of allocation too.
        for (int i = 0; i < 50; i++) engine.Mix(buffer, 1024);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
