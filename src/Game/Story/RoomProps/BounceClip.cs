using Engine.Audio;

namespace CoreScript.RoomProps;

/// <summary>
/// A short rubber-ball bounce made in code, so the room needs no recorded sound: a low thump
/// whose pitch falls quickly, with a soft click at the start.
/// </summary>
public static class BounceClip
{
    public const int SampleRate = 44100;
    public const float Seconds = 0.16f;

    private static AudioClip _shared;

    /// <summary>The one bounce clip of the program.</summary>
    public static AudioClip Shared => _shared ??= Make();

    /// <summary>Builds the bounce: 0.16 s of mono samples.</summary>
    public static AudioClip Make()
    {
        int n = (int)(SampleRate * Seconds);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double pitch = 110 + 260 * Math.Exp(-t * 38);
            phase += 2 * Math.PI * pitch / SampleRate;
            double body = Math.Sin(phase) * Math.Exp(-t * 26);
            double click = i < 90 ? (1 - i / 90.0) * Math.Sin(i * 0.9) * 0.35 : 0;
            double attack = Math.Min(1, i / 40.0);
            samples[i] = (float)(0.8 * attack * body + click);
        }
        return new AudioClip("ball-bounce", samples, 1, SampleRate);
    }
}
