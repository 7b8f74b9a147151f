using Engine;

namespace CoreScript.Sound;

/// <summary>A win menu's music: replaces the scene's music while the menu is shown and stops with it.</summary>
public sealed class PlayWinMenuSound : Component
{
    public AudioData musicData;
    public float delayTime;
    public bool hasLoop;

    protected override void OnEnable() => SoundManagerData.Instance.PlayMusic(musicData, delayTime, hasLoop);

    protected override void OnDisable() => SoundManagerData.Instance.StopMusic();
}
