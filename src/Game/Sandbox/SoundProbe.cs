using System.Collections;
using CoreScript.Sound;
using Engine;
using Engine.Audio;

namespace Game.Sandbox;

/// <summary>Plays a 1 kHz tone through the game's effects channel, then mutes the game: what a
/// test listens for in the sound device's output.</summary>
public sealed class SoundProbe : Component
{
    public float startAfter = 0.3f;
    public float muteAfter = 0.8f;
    public float toneSeconds = 2f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var tone = new float[(int)(AudioEngine.OutputSampleRate * toneSeconds)];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000f * i / AudioEngine.OutputSampleRate);
        var data = new AudioData { audioClip = new AudioClip("tone", tone, 1, AudioEngine.OutputSampleRate) };
        yield return new WaitForSeconds(startAfter);
        SoundManagerData.Instance.PlayFx(data, 0f);
        Log.Info("sound probe: tone playing");
        yield return new WaitForSeconds(muteAfter);
        SoundManagerData.Instance.Mute();
        Log.Info("sound probe: game muted");
    }
}
