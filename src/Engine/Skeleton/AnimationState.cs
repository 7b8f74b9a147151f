namespace Engine.Skeleton;

/// <summary>
/// One animation playing (or waiting to play) on a track. Its notices:
/// <list type="bullet">
/// <item><see cref="Start"/>: it became the track's current animation.</item>
/// <item><see cref="Complete"/>: a non-looping animation reached its end (once). This is the
/// completion notice game code should wait on; looping animations never raise it.</item>
/// <item><see cref="LoopComplete"/>: a looping animation finished one more loop.</item>
/// <item><see cref="End"/>: it stopped being applied (replaced once its mix-out ended, or cleared).</item>
/// <item><see cref="Event"/>: its time passed one of the animation's events.</item>
/// </list>
/// </summary>
public sealed class TrackEntry
{
    public SkeletonClip animation { get; internal set; }
    public int trackIndex { get; internal set; }
    public bool loop;
    public float timeScale = 1f;
    /// <summary>Seconds played (keeps growing through loops).</summary>
    public float trackTime;
    /// <summary>Seconds to blend in from the animation it replaces.</summary>
    public float mixDuration;
    public float mixTime { get; internal set; }
    /// <summary>The animation it is blending in over, while the mix lasts.</summary>
    public TrackEntry mixingFrom { get; internal set; }
    /// <summary>The entry queued after this one.</summary>
    public TrackEntry next { get; internal set; }
    /// <summary>For a queued entry: seconds after the previous entry started, or below 0 for "when it ends".</summary>
    internal float startAt = -1f;
    /// <summary>For an entry on an empty track: seconds to wait before it plays.</summary>
    public float delay;
    internal bool started;
    internal bool completed;

    public string name => animation?.name;
    public float animationTime => AnimationTime();

    public event Action<TrackEntry> Start, Complete, LoopComplete, End;
    public event Action<TrackEntry, SkeletonEvent> Event;

    internal float AnimationTime()
    {
        float d = animation.duration;
        if (d <= 0f) return 0f;
        return loop ? Mathf.Repeat(trackTime, d) : Math.Min(trackTime, d);
    }

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseLoopComplete() => LoopComplete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);
}

