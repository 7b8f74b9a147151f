/*
 * Plays sources through the whole audio system and checks the samples that come out. World writes
 * a mixer file, a constant 0.8 clip and a scene, then puts a CaptureOutput in place of the normal
 * output, so stepping the world collects the left channel. As the clip is constant, an expected
 * sample is simply 0.8 times the source volume and the group gains. The tests cover mixer routing,
 * delays in game time against playback in real time, playing from Awake, and disabling or copying
 * a source.
 */
using Engine.Audio;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Keeps the left channel of everything mixed, in (virtual) real time.</summary>
    private sealed class CaptureOutput : IAudioOutput
    {
        /// <summary>
        /// Room for 4096 stereo frames, so one Update must not cover more time than that; at 44100
        /// Hz it would be about 93 ms.
        /// </summary>
        private readonly float[] _buffer = new float[2 * 4096];
        private double _owed;
        public readonly List<float> Left = new();
        public CaptureOutput(AudioEngine engine) => Engine = engine;
        public string Name => "capture";
        public bool IsSilent => false;
        public AudioEngine Engine { get; }
        public void Update(float realDelta)
        {
            // Carries the fraction of a frame over to the next update, so the total does not
            // drift. If 705.6 frames are due, 705 are mixed and 0.6 is kept.
            _owed += realDelta * (double)AudioEngine.OutputSampleRate;
            int frames = (int)_owed;
            _owed -= frames;
            Engine.Mix(_buffer, frames);
            for (int i = 0; i < frames; i++) Left.Add(_buffer[i * 2]);
        }
        public void Dispose() { }
    }

    private sealed class PlaysInAwake : Component
    {
        /// <summary>
        /// Needs at least two sources on the object, and takes them in the order they were added.
        /// </summary>
        protected internal override void Awake() => GetComponents<AudioSource>()[1].Play();
    }

    /// <summary>
    /// The exposed parameter "volume" moves the Master group, which has no name in the file, and
    /// "MainFx" moves the group of that name. Music lies outside MainFx.
    /// </summary>
    private const string Mixer = """
        { "master": { "children": [ { "name": "Fx", "children": [ { "name": "MainFx" } ] }, { "name": "Music" } ] },
          "exposed": { "volume": "Master", "MainFx": "MainFx" } }
        """;

    /// <summary>
    /// The part after "#" picks a group within the mixer asset. The first source starts by itself
    /// at half volume, the second only when told to.
    /// </summary>
    private const string SoundScene = """
        { "objects": [
            { "name": "Sound", "components": [
                { "type": "AudioSource", "clip": "audio/hum", "loop": true, "volume": 0.5,
                  "outputAudioMixerGroup": "audio/Game#MainFx" },
                { "type": "AudioSource", "clip": "audio/hum", "playOnAwake": false,
                  "outputAudioMixerGroup": "audio/Game#Music" } ] }
        ] }
        """;

    private static TestWorld World(out CaptureOutput capture)
    {
        var w = new TestWorld();
        // Half a second of a constant 0.8, so levels read straight off the mix.
        w.Write("audio/Game.mixer.json", Mixer);
        string wav = Path.Combine(w.ContentDir, "audio", "hum.wav");
        // WriteAllBytes creates no folders, so the audio folder must exist by now; the mixer file
        // has just been written into it.
        File.WriteAllBytes(wav, AudioTestKit.Wav(Enumerable.Repeat(0.8f, 22050).ToArray(), 44100, 1, 32, isFloat: true));
        w.Scene("Sound", SoundScene);
        var audio = w.Runtime.GetSystem<AudioSystem>();
        capture = new CaptureOutput(audio.Engine);
        audio.SetOutput(capture);
        return w;
    }

    [Fact]
    public void A_scene_source_plays_its_clip_through_its_mixer_group()
    {
        using var w = World(out var capture);
        Assert.True(w.Host.Boot("Sound"));
        var sources = w.Host.Find("Sound").GetComponents<AudioSource>();
        var mixer = w.Runtime.Content.Load<AudioMixer>("audio/Game");
        Assert.Same(mixer.FindGroup("MainFx"), sources[0].outputAudioMixerGroup);
        Assert.Equal("hum", sources[0].clip.name);
        Assert.True(sources[0].isPlaying);   // play on awake
        Assert.False(sources[1].isPlaying);  // not asked to

        w.Step(6);
        // Clip 0.8 times volume 0.5 gives 0.4, with the groups at full gain.
        Assert.Equal(0.4f, capture.Left[^1], 5);
        mixer.SetFloat("MainFx", -80);
        w.Step(2);
        // At −80 dB the gain is 0, yet the source keeps playing: muting a group does not stop its
        // voices.
        Assert.Equal(0f, capture.Left[^1]);
        Assert.True(sources[0].isPlaying);
        mixer.SetFloat("MainFx", 0);
        mixer.SetFloat("volume", -6);
        w.Step(2);
        // −6 dB on Master is a gain of 10^(−6/20) = 0.5012, so 0.4 falls to about 0.2005.
        Assert.Equal(0.4f * 0.5012f, capture.Left[^1], 4);
    }

    [Fact]
    public void PlayDelayed_waits_on_game_time_and_a_clip_ends_in_real_time()
    {
        using var w = World(out var capture);
        w.Host.Boot("Sound");
        var sources = w.Host.Find("Sound").GetComponents<AudioSource>();
        // The looping source has to stop before the first step, since the checks below want every
        // captured sample to be zero.
        sources[0].Stop();
        var source = sources[1];
        w.Step();

        Time.timeScale = 0;
        source.PlayDelayed(0.3f);
        w.Step(120); // two seconds of real time, none of game time
        Assert.True(source.isPlaying);
        Assert.All(capture.Left, v => Assert.Equal(0f, v));
        Assert.Equal(0.3f, source.pendingDelay);
        Time.timeScale = 1;
        // 0.3 s is 18 steps of 1/60 s. After 17 one step is left and nothing has sounded; the 18th
        // ends the wait and is already heard.
        w.Step(17);
        Assert.Equal(1f / 60, source.pendingDelay, 3);
        Assert.All(capture.Left, v => Assert.Equal(0f, v));
        w.Step();
        Assert.Equal(0f, source.pendingDelay);
        Assert.Equal(0.8f, capture.Left[^1], 5);
        Assert.Equal(0.5f - 1f / 60, source.remainingTime, 2);

        // The clip is half a second long and plays on even when game time stops again.
        Time.timeScale = 0;
        // The clip lasts 30 steps and one is used up. With 28 more it is at 29 and still playing,
        // and two more take it past the end.
        w.Step(28);
        Assert.True(source.isPlaying);
        w.Step(2);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, capture.Left[^1]);
    }

    [Fact]
    public void A_source_can_be_played_from_a_sibling_before_the_engine_enabled_it()
    {
        using var w = World(out _);
        var go = new GameObject("Early");
        // Kept inactive while it is put together, so that Awake runs only once both sources and
        // the player are in place.
        go.SetActive(false);
        var first = go.AddComponent<AudioSource>();
        var second = go.AddComponent<AudioSource>();
        second.clip = w.Runtime.Content.Load<AudioClip>("audio/hum");
        second.playOnAwake = false;
        go.AddComponent<PlaysInAwake>();
        go.SetActive(true);
        Assert.True(second.isPlaying);
        Assert.False(first.isPlaying); // no clip: nothing to play on awake
    }

    [Fact]
    public void Disabling_stops_a_source_and_enabling_replays_it_and_a_copy_has_its_own_sound()
    {
        using var w = World(out _);
        w.Host.Boot("Sound");
        var go = w.Host.Find("Sound");
        var looped = go.GetComponents<AudioSource>()[0];
        // Moves the loop away from its start, without which the check for time 0 after the replay
        // would prove nothing.
        w.Step(3);
        go.SetActive(false);
        Assert.False(looped.isPlaying);
        Assert.DoesNotContain(looped.voice, w.Runtime.GetSystem<AudioSystem>().Engine.Voices);
        go.SetActive(true);
        Assert.True(looped.isPlaying);
        Assert.Equal(0f, looped.time);

        var copy = EngineObject.Instantiate(go).GetComponents<AudioSource>()[1];
        var original = go.GetComponents<AudioSource>()[1];
        // The copy shares the clip but has a voice of its own, so playing it leaves the original
        // silent.
        Assert.NotSame(original.voice, copy.voice);
        Assert.Same(original.clip, copy.clip);
        copy.Play();
        Assert.True(copy.isPlaying);
        Assert.False(original.isPlaying);
    }
}
