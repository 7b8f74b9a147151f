using CoreScript.Sound;
using Engine;
using Engine.Audio;

namespace CoreScript.Character;

/// <summary>
/// A character's footsteps and voice by state: when the state changes, the sound entry named like
/// the new state plays on the character's source. A state that only repeats (the standing boy
/// reports "idle" every frame) does not start its sound again; a state without an entry leaves
/// the sound that plays.
/// </summary>
public sealed class CharacterSound : Component
{
    public AudioSource audioSource;
    /// <summary>The sound entries; each asset's name is the state it belongs to.</summary>
    public AudioData[] audioDatas = Array.Empty<AudioData>();
    public MixerGroups mixerGroup = MixerGroups.CharacterFx;
    [RuntimeOnly] public ICharacterStatus characterStatus;
    private string lastState;

    protected override void Start()
    {
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.outputAudioMixerGroup = SoundManagerData.Instance.InitMixerToSource(mixerGroup);
        characterStatus = GetComponent<ICharacterStatus>();
        if (characterStatus != null) characterStatus.OnStateChange += OnStateChange;
    }

    protected override void OnDestroy()
    {
        if (characterStatus != null) characterStatus.OnStateChange -= OnStateChange;
    }

    private void OnStateChange(string state)
    {
        if (state == lastState) return;
        lastState = state;
        if (audioSource == null || audioDatas == null) return;
        for (int i = audioDatas.Length - 1; i >= 0; i--)
        {
            var entry = audioDatas[i];
            if (entry == null || AssetName(entry) != state) continue;
            audioSource.clip = entry.audioClip;
            audioSource.Play();
            return;
        }
    }

    /// <summary>The last part of an entry's content path ("sounds/boy/walk" is "walk").</summary>
    public static string AssetName(AudioData entry)
    {
        var path = entry.assetPath;
        if (string.IsNullOrEmpty(path)) return "";
        int slash = path.LastIndexOfAny(new[] { '/', '\\' });
        return slash < 0 ? path : path.Substring(slash + 1);
    }
}
