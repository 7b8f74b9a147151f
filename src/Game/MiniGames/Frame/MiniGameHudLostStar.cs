using System.Collections;
using CoreScript.Managers;
using Engine;
using Engine.Animation;
using Engine.Particles;

namespace MiniGames.Frame.Script;

/// <summary>One star of the timed-check HUD: fades once when lost and sheds a sparkle a moment later.</summary>
public sealed class MiniGameHudLostStar : Component
{
    /// <summary>Seconds from the fade's start to the sparkle.</summary>
    public const float FirstTime = 0.4f;

    /// <summary>Seconds the routine goes on after the sparkle.</summary>
    public const float SecondTime = 0.4f;

    /// <summary>The animation state played when the star is lost.</summary>
    public const string FadeState = "StarFade";

    public Animator animator;
    public ParticleSystem starParticle;

    /// <summary>The star is lost when fewer seconds than this are left.</summary>
    public float lostTime;

    [RuntimeOnly] public bool isStarLost;

    /// <summary>Starts the star's loss; a star already lost is left alone.</summary>
    public void StarLost()
    {
        if (isStarLost) return;
        isStarLost = true;
        if (animator != null) animator.Play(FadeState);
        StartCoroutine(Sparkle());
    }

    private IEnumerator Sparkle()
    {
        yield return Yielding.Get(FirstTime);
        if (starParticle != null) starParticle.Emit(1);
        yield return Yielding.Get(SecondTime);
    }
}
