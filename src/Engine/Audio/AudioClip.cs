using NVorbis;

namespace Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples in [-1, 1] with one or two channels at the rate the
/// file was made at. Clips are immutable once loaded and may be shared by any number of voices.
/// A clip whose rate differs from the output rate (<see cref="AudioEngine.OutputSampleRate"/>)
/// is resampled while it plays, as part of the voice's playback rate, so nothing is converted at
/// load. Files with more than two channels are averaged down to one channel when loaded: the game
/// has no surround output.
/// </summary>
[SharedAsset]
public sealed class AudioClip
{
    /// <summary>Interleaved samples, <see cref="channels"/> per frame. Do not write to it.</summary>
    public float[] data { get; }

    /// <summary>1 (mono, played on both sides) or 2 (left, right).</summary>
    public int channels { get; }

    /// <summary>Frames per second of <see cref="data"/>.</summary>
    public int frequency { get; }

    /// <summary>Name of the clip (the file name without folder and extension, or the given name).</summary>
    public string name { get; }

    /// <summary>Number of frames (one sample per channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds at normal playback rate.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>
    /// Wraps decoded samples. <paramref name="samples"/> is kept, not copied; its length must be a
    /// multiple of <paramref name="channels"/>.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (sampleRate < 1000 || sampleRate > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (samples.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        this.name = name ?? "";
        data = samples;
        this.channels = channels;
        frequency = sampleRate;
    }

    /// <summary>
    /// Loads a WAV or OGG (Vorbis) file, recognised by its first bytes rather than its extension.
    /// Throws <see cref="InvalidDataException"/> naming the file when it is not a sound it can read.
    /// </summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Load(stream, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Loads a WAV or OGG clip from a stream (read to its end, not closed).</summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="source">What to call the data in error messages (a path); the name when null.</param>
    public static AudioClip Load(Stream stream, string name, string source = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        source ??= name;
        // Read the whole file once: clips are small and both decoders want to look around.
        byte[] data = ReadAll(stream);
        if (data.Length >= 4 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F')
            return WavDecoder.Decode(data, name, source);
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
            return DecodeOgg(new MemoryStream(data, writable: false), name, source);
        throw new InvalidDataException($"sound '{source}': neither a WAV (RIFF) nor an OGG file");
    }

    /// <summary>Decodes a WAV file held in memory (PCM 8, 16, 24 or 32-bit, or 32/64-bit float).</summary>
    public static AudioClip LoadWav(byte[] data, string name) => WavDecoder.Decode(data, name, name);

    /// <summary>Decodes an OGG Vorbis stream (first logical stream; read to its end, not closed).</summary>
    public static AudioClip LoadOgg(Stream stream, string name) => DecodeOgg(stream, name, name);

    private static AudioClip DecodeOgg(Stream stream, string name, string source)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1) throw new InvalidDataException("the stream has no channels");
            // TotalSamples is only a hint (it needs the last page's position); read to the end.
            long hint = Math.Max(0, Math.Min(reader.TotalSamples, int.MaxValue / 4)) * channels;
            var all = new float[Math.Max(hint, 4096 * channels)];
            int count = 0;
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                if (count + read > all.Length) Array.Resize(ref all, Math.Max(all.Length * 2, count + read));
                Array.Copy(chunk, 0, all, count, read);
                count += read;
            }
            count -= count % channels;
            return FromInterleaved(name, all, count, channels, rate);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"sound '{source}': not a readable OGG Vorbis file ({e.Message})", e);
        }
    }

    /// <summary>
    /// Builds a clip from the first <paramref name="count"/> interleaved samples of any channel
    /// count: one and two channels are kept, more are averaged to one.
    /// </summary>
    internal static AudioClip FromInterleaved(string name, float[] samples, int count, int channels, int rate)
    {
        if (channels <= 2)
        {
            if (samples.Length != count) Array.Resize(ref samples, count);
            return new AudioClip(name, samples, channels, rate);
        }
        int frames = count / channels;
        var mono = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
            mono[f] = sum * scale;
        }
        return new AudioClip(name, mono, 1, rate);
    }

    private static byte[] ReadAll(Stream stream)
    {
        if (stream is MemoryStream ms && ms.Position == 0) return ms.ToArray();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s)";
}
