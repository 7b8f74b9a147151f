using System.Numerics;
using Engine.Audio;

namespace Engine.Video;

/// <summary>How a <see cref="VideoPlayer"/> shows its picture.</summary>
public enum VideoRenderMode
{
    /// <summary>Over the whole screen, letterboxed to keep the clip's shape, above the world and the UI below <see cref="VideoPlayer.sortOrder"/>.</summary>
    FullScreen,
    /// <summary>Only into <see cref="VideoPlayer.texture"/>, for a raw image to show.</summary>
    TextureOnly,
}

/// <summary>
/// Plays a comic clip from the clip bundle (by <see cref="clip"/> name) or from a file
/// (<see cref="url"/>), drawn full screen or into <see cref="texture"/> for a raw image. Each
/// frame's Update moves the clip on; a damaged or missing clip logs one line and raises
/// <see cref="EndReached"/> on the next frame, so the game goes on.
/// </summary>
/// <remarks>
/// The clip runs on unscaled time by default, like its sound, so a paused game does not pull the
/// picture away from the sound; set <see cref="useGameTime"/> to follow the game clock instead.
/// The audio module plays the clip's sound by pulling it from <see cref="player"/>
/// (<see cref="VideoClipPlayer.ReadAudio"/>). Disabling the component stops the clip.
/// </remarks>
public sealed class VideoPlayer : Component, IOverlayPass
{
    /// <summary>Name of the clip in the clip bundle ("intro", "season1/end").</summary>
    public string clip;

    /// <summary>A clip file to play instead of a bundle clip: absolute, or relative to the content folder.</summary>
    public string url;

    /// <summary>Start playing when the component starts.</summary>
    public bool playOnAwake = true;

    /// <summary>Full screen, or only into <see cref="texture"/>.</summary>
    public VideoRenderMode renderMode = VideoRenderMode.FullScreen;

    /// <summary>Overlay order in full-screen mode: overlays with a higher order draw on top.</summary>
    public int sortOrder = 1000;

    /// <summary>Colour of the bars around a letterboxed picture (transparent: the scene shows through).</summary>
    public Color backgroundColor = Color.Black;

    /// <summary>Advance on scaled game time (frozen while the game is paused) instead of unscaled time.</summary>
    public bool useGameTime;

    /// <summary>The mixer group the clip's sound plays through (null: the game's default group).</summary>
    public AudioMixerGroup outputAudioMixerGroup;

    private VideoClipPlayer _player;
    private Ownership _owner; // whom _player was made for: a copy of a prefab arrives with the template's
    private AudioVoice _voice;
    private string _loadedClip, _loadedUrl;
    private bool _hasLoaded;
    private int _seenVersion = -1;

    /// <summary>Raised once when the clip ends or turns out to be damaged (on the main thread, in Update).</summary>
    public event Action<VideoPlayer> EndReached;

    public VideoPlayer() => OwnPlayer();

    /// <summary>
    /// Gives this component a clip player of its own. Copying a prefab copies every field, so a
    /// copy would otherwise share the template's player, and the end of its clip would be
    /// reported to the template instead of to the copy's listeners.
    /// </summary>
    private void OwnPlayer()
    {
        if (_owner != null && ReferenceEquals(_owner.Player, this)) return;
        bool muted = _player?.Muted ?? false;
        _player = new VideoClipPlayer { Muted = muted };
        _player.EndReached += _ => EndReached?.Invoke(this);
        _owner = new Ownership { Player = this };
        _voice = null;
        texture = null;
        _hasLoaded = false;
        _seenVersion = -1;
    }

    /// <summary>The clip's own sound muted (the picture plays on, the sound keeps its place).</summary>
    public bool mute
    {
        get => _player.Muted;
        set => _player.Muted = value;
    }

    /// <summary>The player underneath: the audio module pulls the clip's sound from it.</summary>
    public VideoClipPlayer player => _player;

    /// <summary>The current picture, for a raw image; null until the first frame. Its Version changes with each new frame.</summary>
    public Texture texture { get; private set; }

    public bool isPlaying => _player.IsPlaying;
    public bool isPaused => _player.IsPaused;

    /// <summary>Seconds played.</summary>
    public double time => _player.Time;

    /// <summary>Seconds the loaded clip lasts (0 before it is loaded).</summary>
    public double length => _player.Length;

