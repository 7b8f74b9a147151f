using CoreScript.Managers;
using Engine;
using Engine.Audio;

namespace CoreScript.Sound;

/// <summary>
/// Hands the persistent object's three sources to the sound service and applies the player's sound
/// setting again after every scene load.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioSource musicSource;
    public AudioSource fxSource;
    public AudioSource dialogSource;

    protected override void Start() => SoundManagerData.Instance.Init(musicSource, fxSource, dialogSource);

    protected override void OnEnable() => Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Engine.Scene scene)
    {
        if (PlayerPrefsManager.GetSoundStatus() != 0) SoundManagerData.Instance.UnMute();
        else SoundManagerData.Instance.Mute();
    }
}
