using System.Globalization;

namespace ClipTool;

/// <summary>
/// A music recipe: a tempo and a few tracks of notes, each with its own sound (a sum of harmonics,
/// or soft noise for rain and wind) and envelope. The tune repeats until the clip ends and fades
/// out over its last seconds.
/// </summary>
/// <remarks>
/// Text format, one setting per line; "#" at the start of a line or after a space starts a comment:
/// <code>
/// tempo 104
/// track melody
///   volume 0.2
///   pan -0.2                    # -1 left .. 1 right
///   harmonics 1 0.4 0.1         # strength of the 1st, 2nd, 3rd... harmonic
///   envelope 0.01 0.3 0.4 0.2   # attack, decay (s), sustain level, release (s)
///   notes C5:1 E5:1 G5:2 r:1 C4+E4+G4:2   # name and octave : beats; r is a rest; + makes a chord
/// track rain
///   noise 0.6                   # soft noise instead of harmonics (0..1: brightness)
///   notes n:8
/// </code>
/// </remarks>
public sealed class MusicRecipe
{
    public double Tempo = 100;
    public List<Track> Tracks = new();

    public sealed class Track
    {
        public string Name;
        public double Volume = 0.2, Pan;
        public double[] Harmonics = { 1 };
        public double Noise = -1; // below 0: tonal
        public double Attack = 0.01, Decay = 0.3, Sustain = 0.5, Release = 0.2;
        public List<Note> Notes = new();
        public double Beats => Notes.Sum(n => n.Beats);
    }

    /// <summary>One note, chord or rest; <see cref="Frequencies"/> is empty for a rest.</summary>
    public readonly record struct Note(double[] Frequencies, double Beats);

    /// <summary>Reads a recipe; throws <see cref="ComicFileException"/> naming the file and line.</summary>
    public static MusicRecipe Read(string path)
    {
        var recipe = new MusicRecipe();
        Track track = null;
        string[] lines = File.ReadAllLines(path);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            // "#" starts a comment at the start of a line or after a space; inside a note it is a sharp (F#4).
            int hash = line.StartsWith('#') ? 0 : line.IndexOf(" #", StringComparison.Ordinal);
            if (hash < 0) hash = line.IndexOf("\t#", StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            string[] words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            ComicFileException Bad(string what) => new($"{path} line {n + 1}: {what}");
            double Num(int i, double min, double max)
            {
                if (i >= words.Length) throw Bad($"'{words[0]}' needs a number");
                if (!double.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) throw Bad($"'{words[i]}' is not a number");
                if (d < min || d > max) throw Bad($"{words[0]} {words[i]} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
                return d;
            }
            Track Current() => track ?? throw Bad($"'{words[0]}' belongs to a track; start one with 'track NAME'");

            switch (words[0])
            {
                case "tempo": recipe.Tempo = Num(1, 30, 300); break;
                case "track":
                    track = new Track { Name = words.Length > 1 ? words[1] : $"track{recipe.Tracks.Count + 1}" };
                    recipe.Tracks.Add(track);
                    break;
                case "volume": Current().Volume = Num(1, 0, 1); break;
                case "pan": Current().Pan = Num(1, -1, 1); break;
                case "noise": Current().Noise = Num(1, 0, 1); break;
                case "harmonics":
                    if (words.Length < 2) throw Bad("harmonics needs at least one strength");
                    Current().Harmonics = Enumerable.Range(1, words.Length - 1).Select(i => Num(i, 0, 1)).ToArray();
                    break;
                case "envelope":
                    var t = Current();
                    t.Attack = Num(1, 0.001, 5);
                    t.Decay = Num(2, 0.001, 10);
                    t.Sustain = Num(3, 0, 1);
                    t.Release = Num(4, 0.001, 10);
                    break;
                case "notes":
                    var cur = Current();
                    for (int i = 1; i < words.Length; i++) cur.Notes.Add(ParseNote(words[i], Bad));
                    break;
                default: throw Bad($"unknown setting '{words[0]}' (tempo, track, volume, pan, harmonics, noise, envelope, notes)");
            }
        }
        if (recipe.Tracks.Count == 0) throw new ComicFileException($"{path}: the recipe has no track");
        foreach (var t in recipe.Tracks)
            if (t.Beats <= 0) throw new ComicFileException($"{path}: track '{t.Name}' has no notes");
        return recipe;
    }

    private static Note ParseNote(string token, Func<string, ComicFileException> bad)
    {
        int colon = token.LastIndexOf(':');
        if (colon <= 0) throw bad($"note '{token}' needs a length, like C5:1");
        if (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double beats) || beats <= 0 || beats > 64)
            throw bad($"note '{token}' has a length that is not a number of beats above 0");
        string pitch = token[..colon];
        if (pitch is "r" or "n") return new Note(pitch == "n" ? new[] { 0.0 } : Array.Empty<double>(), beats);
        var freqs = pitch.Split('+').Select(p => Frequency(p) ?? throw bad($"'{p}' is not a note (write C4, F#5, Bb3; r for a rest)")).ToArray();
        return new Note(freqs, beats);
    }

