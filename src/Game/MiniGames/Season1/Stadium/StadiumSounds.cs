using CoreScript.Sound;
using Engine.Audio;

namespace Season1.MiniGames.Stadium.Script;

/// <summary>The stadium's sounds, made in code: a cheerful march for the glide and a long thunder roll.</summary>
public static class StadiumSounds
{
    private const int Rate = 22050;

    /// <summary>An eight-second loop of a bright tune over a bouncing bass.</summary>
    public static AudioData Music()
    {
        // Semitones above A3 for each eighth note of the tune; -1 is a rest.
        int[] tune = { 7, 11, 14, 11, 12, 14, 16, -1, 14, 12, 11, 9, 7, 9, 11, -1,
                       7, 11, 14, 19, 16, 14, 12, 11, 9, 11, 12, 9, 7, -1, 7, -1 };
        int[] bass = { -5, 2, -5, 2, 0, 7, -3, 4 };
        float beat = 0.25f;
        int n = (int)(tune.Length * beat * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int step = (int)(t / beat);
            float inStep = t - step * beat;
            float v = 0f;
            if (tune[step] >= 0)
            {
                float f = 220f * MathF.Pow(2f, tune[step] / 12f);
                float env = MathF.Exp(-inStep * 6f);
                v += 0.22f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
            }
            int bar = (int)(t / (beat * 4)) % bass.Length;
            float bf = 110f * MathF.Pow(2f, bass[bar] / 12f);
            float bassEnv = MathF.Exp(-(t % (beat * 2)) * 4f);
            v += 0.18f * bassEnv * MathF.Sin(2 * MathF.PI * bf * t);
            s[i] = v;
        }
        return new AudioData { audioClip = new AudioClip("StadiumMusic", s, 1, Rate), assetPath = "Stadium/Music" };
    }

    /// <summary>A crack followed by a deep, fading rumble, about four seconds long.</summary>
    public static AudioData Thunder()
    {
        int n = 4 * Rate;
        var s = new float[n];
        var random = new Random(7);
        float brown = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(random.NextDouble() * 2 - 1);
            brown = Math.Clamp(brown + white * 0.05f, -1f, 1f) * 0.998f;
            low += (brown - low) * 0.08f;
            float crack = t < 0.3f ? white * MathF.Exp(-t * 14f) * 0.7f : 0f;
            float swell = MathF.Min(1f, t / 0.15f) * MathF.Exp(-t * 0.9f) * (0.8f + 0.2f * MathF.Sin(t * 9f));
            s[i] = Math.Clamp(crack + low * 2.4f * swell, -1f, 1f);
        }
        return new AudioData { audioClip = new AudioClip("StadiumThunder", s, 1, Rate), assetPath = "Stadium/Thunder" };
    }
}
