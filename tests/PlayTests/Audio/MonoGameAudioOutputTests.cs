using System.Runtime.InteropServices;
using Desktop.Audio;
using Engine;
using Engine.Audio;
using Microsoft.Xna.Framework.Audio;
using AudioEngine = Engine.Audio.AudioEngine;

namespace PlayTests.Audio;

/// <summary>
/// What the game plays reaches the sound device: OpenAL's "wave" driver writes the device's
/// output to a WAV file, in real time, which the test then reads back.
/// </summary>
public class MonoGameAudioOutputTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeEnvironment(string name);

    private static void RestoreNativeEnvironment(string name)
    {
        // .NET's copy still holds what the process started with.
        string before = Environment.GetEnvironmentVariable(name);
        if (before == null) UnsetNativeEnvironment(name);
        else SetNativeEnvironment(name, before, 1);
    }

    private const float ToneHz = 1000f;

    [Fact]
    public void An_effect_is_heard_in_the_device_output_and_its_muted_group_is_silent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nirvak-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string wav = Path.Combine(dir, "device.wav");
        string conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\nfrequency = 44100\nchannels = stereo\n[wave]\nfile = {wav}\n");
        // OpenAL reads these when it first opens a device; .NET's own environment is not what native
        // code sees, so they go through the C library.
        SetNativeEnvironment("ALSOFT_DRIVERS", "wave", 1);
        SetNativeEnvironment("ALSOFT_CONF", conf, 1);

        var mixer = AudioMixer.Parse("""
            { "master": { "children": [ { "name": "Fx", "children": [ { "name": "MainFx" } ] }, { "name": "Dialog" } ] },
              "exposed": { "volume": "Master", "MainFx": "MainFx" } }
            """);
        var engine = new AudioEngine { DefaultGroup = mixer.master };
        var tone = new float[AudioEngine.OutputSampleRate / 10]; // 0.1 s, a whole number of periods
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * ToneHz * i / AudioEngine.OutputSampleRate);
        var effect = new AudioVoice { Clip = new AudioClip("tone", tone, 1, AudioEngine.OutputSampleRate), Loop = true, OutputGroup = mixer.FindGroup("MainFx") };
        engine.Add(effect);

        Log.ToConsole = false;
        int linesBefore = Log.Recent.Count;
        IAudioOutput opened;
        // A deeper queue than the game's, so a busy test machine cannot starve the device.
        try { opened = MonoGameAudioOutput.OpenOrSilent(engine, e => new MonoGameAudioOutput(e, queuedBuffers: 6)); }
        finally
        {
            RestoreNativeEnvironment("ALSOFT_DRIVERS");
            RestoreNativeEnvironment("ALSOFT_CONF");
        }
        using (var output = opened)
        {
            Assert.False(output.IsSilent, "no sound device opened with OpenAL's wave driver: " + string.Join(" | ", Log.Recent.Skip(linesBefore)));
            effect.Play();
            RunFor(output, 0.45);
            mixer.SetFloat("MainFx", -80);
            RunFor(output, 0.5);
            Assert.True(effect.IsPlaying); // still playing, only silenced by its group
        }

        Assert.True(File.Exists(wav), "OpenAL wrote no file: was it opened earlier in this process with another driver?");
        var written = ReadWhileOpen(wav);
        // OpenAL keeps the device, and so the file, open until the process ends; Linux lets it go.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Assert.Equal(2, written.channels);
        Assert.Equal(44100, written.frequency);

        var kinds = ToneWindows.Picture(written, ToneHz).ToCharArray();
        string picture = new string(kinds);
        int firstTone = picture.IndexOf('T');
        int lastTone = picture.LastIndexOf('T');
        Assert.True(firstTone >= 0, "no 1 kHz tone in the device output: " + picture);
        // About 0.45 s of tone (the device starts a little after the file), then the mute, then silence.
        Assert.True(lastTone - firstTone >= 30, "the tone lasted too short a time: " + picture);
        Assert.DoesNotContain('.', picture[firstTone..(lastTone + 1)]);
        string after = picture[Math.Min(picture.Length, lastTone + 4)..];
        Assert.True(after.Length >= 20, "too little output after the mute: " + picture);
        Assert.True(after.All(k => k == '_'), "not silent after the group was muted: " + picture);
    }

    [Fact]
    public void Where_no_device_opens_the_game_goes_on_silently_with_one_log_line()
    {
        var engine = new AudioEngine();
        Log.ToConsole = false;
        var lines = new List<string>();
        void Listen(LogLevel level, string text) => lines.Add(text);
        Log.Written += Listen;
        try
        {
            using var output = MonoGameAudioOutput.OpenOrSilent(engine, _ => throw new NoAudioHardwareException("OpenAL device could not be initialized"));
            Assert.True(output.IsSilent);
            Assert.Same(engine, output.Engine);
            var voice = new AudioVoice { Clip = new AudioClip("c", new float[4410], 1, 44100) };
            engine.Add(voice);
            voice.Play();
            output.Update(0.2f); // time still moves: the 0.1 s clip has ended
            Assert.False(voice.IsPlaying);
        }
        finally { Log.Written -= Listen; }
        Assert.Equal("sound: no sound device could be opened (NoAudioHardwareException: OpenAL device could not be initialized); the game plays on without sound", Assert.Single(lines));
    }

    // Feeds the output as a game frame loop would, at about 100 frames per second of real time.
    private static void RunFor(IAudioOutput output, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            output.Update((float)(now - last));
            last = now;
            Thread.Sleep(10);
        }
    }

    private static AudioClip ReadWhileOpen(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return AudioClip.Load(stream, "device");
    }
}
