using System.Text.Json;

namespace Engine.Timeline;

/// <summary>
/// A timeline: tracks of timed clips and markers, each track bound by its key to a scene object
/// through the <see cref="PlayableDirector"/> that plays it. Loaded from JSON by content path
/// (see docs/engine/timeline.md); one instance per path, shared by every director that plays it,
/// so all playback state lives in the director.
/// </summary>
public sealed class TimelineAsset
{
    /// <summary>Track kinds by the "type" written in the file.</summary>
    private static readonly Dictionary<string, Type> TrackTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["activation"] = typeof(ActivationTrack),
        ["signal"] = typeof(SignalTrack),
        ["audio"] = typeof(AudioTrack),
        ["subtitle"] = typeof(SubtitleTrack),
        ["animation"] = typeof(AnimationTrack),
        ["skeleton"] = typeof(SkeletonAnimationTrack),
    };

    /// <summary>The content path it was loaded from, or the name given in code.</summary>
    public string name = "";

    /// <summary>Length in seconds; 0 means the end of the last clip or marker.</summary>
    public float duration;

    public List<TrackAsset> tracks = new();

    /// <summary>The length the director plays: <see cref="duration"/>, or the last clip's end when none is set.</summary>
    public float Length
    {
        get
        {
            if (duration > 0f) return duration;
            float end = 0f;
            foreach (var t in tracks) end = Math.Max(end, t.LastTime);
            return end;
        }
    }

    /// <summary>Adds a track (for timelines built in code) and returns it.</summary>
    public T Add<T>(T track) where T : TrackAsset
    {
        tracks.Add(track);
        return track;
    }

    /// <summary>Every clip start, clip end and marker, in the order they fire.</summary>
    internal List<TimelineEvent> BuildEvents()
    {
        var list = new List<TimelineEvent>();
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            if (track.muted) continue;
            if (track is MarkerTrack mt)
            {
                for (int i = 0; i < mt.MarkerCount; i++)
                    list.Add(new TimelineEvent(mt.MarkerTime(i), TimelineEventKind.Marker, 1, ti, i));
            }
            else if (track is ClipTrack ct)
            {
                for (int i = 0; i < ct.ClipCount; i++)
                {
                    var c = ct.Clip(i);
                    list.Add(new TimelineEvent(c.start, TimelineEventKind.Begin, 1, ti, i));
                    // At one instant, clips that end give way before markers and clips that
                    // begin; a clip of no length still ends after it began.
                    list.Add(new TimelineEvent(c.end, TimelineEventKind.End, c.duration > 0f ? 0 : 2, ti, i));
                }
            }
        }
        list.Sort();
        return list;
    }

    // ---------- loading ----------

    /// <summary>Reads a timeline from its JSON text; <paramref name="origin"/> names the file in errors.</summary>
    public static TimelineAsset FromJson(string json, string origin, Content content)
    {
        var root = SceneFile.ParseJson(json, origin);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{origin}: a timeline is a JSON object with \"tracks\"");
        var asset = new TimelineAsset { name = StripEnding(origin) };
        var scope = new BindScope(content, origin, null, null);
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "comment": break;
                case "duration":
                    asset.duration = (float)ContentBinder.Convert(p.Value, typeof(float), scope, $"{origin}, duration");
                    if (asset.duration < 0f) throw new ContentException($"{origin}: duration must not be negative");
                    break;
                case "tracks":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{origin}: \"tracks\" must be a list");
                    int i = 0;
                    foreach (var tj in p.Value.EnumerateArray()) asset.tracks.Add(ReadTrack(tj, scope, $"{origin}, track #{++i}"));
                    break;
                default:
                    throw new ContentException($"{origin}: unknown timeline member \"{p.Name}\" (a timeline has duration and tracks)");
            }
        }
        return asset;
    }

    private static TrackAsset ReadTrack(JsonElement tj, BindScope scope, string where)
    {
        if (tj.ValueKind != JsonValueKind.Object || !tj.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException($"{where}: a track is an object with a \"type\" ({string.Join(", ", TrackTypes.Keys)})");
        if (!TrackTypes.TryGetValue(typeEl.GetString(), out var type))
            throw new ContentException($"{where}: unknown track type \"{typeEl.GetString()}\" (one of {string.Join(", ", TrackTypes.Keys)})");
        var track = (TrackAsset)Activator.CreateInstance(type);
        if (tj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) where += $" '{n.GetString()}'";
        ContentBinder.BindObject(track, tj, scope, where, "type");
        track.Validate(where);
        return track;
    }

    private static string StripEnding(string rel)
    {
        foreach (var e in new[] { ".timeline.json", ".json" })
            if (rel.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return rel[..^e.Length];
        return rel;
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? "timeline" : name;
}

internal enum TimelineEventKind { Begin, End, Marker }

/// <summary>One thing that happens at a time of the timeline.</summary>
internal readonly struct TimelineEvent : IComparable<TimelineEvent>
{
    public readonly float time;
    public readonly TimelineEventKind kind;
    public readonly int order;
    public readonly int track;
    public readonly int index;

    public TimelineEvent(float time, TimelineEventKind kind, int order, int track, int index)
    {
        this.time = time; this.kind = kind; this.order = order; this.track = track; this.index = index;
    }

    public int CompareTo(TimelineEvent o)
    {
        int c = time.CompareTo(o.time);
        if (c == 0) c = order.CompareTo(o.order);
        if (c == 0) c = track.CompareTo(o.track);
        return c != 0 ? c : index.CompareTo(o.index);
    }
}
