using System.Collections;
using Engine;

namespace CoreScript.Sound;

/// <summary>A scene's music: starts one frame after the scene starts (so the old scene's music has stopped) and stops with the scene.</summary>
public sealed class PlayMusic : Component
{
    public AudioData musicData;
    public float delayTime;
    public bool hasLoop = true;

    protected override void Start() => StartCoroutine(StartNextFrame());

    private IEnumerator StartNextFrame()
    {
        yield return null;
        SoundManagerData.Instance.PlayMusic(musicData, delayTime, hasLoop);
    }

    protected override void OnDisable() => SoundManagerData.Instance.StopMusic();
}
