using System.Text.Json;

namespace Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes
/// (value per second) the curve has when it arrives at the key and when it leaves it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = 0f; outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end value.</summary>
    Clamp,
    /// <summary>Repeats the curve.</summary>
    Loop,
    /// <summary>Plays the curve forwards and backwards in turn.</summary>
    PingPong,
}

/// <summary>
/// A float over time through keys joined by cubic Hermite segments (each key's out tangent and
/// the next key's in tangent shape the segment). An infinite tangent makes the segment hold the
/// left key's value (a step). Usable on its own (components can have curve fields in JSON:
/// <c>[[time, value], [time, value, inTangent, outTangent]]</c> or
/// <c>{ "keys": [...], "preWrapMode": "Clamp", "postWrapMode": "Loop" }</c>).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();
    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    public AnimationCurve() { }

    /// <summary>A curve through the given keys (sorted by time here).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].time < key.time) i++;
        var list = new List<Keyframe>(keys);
        list.Insert(i, key);
        keys = list.ToArray();
        return i;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A flat curve.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A smooth S from (t0, v0) to (t1, v1) (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The curve's value at a time (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].value;
        float start = k[0].time, end = k[n - 1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[n - 1].value;

        // Binary search for the segment [i, i + 1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            CurveWrapMode.Loop => start + Mathf.Repeat(time - start, span),
            CurveWrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Reads a curve from JSON (the forms in the class summary).</summary>
    public static AnimationCurve FromJson(JsonElement v, string where)
    {
        var curve = new AnimationCurve();
        JsonElement keysEl = v;
        if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "keys": keysEl = p.Value; break;
                    case "preWrapMode": curve.preWrapMode = ParseWrap(p.Value, where); break;
                    case "postWrapMode": curve.postWrapMode = ParseWrap(p.Value, where); break;
                    case "comment": break;
                    default: throw new ContentException($"{where}: a curve has no member '{p.Name}' (keys, preWrapMode, postWrapMode)");
                }
            }
            if (keysEl.ValueKind == JsonValueKind.Object) throw new ContentException($"{where}: a curve needs \"keys\"");
        }
        if (keysEl.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: a curve is a list of keys [time, value(, inTangent, outTangent)]");
        var list = new List<Keyframe>();
        foreach (var k in keysEl.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.Array)
            {
                int n = k.GetArrayLength();
                if (n != 2 && n != 4) throw new ContentException($"{where}: a key is [time, value] or [time, value, inTangent, outTangent]");
                list.Add(new Keyframe(Num(k[0], where), Num(k[1], where), n == 4 ? Num(k[2], where) : 0f, n == 4 ? Num(k[3], where) : 0f));
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                var key = new Keyframe();
                foreach (var p in k.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "time": key.time = Num(p.Value, where); break;
                        case "value": key.value = Num(p.Value, where); break;
                        case "inTangent": key.inTangent = Num(p.Value, where); break;
                        case "outTangent": key.outTangent = Num(p.Value, where); break;
                        default: throw new ContentException($"{where}: a key has no member '{p.Name}'");
                    }
                }
                list.Add(key);
            }
            else throw new ContentException($"{where}: a key is [time, value] or an object");
        }
        curve.keys = list.ToArray();
        Array.Sort(curve.keys, static (a, b) => a.time.CompareTo(b.time));
        return curve;
    }

    private static CurveWrapMode ParseWrap(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<CurveWrapMode>(e.GetString(), true, out var m)) return m;
        throw new ContentException($"{where}: a wrap mode is Clamp, Loop or PingPong");
    }

    private static float Num(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return (float)e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            // JSON has no infinity; "inf" marks a stepped segment.
            string s = e.GetString();
            if (s is "inf" or "Infinity") return float.PositiveInfinity;
            if (s is "-inf" or "-Infinity") return float.NegativeInfinity;
        }
        throw new ContentException($"{where}: expected a number in a curve key");
    }
}
