/*
 * Turns one animation's JSON into timelines of keys and poses a skeleton from them at a given
 * time. FromJson needs a SkeletonData whose bones, slots and skins are already read, because it
 * resolves bone and slot names to list indices and checks attachment names against the skins.
 * Apply then looks up the keys around the time and writes the result into the bones and slots that
 * have timelines, leaving the rest as they were. Sampling relies on what the readers enforce: a
 * timeline has at least one key and its times never go back. Apply takes the time as given, so
 * looping and raising events are up to its caller.
 */
using System.Text.Json;

namespace Engine.Skeleton;

public enum BoneTimelineKind { Rotate, Translate, Scale }

/// <summary>Keys of one bone property. Rotate adds degrees to the setup rotation, translate adds
/// to the setup position, scale multiplies the setup scale. A stepped key holds until the next.</summary>
public sealed class BoneTimeline
{
    /// <summary>
    /// Index into the bone list of both SkeletonData and SkeletonInstance, so the two lists must
    /// keep the same order.
    /// </summary>
    public int bone;
    public BoneTimelineKind kind;
    public float[] times;
    /// <summary>One value per key for rotate, two (x, y) for translate and scale.</summary>
    public float[] values;
    /// <summary>
    /// One flag per key, covering the stretch from that key to the next; on the last key it changes
    /// nothing, since the value holds there anyway.
    /// </summary>
    public bool[] stepped;

    /// <summary>
    /// Floats stored per key. Key i starts at values[i * Width], so values must hold times.Length *
    /// Width entries.
    /// </summary>
    internal int Width => kind == BoneTimelineKind.Rotate ? 1 : 2;

    /// <summary>
    /// Gives the value at t, linear between two keys and held outside them. With rotate keys 0 at 0
    /// s and 90 at 1 s, t = 0.25 gives i = 0, u = 0.25 and a = 22.5. For rotate b is 0 and has no
    /// meaning.
    /// </summary>
    internal void Sample(float t, out float a, out float b)
    {
        int w = Width, n = times.Length;
        int i = KeyBefore(times, t);
        if (i < 0) { a = values[0]; b = w > 1 ? values[1] : 0f; return; }
        // The last-key test must come first: it keeps the interpolation below from reading a key
        // past the end of the arrays.
        if (i >= n - 1 || stepped[i]) { a = values[i * w]; b = w > 1 ? values[i * w + 1] : 0f; return; }
        // The divisor is above zero even when keys share a time, because KeyBefore picks the last
        // key at or before t and the next one is therefore later than t.
        float u = (t - times[i]) / (times[i + 1] - times[i]);
        a = values[i * w] + (values[(i + 1) * w] - values[i * w]) * u;
        b = w > 1 ? values[i * w + 1] + (values[(i + 1) * w + 1] - values[i * w + 1]) * u : 0f;
    }

