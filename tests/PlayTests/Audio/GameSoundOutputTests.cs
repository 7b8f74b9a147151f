using Engine.Audio;
using PlayTests.Desktop;

namespace PlayTests.Audio;

/// <summary>What the game plays can be heard: the program runs in a window with OpenAL's "wave"
/// driver writing the device's output to a file; the sound probe scene plays a tone through the
/// game's effects channel and then mutes the game.</summary>
public class GameSoundOutputTests
{
    [Fact]
    public void An_effect_on_the_effects_channel_is_in_the_written_sound_and_silence_follows_the_mute()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nirvak-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string wav = Path.Combine(dir, "device.wav");
        string conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\nfrequency = 44100\nchannels = stereo\n[wave]\nfile = {wav}\n");
        var run = ProgramRunner.Run(
            new[] { "--scene", "SandboxSound", "--data-dir", Path.Combine(dir, "data"), "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "130" },
            virtualDisplay: true, timeoutSeconds: 90,
            environment: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("sound probe: game muted", run.All);
        Assert.True(File.Exists(wav), "OpenAL wrote no file:\n" + run.All);

        AudioClip written;
        using (var s = new FileStream(wav, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) written = AudioClip.Load(s, "device");
        string picture = ToneWindows.Picture(written, 1000f);
        int first = picture.IndexOf('T'), last = picture.LastIndexOf('T');
        Assert.True(first >= 0, "no tone in the device output: " + picture);
        Assert.True(last - first >= 40, "the tone lasted too short a time: " + picture);
        string after = picture[Math.Min(picture.Length, last + 4)..];
        Assert.True(after.Length >= 20 && after.All(k => k == '_'), "not silent after the mute: " + picture);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Marks each 10 ms window of the left channel: 'T' a tone of the given pitch at half
/// amplitude, '_' silence, '.' anything else.</summary>
internal static class ToneWindows
{
    public static string Picture(AudioClip clip, float hz)
    {
        int window = clip.frequency / 100;
        int windows = clip.samples / window;
        var marks = new char[windows];
        for (int w = 0; w < windows; w++)
        {
            double re = 0, im = 0, energy = 0;
            for (int i = 0; i < window; i++)
            {
                double v = clip.data[(w * window + i) * clip.channels];
                double phase = 2 * Math.PI * hz * i / clip.frequency;
                re += v * Math.Cos(phase);
                im += v * Math.Sin(phase);
                energy += v * v;
            }
            double amplitude = 2 * Math.Sqrt(re * re + im * im) / window;
            double rms = Math.Sqrt(energy / window);
            marks[w] = rms < 1e-4 ? '_'
                : amplitude > 0.4 && amplitude < 0.6 && Math.Abs(rms - amplitude / Math.Sqrt(2)) < 0.05 ? 'T'
                : '.';
        }
        return new string(marks);
    }
}