/// <summary>
/// Plays skeleton animations on numbered tracks: each track has a current entry and a queue.
/// Each frame the bones start from the setup pose, then tracks apply lowest first, so a higher
/// track overrides the bones it keys (track 1 waving an arm over track 0 walking). A new
/// animation on a track mixes in over the old one for the pair's mix duration.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData _data;
    private readonly List<TrackEntry> _tracks = new();
    private readonly Dictionary<(string, string), float> _mixes;

    /// <summary>Multiplies every track's speed.</summary>
    public float timeScale = 1f;
    /// <summary>Mix seconds for pairs without their own.</summary>
    public float defaultMix;

    public event Action<TrackEntry> Start, Complete, LoopComplete, End;
    public event Action<TrackEntry, SkeletonEvent> Event;

    public AnimationState(SkeletonData data)
    {
        _data = data;
        defaultMix = data.defaultMix;
        _mixes = new Dictionary<(string, string), float>(data.mixes);
    }

    public int trackCount => _tracks.Count;

    /// <summary>Mix seconds when going from one animation to another.</summary>
    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = Math.Max(0f, duration);

    public float GetMix(string from, string to) => _mixes.TryGetValue((from, to), out var d) ? d : defaultMix;

    public TrackEntry GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>The name of the animation a track plays, or null.</summary>
    public string GetCurrentName(int track = 0) => GetCurrent(track)?.name;

    private SkeletonClip Find(string name)
        => _data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{_data.name}' has no animation '{name}' (it has {string.Join(", ", _data.animations.Keys)})");

    /// <summary>Plays an animation on a track now, dropping what was queued; it mixes in over the current one.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var clip = Find(name);
        while (_tracks.Count <= track) _tracks.Add(null);
        var cur = _tracks[track];
        if (cur != null) cur.next = null;
        var e = new TrackEntry { animation = clip, trackIndex = track, loop = loop };
        SetCurrent(track, e, cur);
        return e;
    }

    /// <summary>Queues an animation after the track's last one. A delay above 0 starts it that many
    /// seconds after the previous entry started; 0 or less starts it when the previous one ends
    /// (a looping one at the end of the loop it is in). On an empty track it waits the delay, then plays.</summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var clip = Find(name);
        while (_tracks.Count <= track) _tracks.Add(null);
        var e = new TrackEntry { animation = clip, trackIndex = track, loop = loop };
        var last = _tracks[track];
        if (last == null)
        {
            e.delay = Math.Max(0f, delay);
            SetCurrent(track, e, null);
            return e;
        }
        while (last.next != null) last = last.next;
        e.startAt = delay > 0f ? delay : -1f;
        last.next = e;
        return e;
    }

    /// <summary>Stops a track (its entries end; the bones it moved go back to the setup pose).</summary>
    public void ClearTrack(int track)
    {
        var cur = GetCurrent(track);
        if (cur == null) return;
        _tracks[track] = null;
        if (cur.mixingFrom != null) EndEntry(cur.mixingFrom);
        EndEntry(cur);
    }

    public void ClearTracks() { for (int i = 0; i < _tracks.Count; i++) ClearTrack(i); }

    private void SetCurrent(int track, TrackEntry e, TrackEntry from)
    {
        _tracks[track] = e;
        if (from != null)
        {
            if (from.mixingFrom != null) { EndEntry(from.mixingFrom); from.mixingFrom = null; }
            float mix = from.started ? GetMix(from.name, e.name) : 0f;
            if (mix > 0f) { e.mixingFrom = from; e.mixDuration = mix; e.mixTime = 0f; }
            else EndEntry(from);
        }
        if (e.delay <= 0f) Begin(e);
    }

    private void Begin(TrackEntry e)
    {
        e.started = true;
        e.RaiseStart();
        Start?.Invoke(e);
    }

    private void EndEntry(TrackEntry e)
    {
        e.RaiseEnd();
        End?.Invoke(e);
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds, raising notices as times pass.</summary>
    public void Update(float delta)
    {
        delta *= timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            float d = delta * e.timeScale;
            if (!e.started)
            {
                e.delay -= d;
                if (e.delay > 0f) continue;
                d = -e.delay;
                e.delay = 0f;
                Begin(e);
                if (_tracks[i] != e) continue;
            }
            if (e.mixingFrom != null)
            {
                var from = e.mixingFrom;
                from.trackTime += delta * from.timeScale;
                e.mixTime += d;
                if (e.mixTime >= e.mixDuration) { e.mixingFrom = null; EndEntry(from); }
            }
            float before = e.trackTime;
            e.trackTime += d;
            Advanced(e, before, e.trackTime);
            if (_tracks[i] != e) continue;

            var next = e.next;
            if (next == null) continue;
            float dur = e.animation.duration;
            float switchAt;
            if (next.startAt >= 0f) switchAt = next.startAt;
            else if (!e.loop || dur <= 0f) switchAt = dur;
            else switchAt = (MathF.Floor(before / dur) + 1f) * dur;
            if (e.trackTime >= switchAt)
            {
                e.next = null;
                next.trackTime = e.trackTime - switchAt;
                SetCurrent(i, next, e);
                if (next.trackTime > 0f) Advanced(next, 0f, next.trackTime, inclusive: true);
            }
        }
    }

    /// <summary>Events, loop ends and the end of a non-looping animation between two track times.</summary>
    private void Advanced(TrackEntry e, float before, float now, bool inclusive = false)
    {
        var clip = e.animation;
        float dur = clip.duration;
        if (before == 0f) inclusive = true;
        if (clip.events.Count > 0 && now > before)
        {
            int c0 = 0, c1 = 0;
            if (e.loop && dur > 0f) { c0 = (int)MathF.Floor(before / dur); c1 = Math.Min(c0 + 16, (int)MathF.Floor(now / dur)); }
            for (int c = c0; c <= c1; c++)
                for (int k = 0; k < clip.events.Count; k++)
                {
                    var ev = clip.events[k];
                    if (!e.loop && ev.time > dur) continue;
                    float at = c * dur + ev.time;
                    if ((inclusive ? at >= before : at > before) && at <= now)
                    {
                        e.RaiseEvent(ev);
                        Event?.Invoke(e, ev);
                    }
                }
        }
        if (e.loop)
        {
            if (dur <= 0f) return;
            int loops = (int)MathF.Floor(now / dur) - (int)MathF.Floor(before / dur);
            for (int n = 0; n < Math.Min(loops, 16); n++) { e.RaiseLoopComplete(); LoopComplete?.Invoke(e); }
        }
        else if (!e.completed && now >= dur)
        {
            e.completed = true;
            e.RaiseComplete();
            Complete?.Invoke(e);
        }
    }

    /// <summary>Poses the skeleton: bones from the setup pose, then each track in order.</summary>
    public void Apply(SkeletonInstance skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null || !e.started) continue;
            var from = e.mixingFrom;
            if (from == null)
            {
                e.animation.Apply(skeleton, e.AnimationTime(), 1f);
                continue;
            }
            float m = e.mixDuration > 0f ? Math.Clamp(e.mixTime / e.mixDuration, 0f, 1f) : 1f;
            from.animation.Apply(skeleton, from.AnimationTime(), 1f);
            e.animation.Apply(skeleton, e.AnimationTime(), m);
            // Bones only the old animation moved ease back to their setup pose.
            var keysFrom = from.animation.keysBone;
            var keysTo = e.animation.keysBone;
            for (int b = 0; b < keysFrom.Length; b++)
            {
                if (!keysFrom[b] || keysTo[b]) continue;
                var bone = skeleton.bones[b];
                var s = bone.data;
                bone.rotation += Mathf.DeltaAngle(bone.rotation, s.rotation) * m;
                bone.x += (s.x - bone.x) * m; bone.y += (s.y - bone.y) * m;
                bone.scaleX += (s.scaleX - bone.scaleX) * m; bone.scaleY += (s.scaleY - bone.scaleY) * m;
            }
        }
    }
}
