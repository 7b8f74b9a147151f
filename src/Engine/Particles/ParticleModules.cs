using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Particles;

/// <summary>A number picked at random between two bounds for each particle (both ends included).
/// In JSON a single number or [min, max].</summary>
[Serializable]
public struct MinMax
{
    public float min, max;

    public MinMax(float value) { min = value; max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public float Pick() => max > min ? GameRandom.Range(min, max) : min;

    public static implicit operator MinMax(float value) => new(value);

    internal static MinMax FromJson(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return new MinMax((float)e.GetDouble());
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
        {
            float a = (float)e[0].GetDouble(), b = (float)e[1].GetDouble();
            return new MinMax(Math.Min(a, b), Math.Max(a, b));
        }
        throw new ContentException($"{where}: expected a number or [min, max]");
    }
}

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public sealed class Burst
{
    public float time;
    public int count = 10;

    public Burst() { }
    public Burst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>How many particles a system makes: a steady rate and bursts. Switched off, it makes none (Emit still works).</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    public List<Burst> bursts = new();
}

[Serializable]
public struct GradientKey
{
    public float time;
    public Color color;
    public GradientKey(float time, Color color) { this.time = time; this.color = color; }
}

/// <summary>Colours over 0..1 through keys, blended straight between neighbours. In JSON
/// <c>[[0, "#FFFFFF"], [1, "#FFFFFF00"]]</c> or <c>{ "keys": [ { "time": 0, "color": "#FFF" } ] }</c>.</summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    public Gradient() { }
    public Gradient(params GradientKey[] keys) { this.keys = new List<GradientKey>(keys); this.keys.Sort(static (a, b) => a.time.CompareTo(b.time)); }

    public Color Evaluate(float t)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0) return Color.White;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < n; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[n - 1].color;
    }

    internal static Gradient FromJson(JsonElement e, BindScope scope, string where)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var g = new Gradient();
            ContentBinder.BindObject(g, e, scope, where);
            g.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
            return g;
        }
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: a gradient is a list of [time, colour]");
        var list = new List<GradientKey>();
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number)
                throw new ContentException($"{where}: a gradient key is [time, colour]");
            list.Add(new GradientKey((float)k[0].GetDouble(), (Color)ContentBinder.Convert(k[1], typeof(Color), scope, where)));
        }
        return new Gradient(list.ToArray());
    }
}

public enum ParticleShape
{
    /// <summary>From the emitter's centre in every direction.</summary>
    Point,
    /// <summary>From anywhere in a circle of <c>radius</c>, outwards.</summary>
    Circle,
    /// <summary>From anywhere in a box of <c>boxSize</c>, along the emitter's up, widened by <c>spread</c>.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were made when the emitter moves.</summary>
    World,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

internal static class ParticlesModule
{
#pragma warning disable CA2255 // the engine's modules register their value types as the assembly loads
    [ModuleInitializer]
    internal static void Register()
    {
        ContentBinder.RegisterConverter((e, scope, where) => MinMax.FromJson(e, where));
        ContentBinder.RegisterConverter(Gradient.FromJson);
    }
#pragma warning restore CA2255
}
