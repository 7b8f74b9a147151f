namespace Engine.Timeline;

/// <summary>Whether a director is playing.</summary>
public enum PlayState { Stopped, Paused, Playing }

/// <summary>Which clock moves a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Game time: held at time scale 0, slowed with it.</summary>
    GameTime,
    /// <summary>Real time: goes on at time scale 0 (menus over a paused game).</summary>
    UnscaledGameTime,
}

/// <summary>What a director does when it reaches the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops (every clip ends, activation is put back) and raises <see cref="PlayableDirector.stopped"/>.</summary>
    None,
    /// <summary>Keeps the last moment on screen and stays playing until <see cref="PlayableDirector.Stop"/>.</summary>
    Hold,
}

/// <summary>One entry of a director's bindings: a track key and the scene object (or component) it means.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public string key = "";
    /// <summary>In scene files "@Path/To/Object", or "@Path:Type" for one component of it.</summary>
    public EngineObject target;
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on scene objects: each track acts on the object its
/// binding key maps to. Clips begin and end and markers fire in time order, also several within
/// one long frame. The director moves in the engine's animation phase (after Update and
/// routines, before LateUpdate), so a timeline started from Update or a routine starts at 0 in
/// that frame and moves on from the next one, and what it sets on animators and skeletons is
/// seen by them in the same frame.
/// </summary>
public sealed class PlayableDirector : Component
{
    private TimelineAsset _playing;
    private List<TimelineEvent> _events;
    private TrackPlayer[] _players;
    private bool[][] _open;
    private int _cursor;
    private double _time;
    private PlayState _state;
    private int _generation;
    private int _startFrame = -1;
    private bool _registered;

    /// <summary>The timeline <see cref="Play()"/> plays (a content path in scene files).</summary>
    public TimelineAsset playableAsset;

    /// <summary>Track keys mapped to scene objects.</summary>
    public List<TimelineBinding> bindings = new();

    /// <summary>Play <see cref="playableAsset"/> as soon as the director is enabled.</summary>
    public bool playOnAwake = true;

    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>What happens at the end: stop (default) or hold the last moment.</summary>
    public DirectorWrapMode extrapolation = DirectorWrapMode.None;

    /// <summary>Raised when a play starts, with this director.</summary>
    public event Action<PlayableDirector> played;

    /// <summary>Raised once when a play ends, by <see cref="Stop"/>, by reaching the end or by the
    /// director being disabled, with this director (so a listener can tell whose play ended).</summary>
    public event Action<PlayableDirector> stopped;

    /// <summary>Raised when <see cref="Pause"/> holds a play.</summary>
    public event Action<PlayableDirector> paused;

    public PlayState state => _state;

    /// <summary>The timeline of the play in progress (or the last one).</summary>
    public TimelineAsset playingAsset => _playing ?? playableAsset;

    /// <summary>Seconds into the timeline. Set while stopped, the next play starts there; set
    /// while playing, the play jumps: clips are begun or ended to match, markers jumped over do not fire.</summary>
    [RuntimeOnly]
    public double time
    {
        get => _time;
        set
        {
            if (_state == PlayState.Stopped) { _time = Math.Max(0, value); return; }
            Jump(Math.Clamp(value, 0, duration));
        }
    }

    /// <summary>The length of the timeline being played (or of <see cref="playableAsset"/>), in seconds.</summary>
    public double duration => playingAsset?.Length ?? 0;

    internal string Path => gameObject != null ? transform.Path : "(destroyed)";

    // ---------- bindings ----------

    /// <summary>Maps a track key to an object or component; takes effect from the next play.</summary>
    public void SetBinding(string key, EngineObject target)
    {
        foreach (var b in bindings)
            if (b.key == key) { b.target = target; return; }
        bindings.Add(new TimelineBinding { key = key, target = target });
    }

    /// <summary>The object bound to a key, or null.</summary>
    public EngineObject GetBinding(string key)
    {
        foreach (var b in bindings)
            if (b.key == key) return b.target == null ? null : b.target;
        return null;
    }

    internal int TrackIndexOf(TrackAsset track) => _playing == null ? -1 : _playing.tracks.IndexOf(track);

    // ---------- playing ----------

