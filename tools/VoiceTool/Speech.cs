using System.Diagnostics;
using System.Text;

namespace VoiceTool;

/// <summary>Mono sound as samples in -1..1.</summary>
public sealed class Pcm(float[] samples, int rate)
{
    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public double Seconds => (double)Samples.Length / Rate;
}

/// <summary>Speaks a line at a given speed.</summary>
public interface ISpeech
{
    Pcm Speak(string text, string voice, int pitch, int speed);
}

/// <summary>Fitting a line into its subtitle by speaking faster.</summary>
public static class Fitting
{
    /// <summary>Room left between the end of the voice and the end of its subtitle, in seconds.</summary>
    public const double Margin = 0.1;

    /// <summary>The longest a voice may last to fit a subtitle of that duration.</summary>
    public static double Limit(double subtitleSeconds) => Math.Max(0.2, subtitleSeconds - Margin);

    public readonly record struct Result(Pcm Pcm, int Speed, bool Fits);

    /// <summary>
    /// Speaks at the normal speed; when that is longer than the limit, speaks again faster, by the
    /// ratio of the two lengths (speech time is not quite proportional, so a few tries), but never
    /// faster than <paramref name="maxSpeed"/>. Without a limit the normal speed is kept.
    /// </summary>
    public static Result Fit(Func<int, Pcm> speakAt, int speed, int maxSpeed, double? limit)
    {
        var pcm = speakAt(speed);
        for (int attempt = 0; limit is double max && pcm.Seconds > max; attempt++)
        {
            if (speed >= maxSpeed || attempt >= 8) return new Result(pcm, speed, false);
            int next = (int)Math.Ceiling(speed * pcm.Seconds / max * 1.03);
            speed = Math.Min(maxSpeed, Math.Max(speed + 3, next));
            pcm = speakAt(speed);
        }
        return new Result(pcm, speed, true);
    }
}

/// <summary>What the tool does to a synthesized line before encoding it.</summary>
public static class Shaping
{
    private const float Quiet = 0.01f;

    /// <summary>
    /// Cuts the silence the synthesizer puts before and after the line (keeping a short lead and
    /// tail so the first and last sounds are whole), fades the two ends over 5 ms so they do not
    /// click, and brings the loudest sample to 0.9 so every person is about as loud.
    /// </summary>
    public static Pcm Shape(Pcm pcm)
    {
        var s = pcm.Samples;
        int first = Array.FindIndex(s, v => Math.Abs(v) > Quiet);
        if (first < 0) return new Pcm(Array.Empty<float>(), pcm.Rate);
        int last = Array.FindLastIndex(s, v => Math.Abs(v) > Quiet);
        int from = Math.Max(0, first - pcm.Rate / 50), to = Math.Min(s.Length, last + 1 + pcm.Rate / 25);
        var cut = s[from..to];
        float peak = cut.Max(Math.Abs);
        float gain = peak > 0 ? 0.9f / peak : 1f;
        int fade = Math.Min(cut.Length / 2, pcm.Rate / 200);
        for (int i = 0; i < cut.Length; i++)
        {
            float f = 1f;
            if (i < fade) f = (float)i / fade;
            else if (i >= cut.Length - fade) f = (float)(cut.Length - 1 - i) / fade;
            cut[i] = Math.Clamp(cut[i] * gain * f, -1f, 1f);
        }
        return new Pcm(cut, pcm.Rate);
    }
}

/// <summary>16-bit PCM WAV files, as the synthesizer writes them and the encoder reads them.</summary>
public static class Wav
{
    public static Pcm Read(byte[] bytes, string where)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new VoiceException($"{where}: not a WAV file");
        int channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            long size = BitConverter.ToUInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt " && size >= 16)
            {
                if (BitConverter.ToUInt16(bytes, body) != 1) throw new VoiceException($"{where}: not PCM");
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1 || rate <= 0) throw new VoiceException($"{where}: expected 16-bit PCM, found {bits}-bit, {channels} channel(s)");
                // A streamed file may carry a made-up size: read what is there.
                int length = (int)Math.Min(size, bytes.Length - body);
                int frames = length / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                    samples[i] = BitConverter.ToInt16(bytes, body + i * 2 * channels) / 32768f;
                return new Pcm(samples, rate);
            }
            pos = body + (int)Math.Min(size + (size & 1), bytes.Length);
        }
        throw new VoiceException($"{where}: no sound data");
    }

    public static byte[] Write(Pcm pcm)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int bytes = pcm.Samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + bytes); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(pcm.Rate); w.Write(pcm.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(bytes);
        foreach (float v in pcm.Samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f));
        w.Flush();
        return m.ToArray();
    }
}

/// <summary>Runs another program with its arguments passed one by one (never through a shell).</summary>
internal static class Programs
{
    public static void Run(string exe, IEnumerable<string> args, string what)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(info); }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new VoiceException($"'{exe}' is not installed; on Debian: apt-get install -y espeak-ng vorbis-tools");
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new VoiceException($"{what}: '{exe}' failed ({p.ExitCode}): {err.Result.Trim()}");
        }
    }

    public static bool Exists(string exe)
    {
        if (exe.Contains('/')) return File.Exists(exe);
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, exe)));
    }
}

/// <summary>espeak-ng, writing each line to a WAV file in a scratch folder.</summary>
public sealed class EspeakSpeech(string exe, string scratch) : ISpeech
{
    public Pcm Speak(string text, string voice, int pitch, int speed)
    {
        string txt = Path.Combine(scratch, "line.txt"), wav = Path.Combine(scratch, "line.wav");
        // The text goes through a file, so a line starting with '-' is not read as an option.
        File.WriteAllText(txt, text, new UTF8Encoding(false));
        Programs.Run(exe, new[] { "-v", voice, "-p", pitch.ToString(), "-s", speed.ToString(), "-b", "1", "-f", txt, "-w", wav },
            $"speaking \"{text}\"");
        return Shaping.Shape(Wav.Read(File.ReadAllBytes(wav), wav));
    }
}

/// <summary>oggenc: mono Vorbis at a low quality setting, with a serial number fixed by the file's name so the same line gives the same bytes.</summary>
public sealed class OggEncoder(string exe, string scratch, int quality = 0)
{
    public byte[] Encode(Pcm pcm, string name)
    {
        string wav = Path.Combine(scratch, "enc.wav"), ogg = Path.Combine(scratch, "enc.ogg");
        File.WriteAllBytes(wav, Wav.Write(pcm));
        int serial = (int)(Fnv(name) & 0x7fffffff);
        Programs.Run(exe, new[] { "-Q", "-q", quality.ToString(), "-s", serial.ToString(), "-o", ogg, wav }, $"encoding {name}");
        return File.ReadAllBytes(ogg);
    }

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(s)) { h ^= b; h *= 16777619; }
        return h;
    }
}