    /// <summary>The last key at or before t, or −1 before the first.</summary>
    internal static int KeyBefore(float[] times, float t)
    {
        // Needs at least one time, which Keys ensures for timelines read from JSON.
        if (t < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        if (t >= times[hi]) return hi;
        // Binary search that keeps times[lo] <= t < times[hi]. For times 0, 1, 2, 4 and t = 2.5,
        // mid = 1 moves lo to 1, then mid = 2 moves lo to 2, and the gap of one ends the loop with
        // 2.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>Which attachment a slot shows, key by key (null hides it).</summary>
public sealed class SlotAttachmentTimeline
{
    /// <summary>
    /// Index into the slots list, not a place in the draw order, which is a separate list.
    /// </summary>
    public int slot;
    public float[] times;
    /// <summary>
    /// Parallel to times; there is no curve because a name can't be interpolated and holds until
    /// the next key.
    /// </summary>
    public string[] names;
}

/// <summary>A slot's colour, key by key.</summary>
public sealed class SlotColorTimeline
{
    public int slot;
    public float[] times;
    /// <summary>
    /// Absolute colours that replace the slot's colour, unlike bone keys, which are relative to the
    /// setup pose.
    /// </summary>
    public Color[] colors;
    public bool[] stepped;
}

/// <summary>A named moment in an animation, with values the listener may use.</summary>
public sealed class SkeletonEvent
{
    public string name;
    public float time;
    public int intValue;
    public float floatValue;
    public string stringValue;
}

/// <summary>One animation of a skeleton: bone, slot-attachment, slot-colour and event timelines.</summary>
public sealed class SkeletonClip
{
    public string name;
    /// <summary>Seconds (the last key's time unless the file gives "duration").</summary>
    public float duration;
    public readonly List<BoneTimeline> boneTimelines = new();
    public readonly List<SlotAttachmentTimeline> attachmentTimelines = new();
    public readonly List<SlotColorTimeline> colorTimelines = new();
    /// <summary>Sorted by time.</summary>
    public readonly List<SkeletonEvent> events = new();
    /// <summary>Per bone index: whether a timeline of this animation moves it.</summary>
    internal bool[] keysBone;

    /// <summary>Poses the skeleton at a time. With alpha below 1 the pose is blended over what is there.</summary>
    public void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        var bones = skeleton.bones;
        for (int i = 0; i < boneTimelines.Count; i++)
        {
            var tl = boneTimelines[i];
            var bone = bones[tl.bone];
            var setup = bone.data;
            tl.Sample(time, out float a, out float b);
            switch (tl.kind)
            {
                case BoneTimelineKind.Rotate:
                    // Keys are offsets: a setup rotation of 10 with a key of 30 aims at 40. A
                    // full-weight pose assigns that angle outright; a lighter one adds the turn
                    // DeltaAngle reports, scaled by alpha, to the current angle.
                    float r = setup.rotation + a;
                    bone.rotation = alpha >= 1f ? r : bone.rotation + Mathf.DeltaAngle(bone.rotation, r) * alpha;
                    break;
                case BoneTimelineKind.Translate:
                    // Moves from the current position towards setup plus key. With setup x 1, key
                    // 0.5, current x 1 and alpha 0.5, x becomes 1.25; alpha 1 lands on 1.5.
                    bone.x += (setup.x + a - bone.x) * alpha;
                    bone.y += (setup.y + b - bone.y) * alpha;
                    break;
                // Scale keys are factors of the setup scale, so a setup of 2 with a key of 1.5
                // aims at 3, and a key of 1 means the setup size.
                default:
                    bone.scaleX += (setup.scaleX * a - bone.scaleX) * alpha;
                    bone.scaleY += (setup.scaleY * b - bone.scaleY) * alpha;
                    break;
            }
        }
        // An attachment can't be half shown, so it switches once the weight reaches one half;
        // below that the slot keeps what it has.
        if (alpha >= 0.5f)
            for (int i = 0; i < attachmentTimelines.Count; i++)
            {
                var tl = attachmentTimelines[i];
                int k = BoneTimeline.KeyBefore(tl.times, time);
                // Before the first key the slot shows its setup attachment, whereas bone and
                // colour timelines already use their first key's value there.
                skeleton.slots[tl.slot].SetAttachmentByName(k < 0 ? skeleton.slots[tl.slot].data.attachmentName : tl.names[k]);
            }
        for (int i = 0; i < colorTimelines.Count; i++)
        {
            var tl = colorTimelines[i];
            int k = BoneTimeline.KeyBefore(tl.times, time);
            Color c;
            // Same rules as BoneTimeline.Sample: hold the first key before it, hold the last or a
            // stepped key, otherwise interpolate over a gap that can't be zero.
            if (k < 0) c = tl.colors[0];
            else if (k >= tl.times.Length - 1 || tl.stepped[k]) c = tl.colors[k];
            else c = Color.Lerp(tl.colors[k], tl.colors[k + 1], (time - tl.times[k]) / (tl.times[k + 1] - tl.times[k]));
            var slot = skeleton.slots[tl.slot];
            slot.color = alpha >= 1f ? c : Color.Lerp(slot.color, c, alpha);
        }
    }

    /// <summary>
    /// Builds a clip from its JSON object; where names the place in the file and prefixes the error
    /// messages. An unknown member is an error, so a misspelt one is reported instead of ignored.
    /// </summary>
    internal static SkeletonClip FromJson(string name, JsonElement json, SkeletonData d, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: an animation is an object with bones, slots and events");
        var clip = new SkeletonClip { name = name, keysBone = new bool[d.bones.Count] };
        // Null means the file gave no duration, which differs from an explicit 0.
        float? duration = null;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "duration": duration = SkeletonData.Num(p.Value, where); break;
                case "bones": ReadBones(clip, p.Value, d, where); break;
                case "slots": ReadSlots(clip, p.Value, d, where); break;
                case "events":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"events\" is a list");
                    foreach (var e in p.Value.EnumerateArray()) clip.events.Add(ReadEvent(e, where));
                    break;
                case "comment": break;
                default: throw new ContentException($"{where}: an animation has no member '{p.Name}' (duration, bones, slots, events)");
            }
        }
        // The file may list events in any order. List.Sort is not stable, so events with equal
        // times have no guaranteed order among themselves.
        clip.events.Sort(static (a, b) => a.time.CompareTo(b.time));
        // Starting at 0 gives a clip without keys or events a duration of 0. The final entry of a
        // timeline is its latest time, because KeyTime rejects times that go back.
        float last = 0f;
        foreach (var t in clip.boneTimelines) last = Math.Max(last, t.times[^1]);
        foreach (var t in clip.attachmentTimelines) last = Math.Max(last, t.times[^1]);
        foreach (var t in clip.colorTimelines) last = Math.Max(last, t.times[^1]);
        foreach (var e in clip.events) last = Math.Max(last, e.time);
        // A given duration wins even over later keys: with a last key at 1.2 s, "duration": 2
        // gives 2 and "duration": 1 gives 1.
        clip.duration = duration ?? last;
        return clip;
    }

    private static void ReadBones(SkeletonClip clip, JsonElement json, SkeletonData d, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: \"bones\" maps bone names to timelines");
        foreach (var b in json.EnumerateObject())
        {
            var bone = d.FindBone(b.Name) ?? throw new ContentException($"{where}: no bone '{b.Name}'");
            if (b.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}, bone '{b.Name}': timelines by kind (rotate, translate, scale)");
            foreach (var t in b.Value.EnumerateObject())
            {
                string w = $"{where}, bone '{b.Name}', {t.Name}";
                var kind = t.Name switch
                {
                    "rotate" => BoneTimelineKind.Rotate,
                    "translate" => BoneTimelineKind.Translate,
                    "scale" => BoneTimelineKind.Scale,
                    _ => throw new ContentException($"{where}, bone '{b.Name}': '{t.Name}' is not rotate, translate or scale"),
                };
                // Kind has to be set before Width is read, since Width depends on it and sizes the
                // values array.
                var tl = new BoneTimeline { bone = bone.index, kind = kind };
                int width = tl.Width;
                var keys = Keys(t.Value, w);
                tl.times = new float[keys.Count]; tl.values = new float[keys.Count * width]; tl.stepped = new bool[keys.Count];
                for (int i = 0; i < keys.Count; i++)
                {
                    var k = keys[i];
                    int n = k.GetArrayLength();
                    // Rotate keys have 2 elements, translate and scale keys 3, each with one more
                    // when a curve is given.
                    if (n != 1 + width && n != 2 + width) throw new ContentException($"{w}, key #{i + 1}: expected [time, {(width == 1 ? "angle" : "x, y")}] with an optional \"stepped\"");
                    tl.times[i] = KeyTime(k, i, tl.times, w);
                    // Only translation is a length, so it alone goes from file units to world
                    // units: 50 becomes 0.5. Angles and scale factors stay as written.
                    float scale = kind == BoneTimelineKind.Translate ? 1f / SkeletonData.UnitsPerWorldUnit : 1f;
                    for (int j = 0; j < width; j++) tl.values[i * width + j] = SkeletonData.Num(k[1 + j], w) * scale;
                    // The curve is the element after the values; without it the key is linear.
                    tl.stepped[i] = n == 2 + width && Curve(k[1 + width], w);
                }
                clip.boneTimelines.Add(tl);
                clip.keysBone[bone.index] = true;
            }
        }
    }

    private static void ReadSlots(SkeletonClip clip, JsonElement json, SkeletonData d, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: \"slots\" maps slot names to timelines");
        foreach (var s in json.EnumerateObject())
        {
            var slot = d.FindSlot(s.Name) ?? throw new ContentException($"{where}: no slot '{s.Name}'");
            if (s.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}, slot '{s.Name}': timelines by kind (attachment, color)");
            foreach (var t in s.Value.EnumerateObject())
            {
                string w = $"{where}, slot '{s.Name}', {t.Name}";
                var keys = Keys(t.Value, w);
                if (t.Name == "attachment")
                {
                    var tl = new SlotAttachmentTimeline { slot = slot.index, times = new float[keys.Count], names = new string[keys.Count] };
                    for (int i = 0; i < keys.Count; i++)
                    {
                        var k = keys[i];
                        if (k.GetArrayLength() != 2) throw new ContentException($"{w}, key #{i + 1}: expected [time, attachment name or null]");
                        tl.times[i] = KeyTime(k, i, tl.times, w);
                        tl.names[i] = k[1].ValueKind == JsonValueKind.Null ? null : SkeletonData.Str(k[1], w);
                        // Checked against the skins, so they must be read before animations. Null
                        // passes, as it hides the slot.
                        if (tl.names[i] != null && !AnySkinHas(d, slot.index, tl.names[i])) throw new ContentException($"{w}: no skin has an attachment '{tl.names[i]}' for this slot");
                    }
                    clip.attachmentTimelines.Add(tl);
                }
                else if (t.Name == "color")
                {
                    var tl = new SlotColorTimeline { slot = slot.index, times = new float[keys.Count], colors = new Color[keys.Count], stepped = new bool[keys.Count] };
                    for (int i = 0; i < keys.Count; i++)
                    {
                        var k = keys[i];
                        if (k.GetArrayLength() is < 2 or > 3) throw new ContentException($"{w}, key #{i + 1}: expected [time, \"#RRGGBBAA\"] with an optional \"stepped\"");
                        tl.times[i] = KeyTime(k, i, tl.times, w);
                        tl.colors[i] = SkeletonData.ColorOf(k[1], w);
                        tl.stepped[i] = k.GetArrayLength() == 3 && Curve(k[2], w);
                    }
                    clip.colorTimelines.Add(tl);
                }
                else throw new ContentException($"{where}, slot '{s.Name}': '{t.Name}' is not attachment or color");
            }
        }
    }

    /// <summary>
    /// One skin having the name is enough, so an animation may show a part that other skins lack.
    /// </summary>
    private static bool AnySkinHas(SkeletonData d, int slot, string name)
    {
        foreach (var sk in d.skins.Values) if (sk.GetAttachment(slot, name) != null) return true;
        return false;
    }

    /// <summary>
    /// Ensures what the callers count on: at least one key, each an array of two or more elements,
    /// so k[0] and k[1] exist.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw new ContentException($"{where}: a timeline is a non-empty list of keys");
        var list = new List<JsonElement>();
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2) throw new ContentException($"{where}: a key is a list starting with its time");
            list.Add(k);
        }
        return list;
    }

    /// <summary>
    /// Reads times[i - 1], so callers must store keys in order. Equal times are allowed and make an
    /// instant jump: 0, 1, 1 passes, while 0, 1, 0.5 fails at key #3.
    /// </summary>
    private static float KeyTime(JsonElement k, int i, float[] times, string where)
    {
        float t = SkeletonData.Num(k[0], where);
        if (t < 0f || (i > 0 && t < times[i - 1])) throw new ContentException($"{where}, key #{i + 1}: times must not go back");
        return t;
    }

    /// <summary>
    /// True for "stepped", false for "linear"; other values throw.
    /// </summary>
    private static bool Curve(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "stepped" or "linear") return e.GetString() == "stepped";
        throw new ContentException($"{where}: a key's curve is \"linear\" or \"stepped\"");
    }

    /// <summary>
    /// Only the name is required. A missing time or number stays 0 and a missing string stays null.
    /// </summary>
    private static SkeletonEvent ReadEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: an event is {{ time, name, int, float, string }}");
        var ev = new SkeletonEvent();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time": ev.time = SkeletonData.Num(p.Value, where); break;
                case "name": ev.name = SkeletonData.Str(p.Value, where); break;
                // The cast drops the fraction, so 2.7 becomes 2.
                case "int": ev.intValue = (int)SkeletonData.Num(p.Value, where); break;
                case "float": ev.floatValue = SkeletonData.Num(p.Value, where); break;
                case "string": ev.stringValue = SkeletonData.Str(p.Value, where); break;
                case "comment": break;
                default: throw new ContentException($"{where}: an event has no member '{p.Name}' (time, name, int, float, string)");
            }
        }
        if (string.IsNullOrEmpty(ev.name)) throw new ContentException($"{where}: an event needs a name");
        return ev;
    }
}