    /// <summary>Equal-tempered frequency of a note such as "A4" (440 Hz), "F#5" or "Bb3".</summary>
    public static double? Frequency(string note)
    {
        if (note.Length < 2) return null;
        int semitone = char.ToUpperInvariant(note[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100 };
        if (semitone < 0) return null;
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note[i..], NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8) return null;
        int midi = 12 * (octave + 1) + semitone;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Plays the recipe into interleaved stereo float samples lasting <paramref name="seconds"/>,
    /// repeating each track, with a short fade at the start and a longer one at the end.
    /// The same recipe always gives the same samples.
    /// </summary>
    public float[] Synthesize(int sampleRate, double seconds, double gain = 1)
    {
        int frames = (int)Math.Ceiling(seconds * sampleRate);
        var mix = new float[frames * 2];
        double beat = 60.0 / Tempo;
        foreach (var track in Tracks)
        {
            double left = Math.Sqrt(0.5 * (1 - track.Pan)), right = Math.Sqrt(0.5 * (1 + track.Pan));
            double loop = track.Beats * beat;
            var noise = new NoiseSource(track.Noise, sampleRate, StableSeed(track.Name));
            for (double start = 0; start < seconds; start += loop)
            {
                double at = start;
                foreach (var note in track.Notes)
                {
                    double length = note.Beats * beat;
                    if (note.Frequencies.Length > 0)
                        AddNote(mix, sampleRate, at, length, note.Frequencies, track, left, right, noise);
                    at += length;
                    if (at >= seconds) break;
                }
            }
        }

        // Soft start and a gentle fade-out over the last 1.5 s, then a limiter against clipping.
        double fadeOut = Math.Min(1.5, seconds / 3), fadeIn = 0.05;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / sampleRate;
            double g = gain * Math.Min(1, Math.Min(t / fadeIn, (seconds - t) / fadeOut));
            g = Math.Max(0, g);
            for (int c = 0; c < 2; c++)
            {
                double s = mix[2 * i + c] * g;
                mix[2 * i + c] = (float)Math.Tanh(s * 1.2) / 1.2f;
            }
        }
        return mix;
    }

    private static uint StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h | 1;
    }

    private static void AddNote(float[] mix, int rate, double at, double length, double[] freqs, Track track, double left, double right, NoiseSource noise)
    {
        int first = (int)(at * rate);
        int count = (int)((length + track.Release) * rate);
        int total = mix.Length / 2;
        double chordGain = track.Volume / Math.Sqrt(freqs.Length);
        double hsum = track.Harmonics.Sum();
        for (int i = 0; i < count && first + i < total; i++)
        {
            double t = (double)i / rate;
            double env = Envelope(t, length, track);
            if (env <= 0) continue;
            double s = 0;
            if (track.Noise >= 0) s = noise.Next();
            else
            {
                foreach (double f in freqs)
                    for (int h = 0; h < track.Harmonics.Length; h++)
                    {
                        double fh = f * (h + 1);
                        if (fh < rate / 2.2) s += track.Harmonics[h] / hsum * Math.Sin(2 * Math.PI * fh * t);
                    }
            }
            s *= env * chordGain;
            int k = 2 * (first + i);
            mix[k] += (float)(s * left);
            mix[k + 1] += (float)(s * right);
        }
    }

    private static double Envelope(double t, double length, Track tr)
    {
        double level;
        if (t < tr.Attack) level = t / tr.Attack;
        else level = tr.Sustain + (1 - tr.Sustain) * Math.Exp(-(t - tr.Attack) / tr.Decay);
        if (t > length) level *= Math.Max(0, 1 - (t - length) / tr.Release);
        return level;
    }

    /// <summary>Deterministic noise through a one-pole low-pass; brightness 0 is a dull rumble, 1 a hiss.</summary>
    private sealed class NoiseSource
    {
        private uint _state;
        private double _low;
        private readonly double _alpha;

        public NoiseSource(double brightness, int rate, uint seed)
        {
            _state = seed;
            double cutoff = 100 + Math.Max(0, brightness) * 6000;
            _alpha = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
        }

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            double white = _state / (double)uint.MaxValue * 2 - 1;
            _low += _alpha * (white - _low);
            return _low * 2.5;
        }
    }
}
