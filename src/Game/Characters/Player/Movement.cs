using CoreScript.Managers;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Walks the boy along x towards his target while the game is in play, speeding up to the walk or
/// run speed, and stops him once the target is no longer ahead of him.
/// </summary>
public sealed class Movement : Component
{
    /// <summary>The acceleration towards the walk or run speed, in units per second per second.</summary>
    public const float Acceleration = 7f;

    public float walkSpeed = 2f;
    public float runSpeed = 4f;
    [RuntimeOnly] public float currentSpeed = 1f;

    [RuntimeOnly] public IMovementHandler movementHandler;
    [RuntimeOnly] public IDirectionHandler iDirectionHandler;
    private GameStatusData status;

    protected override void Start()
    {
        movementHandler = GetComponent<IMovementHandler>();
        iDirectionHandler = GetComponent<IDirectionHandler>();
        status = GameStatusData.Instance;
    }

    protected override void Update()
    {
        if (status.StatusOfGame != GameStatus.InGame || movementHandler == null || iDirectionHandler == null) return;
        MovingStatus();
        ChangeSpeed();
    }

    private void MovingStatus()
    {
        float targetX = iDirectionHandler.Target.X;
        var p = transform.position;
        float sx = transform.localScale.X;
        if (targetX < p.X && sx > 0f)
        {
            p.X -= currentSpeed * Time.deltaTime;
            transform.position = p;
        }
        else if (targetX > p.X && sx < 0f)
        {
            p.X += currentSpeed * Time.deltaTime;
            transform.position = p;
        }
        else
        {
            movementHandler.EndMove();
            currentSpeed = 0f;
        }
    }

    private void ChangeSpeed()
    {
        float step = Acceleration * Time.deltaTime;
        if (movementHandler.IsWalking) currentSpeed = Mathf.MoveTowards(currentSpeed, walkSpeed, step);
        else if (movementHandler.IsRunning) currentSpeed = Mathf.MoveTowards(currentSpeed, runSpeed, step);
    }
}
