namespace Engine.Audio;

/// <summary>
/// The playback state of one sound source: a clip with loop, volume and playback rate, routed to a
/// mixer group, plus any one-shot clips layered on top of it. A voice sounds only while it is
/// added to an <see cref="AudioEngine"/>, which advances it as it mixes.
///
/// Delayed starts run on game time: <see cref="PlayDelayed"/> sets <see cref="PendingDelay"/>, and
/// the owner counts it down by calling <see cref="Tick"/> once per frame with the frame's scaled
/// delta; <see cref="AudioEngine.Tick"/> does it for every voice it mixes, and the runtime's
/// <see cref="AudioSystem"/> calls that once per frame before the frame's updates. At time scale 0 the
/// delta is 0 and the delay waits; the clip itself, once started, plays on in real time like every
/// sound (the game silences effects during a pause through the mixer).
///
/// All members are called from the main thread, which is also where mixing happens.
/// </summary>
public sealed class AudioVoice
{
    /// <summary>The most one-shots layered on one voice; a further one cuts off the oldest.</summary>
    public const int MaxOneShots = 16;

    /// <summary>The highest playback rate (four times as fast, two octaves up).</summary>
    public const float MaxPitch = 4f;

    private struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    private AudioClip _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _position;       // in frames of the clip
    private bool _playing;          // the main clip is sounding (or would be, when paused)
    private bool _scheduled;        // a delayed start is waiting
    private float _pendingDelay;
    private bool _paused;
    private float _lastGain = -1f;  // gain at the end of the last mixed buffer; −1: none yet
    private readonly List<OneShot> _oneShots = new(4);

    private IAudioStream _stream;
    private float[] _streamFrames = Array.Empty<float>(); // stereo frames pulled and not yet passed
    private int _streamCount;                             // frames held in _streamFrames
    private double _streamPos;                            // position within _streamFrames
    private float[] _streamRead = Array.Empty<float>();   // the stream's own interleaved samples

    /// <summary>What made this voice (an <c>AudioSource</c>), or null.</summary>
    internal object Owner { get; set; }

    /// <summary>The engine mixing this voice, or null.</summary>
    public AudioEngine Engine { get; internal set; }

