using Engine;
using Engine.Audio;

namespace CoreScript.Sound;

/// <summary>Routes one of a scene's own sources into a group of the game's mixer.</summary>
public sealed class InitMixer : Component
{
    public AudioSource audioSource;
    public MixerGroups mixerGroup;

    protected override void Start()
    {
        if (audioSource != null) audioSource.outputAudioMixerGroup = SoundManagerData.Instance.InitMixerToSource(mixerGroup);
    }
}