    /// <summary>Plays <see cref="playableAsset"/> from the start (or from <see cref="time"/> when it was set while stopped);
    /// goes on after <see cref="Pause"/>; does nothing while already playing.</summary>
    public void Play()
    {
        if (_state == PlayState.Paused && _playing == playableAsset) { Resume(); return; }
        if (_state != PlayState.Stopped)
        {
            if (_playing == playableAsset) return;
            Stop();
        }
        if (playableAsset == null) { Log.Warn($"PlayableDirector '{Path}': Play was called with no timeline set"); return; }
        if (!_registered)
        {
            Log.Warn($"PlayableDirector '{Path}': cannot play '{playableAsset}' while the director is disabled or its object inactive");
            return;
        }
        Begin(playableAsset);
    }

    /// <summary>Makes <paramref name="asset"/> the timeline and plays it from the start (stopping another one first).</summary>
    public void Play(TimelineAsset asset)
    {
        if (asset != playableAsset || _state == PlayState.Stopped) _time = 0;
        playableAsset = asset;
        Play();
    }

    /// <summary>Ends the play: every clip ends, activation is put back, <see cref="stopped"/> is raised; the time goes back to 0.</summary>
    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        _generation++;
        var players = _players;
        var open = _open;
        // Whatever is on screen ends, in reverse order of beginning.
        for (int i = _cursor - 1; i >= 0; i--)
        {
            var ev = _events[i];
            if (ev.kind == TimelineEventKind.Begin && open[ev.track][ev.index])
            {
                open[ev.track][ev.index] = false;
                Call(players[ev.track], p => p.End(ev.index));
            }
        }
        for (int t = 0; t < open.Length; t++)
            for (int c = 0; c < open[t].Length; c++)
                if (open[t][c]) { open[t][c] = false; int ci = c; Call(players[t], p => p.End(ci)); }
        foreach (var p in players) Call(p, x => x.Stopped());
        _state = PlayState.Stopped;
        _time = 0;
        _cursor = 0;
        _players = null;
        _open = null;
        _events = null;
        Raise(stopped, "stopped");
    }

    /// <summary>Holds the play where it is (audio pauses too).</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        foreach (var p in _players) Call(p, x => x.Paused(true));
        Raise(paused, "paused");
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void Resume()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        foreach (var p in _players) Call(p, x => x.Paused(false));
    }

    private void Begin(TimelineAsset asset)
    {
        _generation++;
        int generation = _generation;
        _playing = asset;
        _events = asset.BuildEvents();
        _players = new TrackPlayer[asset.tracks.Count];
        _open = new bool[asset.tracks.Count][];
        for (int i = 0; i < asset.tracks.Count; i++)
        {
            var track = asset.tracks[i];
            _players[i] = track.CreatePlayer(this, string.IsNullOrEmpty(track.binding) ? null : GetBinding(track.binding));
            _open[i] = new bool[track is ClipTrack ct ? ct.ClipCount : 0];
        }
        double start = Math.Clamp(_time, 0, asset.Length);
        _time = start;
        _cursor = FirstEventAtOrAfter(start);
        _state = PlayState.Playing;
        _startFrame = Runtime.Current?.Clock.frameCount ?? -1;
        foreach (var p in _players) Call(p, x => x.Started(start));
        // A play started part-way begins the clips that span the start.
        EnterSpanning(start, strict: true);
        Raise(played, "played");
        if (generation == _generation && _state == PlayState.Playing) AdvanceTo(start);
    }

    /// <summary>Moves the play by one frame's delta of its clock (called by the timeline system).</summary>
    internal void Tick(float dt, float unscaledDt)
    {
        if (_state != PlayState.Playing) return;
        if (Runtime.Current != null && Runtime.Current.Clock.frameCount == _startFrame) return;
        AdvanceTo(_time + (timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaledDt : dt));
    }

    internal void PrepareDraw()
    {
        if (_state == PlayState.Stopped) return;
        foreach (var p in _players) Call(p, x => x.PrepareDraw());
    }

    private void AdvanceTo(double target)
    {
        int generation = _generation;
        double end = _playing.Length;
        bool atEnd = target >= end;
        if (atEnd) target = end;
        while (_cursor < _events.Count && _events[_cursor].time <= target)
        {
            var ev = _events[_cursor++];
            // Holding the last moment keeps what ends exactly at the end.
            if (atEnd && extrapolation == DirectorWrapMode.Hold && ev.kind == TimelineEventKind.End && ev.time >= end) continue;
            _time = ev.time;
            Fire(ev);
            if (generation != _generation || _state == PlayState.Stopped) return;
        }
        _time = target;
        if (atEnd && extrapolation == DirectorWrapMode.None) Stop();
    }

    private void Fire(TimelineEvent ev)
    {
        var p = _players[ev.track];
        switch (ev.kind)
        {
            case TimelineEventKind.Begin:
                if (_open[ev.track][ev.index]) return;
                _open[ev.track][ev.index] = true;
                Call(p, x => x.Begin(ev.index, 0f));
                break;
            case TimelineEventKind.End:
                if (!_open[ev.track][ev.index]) return;
                _open[ev.track][ev.index] = false;
                Call(p, x => x.End(ev.index));
                break;
            case TimelineEventKind.Marker:
                Call(p, x => x.Marker(ev.index));
                break;
        }
    }

    private void Jump(double to)
    {
        _generation++;
        int generation = _generation;
        // Clips that no longer cover the new time end first, then those that now do begin.
        for (int t = 0; t < _players.Length; t++)
        {
            if (_playing.tracks[t] is not ClipTrack ct) continue;
            for (int c = 0; c < _open[t].Length; c++)
            {
                var clip = ct.Clip(c);
                if (_open[t][c] && !(clip.start <= to && to < clip.end))
                {
                    _open[t][c] = false;
                    int ci = c;
                    Call(_players[t], p => p.End(ci));
                    if (generation != _generation) return;
                }
            }
        }
        _time = to;
        _cursor = FirstEventAtOrAfter(to);
        EnterSpanning(to, strict: false);
    }

    // Begins the clips that cover time t (strict: those that started before t; the others begin through their events).
    private void EnterSpanning(double t, bool strict)
    {
        int generation = _generation;
        for (int ti = 0; ti < _players.Length; ti++)
        {
            if (_playing.tracks[ti].muted || _playing.tracks[ti] is not ClipTrack ct) continue;
            for (int c = 0; c < _open[ti].Length; c++)
            {
                var clip = ct.Clip(c);
                bool covers = strict ? clip.start < t && t < clip.end : clip.start <= t && t < clip.end;
                if (!covers || _open[ti][c]) continue;
                _open[ti][c] = true;
                int ci = c;
                float offset = (float)(t - clip.start);
                Call(_players[ti], p => p.Begin(ci, offset));
                if (generation != _generation) return;
            }
        }
    }

    private int FirstEventAtOrAfter(double t)
    {
        int i = 0;
        while (i < _events.Count && _events[i].time < t) i++;
        return i;
    }

    private void Call(TrackPlayer p, Action<TrackPlayer> a)
    {
        try { a(p); }
        catch (Exception e)
        {
            Log.Error($"PlayableDirector '{Path}': {p.Track.Describe(p.TrackIndex)} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private void Raise(Action<PlayableDirector> e, string what)
    {
        if (e == null) return;
        foreach (Action<PlayableDirector> listener in e.GetInvocationList())
        {
            try { listener(this); }
            catch (Exception ex) { Log.Error($"a listener of '{Path}'.{what} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    // ---------- life ----------

    private void Forget()
    {
        _state = PlayState.Stopped;
        _players = null;
        _open = null;
        _events = null;
        _playing = null;
        _cursor = 0;
        _time = 0;
    }

    internal override void EngineEnable()
    {
        // A director is always stopped while disabled; play state found here came with a copy
        // of a playing director and belongs to the original.
        if (_state != PlayState.Stopped) Forget();
        TimelineSystem.Of(Runtime.Current)?.Add(this);
        _registered = true;
        if (playOnAwake && playableAsset != null && _state == PlayState.Stopped) Play();
    }

    internal override void EngineDisable()
    {
        // A director taken out of the scene ends its play, so nothing stays shown or sounding.
        Stop();
        _registered = false;
        TimelineSystem.Of(Runtime.Current)?.Remove(this);
    }
}
