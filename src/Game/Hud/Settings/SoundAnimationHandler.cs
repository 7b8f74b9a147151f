using CoreScript.Managers;
using Engine;
using Engine.Animation;

namespace CoreScript.Hud.Settings;

/// <summary>Shows the sound setting on an animated icon when it starts: "SoundOn" while sound is on, else "SoundOff".</summary>
public sealed class SoundAnimationHandler : Component
{
    public const string OnState = "SoundOn";
    public const string OffState = "SoundOff";

    public Animator soundAnimator;

    protected override void Start()
    {
        if (soundAnimator == null) soundAnimator = GetComponent<Animator>();
        if (soundAnimator != null) soundAnimator.Play(PlayerPrefsManager.GetSoundStatus() != 0 ? OnState : OffState, 0f);
    }
}
