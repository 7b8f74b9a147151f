using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>
/// Keeps a character's skeleton still while no camera sees it, the costliest per-frame work of a
/// story scene. The skeleton keeps drawing and keeps being told when it comes into view again,
/// so it picks up where it stood.
/// </summary>
public sealed class ActiveSpineAnimation : Component
{
    public SkeletonAnimation skeletonAnimation;

    /// <summary>True while the skeleton is off screen and stands still.</summary>
    public bool Paused => skeletonAnimation != null && !skeletonAnimation.updateWhenInvisible && !skeletonAnimation.isVisible;

    protected override void Awake()
    {
        if (skeletonAnimation == null) skeletonAnimation = GetComponent<SkeletonAnimation>();
    }

    protected override void OnBecameVisible()
    {
        if (skeletonAnimation != null && !skeletonAnimation.updateWhenInvisible) skeletonAnimation.updateWhenInvisible = true;
    }

    protected override void OnBecameInvisible()
    {
        if (skeletonAnimation != null && skeletonAnimation.updateWhenInvisible) skeletonAnimation.updateWhenInvisible = false;
    }
}