    int IOverlayPass.SortOrder => sortOrder;

    /// <summary>Loads the clip named by <see cref="url"/> or <see cref="clip"/> if it changed, and plays it (or resumes it when paused).</summary>
    public void Play()
    {
        if (!_hasLoaded || _loadedClip != clip || _loadedUrl != url) LoadSource();
        _player.Play();
    }

    public void Pause() => _player.Pause();

    /// <summary>Stops and rewinds; no end event.</summary>
    public void Stop() => _player.Stop();

    protected internal override void Awake()
    {
        OwnPlayer();
        Runtime.Current?.GetSystem<VideoSystem>().Register(this);
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update()
    {
        _player.Advance(useGameTime ? Engine.Time.deltaTime : Engine.Time.unscaledDeltaTime);
        if (_player.FrameVersion == _seenVersion) return;
        _seenVersion = _player.FrameVersion;
        var frame = _player.CurrentFrame;
        if (frame == null) return;
        if (texture == null) texture = new Texture(frame, "video:" + (_player.ClipName ?? name));
        else texture.SetPixels(frame, disposeOld: false);
    }

    internal override void EngineEnable()
    {
        Runtime.Current?.GetSystem<RenderSystem>().AddOverlay(this);
        // The clip's sound is pulled from the player by a voice of the mixer, so the mute and
        // pause levels of the game apply to it as to every other sound.
        var audio = Runtime.Current?.GetSystem<AudioSystem>();
        if (audio == null) return;
        _voice ??= new AudioVoice { Stream = new VideoClipSound(_player) };
        _voice.OutputGroup = outputAudioMixerGroup;
        audio.Engine.Add(_voice);
        _voice.Play();
    }

    internal override void EngineDisable()
    {
        Runtime.Current?.FindSystem<RenderSystem>()?.RemoveOverlay(this);
        if (_voice != null) { _voice.Stop(); Runtime.Current?.FindSystem<AudioSystem>()?.Engine.Remove(_voice); }
        _player.Stop();
    }

    internal override void EngineDestroy()
    {
        Runtime.Current?.FindSystem<VideoSystem>()?.Unregister(this);
        _player.Dispose();
        // The frame buffers are gone with the player; whoever still shows the texture sees a blank picture.
        if (texture != null) texture.SetPixels(Texture.Blank(texture.width, texture.height), disposeOld: false);
    }

    void IOverlayPass.DrawOverlay(DrawList list)
    {
        if (renderMode != VideoRenderMode.FullScreen || texture == null || _player.CurrentFrame == null || !isActiveAndEnabled) return;
        float sw = list.width, sh = list.height;
        if (sw <= 0 || sh <= 0) return;
        float scale = MathF.Min(sw / texture.width, sh / texture.height);
        float w = texture.width * scale, h = texture.height * scale;
        if (backgroundColor.A > 0) list.AddRect(Texture.White, new Rect(0, 0, sw, sh), Vector2.Zero, Vector2.One, backgroundColor);
        list.AddRect(texture, new Rect((sw - w) / 2, (sh - h) / 2, w, h), Vector2.Zero, Vector2.One, Color.White);
    }

    /// <summary>A plain holder, so copying keeps pointing at the original component (a component reference would be remapped to the copy).</summary>
    private sealed class Ownership
    {
        public VideoPlayer Player;
    }

    private void LoadSource()
    {
        _hasLoaded = true;
        _loadedClip = clip;
        _loadedUrl = url;
        _seenVersion = -1;
        if (!string.IsNullOrEmpty(url))
        {
            string path = Path.IsPathRooted(url) ? url : Path.Combine(Runtime.Current?.Options.ContentRoot ?? "", url);
            _player.Load(path);
            return;
        }
        if (string.IsNullOrEmpty(clip))
        {
            _player.Load(name ?? "video", () => throw new InvalidOperationException($"the video player on '{name}' names no clip"));
            return;
        }
        VideoSystem videos = Runtime.Current?.GetSystem<VideoSystem>();
        string error = "there is no runtime to find the clip bundle";
        if (videos != null && videos.TryGetBundle(out ClipBundle bundle, out error))
            _player.Load(bundle, clip);
        else
            _player.Load(clip, () => throw new FileNotFoundException(error));
    }
}
