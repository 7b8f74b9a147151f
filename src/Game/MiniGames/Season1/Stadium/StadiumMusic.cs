using System.Collections;
using CoreScript.Sound;
using Engine;

namespace Season1.MiniGames.Stadium.Script;

/// <summary>The stadium's music: starts one frame after the scene (so the bus music has stopped) and stops with the scene.</summary>
public sealed class StadiumMusic : Component
{
    /// <summary>The music; the synthesized march when none is set.</summary>
    public AudioData musicData;

    protected override void Start()
    {
        if (musicData == null) musicData = StadiumSounds.Music();
        StartCoroutine(StartNextFrame());
    }

    private IEnumerator StartNextFrame()
    {
        yield return null;
        SoundManagerData.Instance.PlayMusic(musicData, 0f, true);
    }

    protected override void OnDisable() => SoundManagerData.Instance.StopMusic();
}
