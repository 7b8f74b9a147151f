namespace Engine;

/// <summary>
/// The game's one source of random numbers. Seeded by the program's --seed option (or a test),
/// so a run can be repeated. Integer ranges exclude the upper end; float ranges include it.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new(Environment.TickCount);

    /// <summary>The seed in use, or null when seeded from the clock.</summary>
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed) { _rng = new System.Random(seed); CurrentSeed = seed; }

    /// <summary>A whole number in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is in [0, 1); stretch it so 1 is reachable.
        double u = _rng.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * u);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    /// <summary>Shuffles a list in place (Fisher–Yates).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _rng.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
