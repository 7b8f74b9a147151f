using Engine;
using Engine.Audio;

namespace CoreScript.RoomProps;

/// <summary>The ball's bounce: played once on top of whatever its source plays, as loud as the bounce is hard.</summary>
public sealed class BallSound : Component
{
    public AudioSource source;
    /// <summary>The bounce sound; the built-in bounce when none is set.</summary>
    public AudioClip clip;

    protected override void Awake()
    {
        if (source == null) source = GetComponent<AudioSource>();
        if (clip == null) clip = BounceClip.Shared;
    }

    /// <summary>Sets the source's volume to <paramref name="volume"/> and plays the bounce once.</summary>
    public void PlaySound(float volume)
    {
        if (source == null || clip == null) return;
        source.volume = volume;
        source.PlayOneShot(clip);
    }
}
