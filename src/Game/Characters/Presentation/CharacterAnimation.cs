/*
 * Drives the skeleton by events rather than per frame: Start finds the skeleton and movement
 * handler on its own object and subscribes, each move-state event then picks an animation, and
 * OnDestroy unsubscribes.
 */
using CoreScript.Managers;
using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>Plays the skeleton animation that matches the boy's move state ("idle", "walk", "run") while the game is in play.</summary>
public sealed class CharacterAnimation : Component
{
    public SkeletonAnimation characterAnimation;
    [RuntimeOnly] public IMovementHandler movementHandler;
    private GameStatusData status;

    protected override void Start()
    {
        status = GameStatusData.Instance;
        if (characterAnimation == null) characterAnimation = GetComponent<SkeletonAnimation>();
        movementHandler = GetComponent<IMovementHandler>();
        if (characterAnimation != null) characterAnimation.AnimationName = Player.Idle;
        if (movementHandler != null) movementHandler.OnMoveStateChange += OnMoveStateChange;
    }

    protected override void OnDestroy()
    {
        if (movementHandler != null) movementHandler.OnMoveStateChange -= OnMoveStateChange;
    }

    private void OnMoveStateChange()
    {
        // A change that arrives outside play is dropped, not queued, so the earlier animation
        // stays until the next event in play.
        if (status.StatusOfGame != GameStatus.InGame || characterAnimation == null) return;
        // Walking is tested first, so it wins if several flags are set; with none set, the
        // animation stays.
        if (movementHandler.IsWalking) characterAnimation.AnimationName = Player.Walk;
        else if (movementHandler.IsRunning) characterAnimation.AnimationName = Player.Run;
        else if (movementHandler.InIdle)
        {
            characterAnimation.AnimationName = Player.Idle;
            // Undoes any speed left by SetAnimationSpeed; walking and running keep it.
            characterAnimation.timeScale = 1f;
        }
    }

    /// <summary>Sets how fast the skeleton plays.</summary>
    public void SetAnimationSpeed(float speed)
    {
        if (characterAnimation != null) characterAnimation.timeScale = speed;
    }
}
