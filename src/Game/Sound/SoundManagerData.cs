using CoreScript.Managers;
using Engine;
using Engine.Audio;

namespace CoreScript.Sound;

/// <summary>
/// The game's sound service: music, effects and the character channel (spoken lines), playing into
/// the groups of one mixer. The mixer's "volume" is the whole game's level and "MainFx" the level
/// of the effects (silenced during a pause); both are in decibels. Missing sounds or sources are
/// skipped quietly, so a scene without a sound set never breaks.
/// </summary>
public sealed class SoundManagerData : DataAsset
{
    public const string Path = "Manager/SoundManagerData";
    public const string VolumeParameter = "volume";
    public const string MainFxParameter = "MainFx";
    public const float SilentDecibels = -80f;
    public const float FullDecibels = 0f;

    private static PerRun<SoundManagerData> _instance;

    /// <summary>The game is muted; changed only by <see cref="Mute"/> and <see cref="UnMute"/>.</summary>
    [RuntimeOnly] public bool GameMute { get; private set; }

    [RuntimeOnly] public AudioSource bgSource;
    [RuntimeOnly] public AudioSource fxSource;
    [RuntimeOnly] public AudioSource dialogSource;

    public AudioMixer audioMixer;
    public AudioMixerGroup musicMixerGroup;
    public AudioMixerGroup fxMixerGroup;
    public AudioMixerGroup dialogMixerGroup;
    public AudioMixerGroup ambianceMixerGroup;
    public AudioMixerGroup backgroundMixerGroup;
    public AudioMixerGroup characterFxMixerGroup;
    public AudioMixerGroup itemFxMixerGroup;
    public AudioMixerGroup mainFxMixerGroup;

    /// <summary>The music playing now, or none.</summary>
    [RuntimeOnly] public AudioData currentData;

    /// <summary>The service of this run: the remembered one, else the asset at <see cref="Path"/>, else a new empty one.</summary>
    public static SoundManagerData Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = LoadShared() ?? new SoundManagerData();
            _instance.Value = current;
            return current;
        }
    }

    private static SoundManagerData LoadShared()
    {
        var content = Runtime.Current?.Content;
        if (content == null || !content.Exists("data/" + Path, ".json")) return null;
        try { return content.Load<SoundManagerData>(Path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Keeps the three sources and routes them to the music, effects and dialog groups.</summary>
    public void Init(AudioSource music, AudioSource fx, AudioSource dialog)
    {
        bgSource = music;
        fxSource = fx;
        dialogSource = dialog;
        if (music != null) music.outputAudioMixerGroup = musicMixerGroup;
        if (fx != null) fx.outputAudioMixerGroup = fxMixerGroup;
        if (dialog != null) dialog.outputAudioMixerGroup = dialogMixerGroup;
    }

    /// <summary>The mixer group a scene's source plays into for <paramref name="mixerGroups"/>; none for a value outside the list.</summary>
    public AudioMixerGroup InitMixerToSource(MixerGroups mixerGroups) => mixerGroups switch
    {
        MixerGroups.Dialog => dialogMixerGroup,
        MixerGroups.Background => backgroundMixerGroup,
        MixerGroups.Ambiance => ambianceMixerGroup,
        MixerGroups.Music => musicMixerGroup,
        MixerGroups.MainFx => mainFxMixerGroup,
        MixerGroups.CharacterFx => characterFxMixerGroup,
        MixerGroups.ItemFx => itemFxMixerGroup,
        _ => null,
    };

    /// <summary>Starts a music after <paramref name="time"/> seconds; the music already playing goes on without restarting.</summary>
    public void PlayMusic(AudioData musicData, float time, bool hasLoop)
    {
        if (musicData == currentData) return;
        if (musicData == null || musicData.audioClip == null || bgSource == null) return;
        bgSource.clip = musicData.audioClip;
        bgSource.loop = hasLoop;
        Start(bgSource, time);
        currentData = musicData;
    }

    public void StopMusic()
    {
        currentData = null;
        if (bgSource != null) bgSource.Stop();
    }

    /// <summary>Plays an effect after <paramref name="delay"/> seconds of game time, cutting off the one playing.</summary>
    public void PlayFx(AudioData audioData, float delay) => PlayOn(fxSource, audioData, delay);

    public void StopFx()
    {
        if (fxSource != null) fxSource.Stop();
    }

    /// <summary>Sets the effects level in decibels (−80 silences them).</summary>
    public void FxVolume(float value)
    {
        if (audioMixer != null) audioMixer.SetFloat(MainFxParameter, value);
    }

    /// <summary>Seconds until the effect on the effects channel has ended, counting a start still waiting.</summary>
    public float GetFxTime() => RemainingOf(fxSource);

    /// <summary>Plays a spoken line after <paramref name="delay"/> seconds of game time, cutting off the one playing.</summary>
    public void PlayCharacterBg(AudioData audioData, float delay) => PlayOn(dialogSource, audioData, delay);

    public void StopCharacterBg()
    {
        if (dialogSource != null) dialogSource.Stop();
    }

    /// <summary>Seconds until the line on the character channel has ended, counting a start still waiting.</summary>
    public float GetCharacterBgTime() => RemainingOf(dialogSource);

    /// <summary>Silences the whole game.</summary>
    public void Mute()
    {
        if (audioMixer != null) audioMixer.SetFloat(VolumeParameter, SilentDecibels);
        GameMute = true;
    }

    /// <summary>Brings the whole game's sound back.</summary>
    public void UnMute()
    {
        if (audioMixer != null) audioMixer.SetFloat(VolumeParameter, FullDecibels);
        GameMute = false;
    }

    private static void PlayOn(AudioSource source, AudioData audioData, float delay)
    {
        if (source == null || audioData == null || audioData.audioClip == null) return;
        source.Stop();
        source.clip = audioData.audioClip;
        Start(source, delay);
    }

    private static void Start(AudioSource source, float delay)
    {
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }

    private static float RemainingOf(AudioSource source)
    {
        if (source == null || source.clip == null) return 0f;
        return source.isPlaying ? source.remainingTime : 0f;
    }
}