    /// <summary>
    /// The clip played by <see cref="Play"/>. Changing it to another clip stops the one sounding
    /// (one-shots play on); a delayed start still waiting will start the new clip.
    /// </summary>
    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            _clip = value;
            _playing = false;
            _position = 0;
        }
    }

    /// <summary>
    /// A stream to play instead of <see cref="Clip"/>: while the voice plays, it pulls the stream as
    /// it mixes (at the voice's volume, rate and group) and never ends by itself; <see cref="Time"/>
    /// and <see cref="RemainingTime"/> read 0. Setting it stops the voice.
    /// </summary>
    public IAudioStream Stream
    {
        get => _stream;
        set
        {
            if (value == _stream) return;
            _stream = value;
            _playing = false;
            ResetStream();
        }
    }

    /// <summary>When true the clip starts over at its end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Linear volume 0..1 of the clip and its one-shots (kept within that range).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Playback rate: 1 is normal, 2 twice as fast and an octave up, 0 holds the sound silent where
    /// it is. Kept within 0..<see cref="MaxPitch"/>.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, MaxPitch);
    }

    /// <summary>
    /// The mixer group whose gain applies. Null routes to the engine's
    /// <see cref="AudioEngine.DefaultGroup"/>, so the game's master volume still holds.
    /// </summary>
    public AudioMixerGroup OutputGroup { get; set; }

    /// <summary>
    /// Seconds of game time left before a delayed start; 0 when none waits. Counted down by
    /// <see cref="Tick"/>.
    /// </summary>
    public float PendingDelay => _scheduled ? _pendingDelay : 0f;

    /// <summary>True while a delayed start waits.</summary>
    public bool IsDelayed => _scheduled;

    /// <summary>
    /// True while the clip or a one-shot sounds, or a delayed start waits; false when stopped,
    /// ended or paused.
    /// </summary>
    public bool IsPlaying => !_paused && (_playing || _scheduled || _oneShots.Count > 0);

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// Position in the clip in seconds (0 when stopped or ended). Setting it seeks, kept within the
    /// clip; it is the position mixed so far, which the output plays a few tens of milliseconds later.
    /// </summary>
    public float Time
    {
        get => _clip == null || _stream != null ? 0f : (float)(_position / _clip.frequency);
        set
        {
            if (_clip == null || float.IsNaN(value)) return;
            _position = Math.Clamp((double)value * _clip.frequency, 0, _clip.samples);
        }
    }

    /// <summary>
    /// Seconds until the clip ends: the pending delay (game time) plus what is left of the clip at
    /// the current rate; for a looping clip, to the end of the current pass. 0 when nothing plays or
    /// waits; infinite at pitch 0.
    /// </summary>
    public float RemainingTime
    {
        get
        {
            if (_clip == null || _stream != null || !(_playing || _scheduled)) return 0f;
            float left = _clip.length - Time;
            if (left <= 0) return PendingDelay;
            return _pitch <= 0 ? float.PositiveInfinity : PendingDelay + left / _pitch;
        }
    }

    /// <summary>Starts the clip from its beginning now, cancelling a waiting delay and a pause.</summary>
    public void Play()
    {
        _scheduled = false;
        _pendingDelay = 0;
        _paused = false;
        _position = 0;
        _playing = _clip != null || _stream != null;
        _lastGain = -1f;
        ResetStream();
    }

    /// <summary>
    /// Stops the clip and starts it from its beginning after <paramref name="delay"/> seconds of
    /// game time (see <see cref="Tick"/>); 0 or less starts it now.
    /// </summary>
    public void PlayDelayed(float delay)
    {
        if (!(delay > 0)) { Play(); return; }
        _playing = false;
        _position = 0;
        _paused = false;
        _scheduled = true;
        _pendingDelay = delay;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever this voice plays, through the same group,
    /// volume and rate, scaled by <paramref name="volumeScale"/> (0..1). It does not change
    /// <see cref="Clip"/> or <see cref="Time"/>; <see cref="Stop"/> cuts it off.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || clip.samples == 0) return;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new OneShot { Clip = clip, Position = 0, Volume = float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0f, 1f) });
        if (!_playing && !_scheduled) _paused = false;
    }

    /// <summary>Stops the clip and every one-shot, cancels a waiting delay, and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _scheduled = false;
        _pendingDelay = 0;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
        ResetStream();
    }

    /// <summary>Holds the clip, its one-shots and a waiting delay where they are.</summary>
    public void Pause()
    {
        if (_playing || _scheduled || _oneShots.Count > 0) _paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause() => _paused = false;

    /// <summary>
    /// Counts a waiting delay down by <paramref name="scaledDelta"/> seconds of game time and starts
    /// the clip once it has run out. Call once per frame with the frame's scaled delta; a paused
    /// voice does not count.
    /// </summary>
    public void Tick(float scaledDelta)
    {
        if (!_scheduled || _paused || !(scaledDelta > 0)) return;
        _pendingDelay -= scaledDelta;
        // A small tolerance so that a delay of N frames' worth of deltas ends after N frames.
        if (_pendingDelay <= 1e-5f) Play();
    }

    // Frames of the clip advanced per output frame.
    private double Step(AudioClip clip) => _pitch * clip.frequency / (double)AudioEngine.OutputSampleRate;

    /// <summary>
    /// Adds this voice's sound to <paramref name="dst"/> (interleaved stereo, <paramref name="frames"/>
    /// frames) at the group gain given, ramping from the last buffer's gain so that volume changes do
    /// not click. Ends clips that run out.
    /// </summary>
    internal void MixInto(float[] dst, int frames, float groupGain)
    {
        if (_paused)
        {
            _lastGain = 0f; // resume with a short fade in, not a click
            return;
        }
        float target = groupGain * _volume;
        float from = _lastGain < 0 ? target : _lastGain;
        _lastGain = target;
        bool silent = from <= 0 && target <= 0;

        if (_playing && _stream != null)
        {
            PullStream(dst, frames, from, target, silent);
        }
        else if (_playing)
        {
            if (Render(_clip, ref _position, Loop, Step(_clip), dst, frames, from, target, silent))
            {
                _playing = false;
                _position = 0;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            bool ended = Render(shot.Clip, ref shot.Position, false, Step(shot.Clip), dst, frames,
                from * shot.Volume, target * shot.Volume, silent);
            if (ended) _oneShots.RemoveAt(i);
            else _oneShots[i] = shot;
        }
    }

    /// <summary>Moves the voice on by <paramref name="frames"/> output frames without producing sound.</summary>
    internal void Advance(int frames)
    {
        if (_paused) return;
        if (_playing && _stream != null) PullStream(null, frames, 0, 0, true);
        else if (_playing && Skip(_clip, ref _position, Loop, Step(_clip) * frames))
        {
            _playing = false;
            _position = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (Skip(shot.Clip, ref shot.Position, false, Step(shot.Clip) * frames)) _oneShots.RemoveAt(i);
            else _oneShots[i] = shot;
        }
    }

    private void ResetStream()
    {
        _streamCount = 0;
        _streamPos = 0;
    }

    // Pulls as much of the stream as this buffer passes over and, unless silent, adds it into dst
    // with linear interpolation between the stream's frames. The last frame or two stay for the
    // next buffer, so the sound runs on without a seam. Buffers grow only when a larger read is
    // needed than before, never per mix.
    private void PullStream(float[] dst, int frames, float g0, float g1, bool silent)
    {
        int rate = _stream.SampleRate, channels = _stream.Channels;
        if (rate <= 0 || channels <= 0) { ResetStream(); return; }
        double step = _pitch * rate / (double)AudioEngine.OutputSampleRate;
        if (step <= 0) return;

        int need = (int)Math.Floor(_streamPos + frames * step) + 2;
        if (_streamFrames.Length < need * 2) Array.Resize(ref _streamFrames, need * 2);
        if (_streamCount < need)
        {
            int want = need - _streamCount;
            if (_streamRead.Length < want * channels) Array.Resize(ref _streamRead, want * channels);
            int got = Math.Clamp(_stream.Read(_streamRead, 0, want * channels), 0, want * channels) / channels;
            for (int i = 0; i < want; i++)
            {
                int o = (_streamCount + i) * 2;
                if (i < got)
                {
                    float l = _streamRead[i * channels];
                    _streamFrames[o] = l;
                    _streamFrames[o + 1] = channels > 1 ? _streamRead[i * channels + 1] : l;
                }
                else _streamFrames[o] = _streamFrames[o + 1] = 0f;
            }
            _streamCount = need;
        }

        if (!silent)
        {
            float[] s = _streamFrames;
            float dg = (g1 - g0) / frames, g = g0;
            double pos = _streamPos;
            for (int f = 0, o = 0; f < frames; f++, o += 2, g += dg, pos += step)
            {
                int i = (int)pos;
                float t = (float)(pos - i);
                int a = i * 2, b = a + 2;
                dst[o] += (s[a] + (s[b] - s[a]) * t) * g;
                dst[o + 1] += (s[a + 1] + (s[b + 1] - s[a + 1]) * t) * g;
            }
        }

        _streamPos += frames * step;
        int passed = (int)_streamPos;
        Array.Copy(_streamFrames, passed * 2, _streamFrames, 0, (_streamCount - passed) * 2);
        _streamCount -= passed;
        _streamPos -= passed;
    }

    private static bool Skip(AudioClip clip, ref double position, bool loop, double distance)
    {
        int n = clip.samples;
        if (n == 0) return true;
        position += distance;
        if (position < n) return false;
        if (!loop) return true;
        position %= n;
        return false;
    }

    // Adds frames of one clip into dst with a linear gain ramp g0 → g1, reading at a fractional
    // position with linear interpolation (which is also how other sample rates and pitch are
    // handled). Returns true when a non-looping clip ran out.
    private static bool Render(AudioClip clip, ref double position, bool loop, double step,
        float[] dst, int frames, float g0, float g1, bool silent)
    {
        int n = clip.samples;
        if (n == 0) return true;
        if (step <= 0) return false; // held
        if (silent) return Skip(clip, ref position, loop, step * frames);

        float[] s = clip.data;
        double pos = position;
        float dg = (g1 - g0) / frames;
        float g = g0;
        int o = 0;
        if (clip.channels == 1)
        {
            for (int f = 0; f < frames; f++, g += dg, o += 2)
            {
                if (pos >= n)
                {
                    if (!loop) { position = pos; return true; }
                    pos %= n;
                }
                int i = (int)pos;
                float t = (float)(pos - i);
                int j = i + 1 < n ? i + 1 : (loop ? 0 : i);
                float v = (s[i] + (s[j] - s[i]) * t) * g;
                dst[o] += v;
                dst[o + 1] += v;
                pos += step;
            }
        }
        else
        {
            for (int f = 0; f < frames; f++, g += dg, o += 2)
            {
                if (pos >= n)
                {
                    if (!loop) { position = pos; return true; }
                    pos %= n;
                }
                int i = (int)pos;
                float t = (float)(pos - i);
                int j = i + 1 < n ? i + 1 : (loop ? 0 : i);
                int a = i * 2, b = j * 2;
                dst[o] += (s[a] + (s[b] - s[a]) * t) * g;
                dst[o + 1] += (s[a + 1] + (s[b + 1] - s[a + 1]) * t) * g;
                pos += step;
            }
        }
        if (pos >= n)
        {
            if (!loop) { position = pos; return true; }
            pos %= n;
        }
        position = pos;
        return false;
    }

    public override string ToString() =>
        $"voice {(_stream != null ? "(stream)" : _clip?.name ?? "(no clip)")}{(IsPlaying ? " playing" : "")}{(_paused ? " paused" : "")}";
}
