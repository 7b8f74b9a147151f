using System.Numerics;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Turns presses on the scene into the boy's walking target while the game is in play: a press
/// sets the target and turns him, holding drags the target within the walkable range, and while
/// a dialog zone waits for him a press sends him to its talk position instead.
/// </summary>
public sealed class Targeting : Component, IInputHandler, IDirectionHandler
{
    /// <summary>The world point of the last press.</summary>
    [RuntimeOnly] public Vector3 mousePosition;

    [RuntimeOnly] public IMovementHandler movementHandler;
    private Camera mainCamera;
    private IWalkableRange walkableRange;
    private GameStatusData status;

    public Vector2 Target { get; set; }

    /// <summary>Where he must stand to talk; written by the dialog zones.</summary>
    public Vector3 PositionToTalk { get; set; }

    public event Action OnTargetChange;

    /// <summary>The pointer's current position in world units.</summary>
    public Vector3 MousePosition
    {
        get
        {
            var cam = mainCamera != null ? mainCamera : mainCamera = Camera.main;
            if (cam == null) return transform.position;
            var w = cam.ScreenToWorldPoint(Input.mousePosition);
            return new Vector3(w.X, w.Y, 0f);
        }
    }

    protected override void Start()
    {
        movementHandler = GetComponent<IMovementHandler>();
        mainCamera = Camera.main;
        status = GameStatusData.Instance;
    }

    protected override void Update() => SetTargetToMove();

    private void SetTargetToMove()
    {
        var current = status.StatusOfGame;
        if (current == GameStatus.InGame)
        {
            bool toTalk = movementHandler != null && movementHandler.ChangePositionOnDialog;
            bool down = Input.GetMouseButtonDown(0);
            bool overUi = (down || Input.GetMouseButton(0)) && Input.IsPointerOverUI();

            if (down && !toTalk && !overUi)
            {
                mousePosition = MousePosition;
                Target = new Vector2(mousePosition.X, mousePosition.Y);
                OnTargetChange?.Invoke();
                ChangeDirection(new Vector3(Target, 0f));
            }
            if (Input.GetMouseButton(0) && !toTalk && !overUi)
            {
                var p = MousePosition;
                Target = new Vector2(ClampToWalkable(p.X), p.Y);
            }
            if (down && toTalk)
            {
                Target = new Vector2(PositionToTalk.X, PositionToTalk.Y);
                OnTargetChange?.Invoke();
                ChangeDirection(new Vector3(Target, 0f));
            }
        }
        else if (current == GameStatus.InCutScene || current == GameStatus.PausePopup)
        {
            var p = transform.position;
            Target = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Keeps an x inside the scene's walkable range (unchanged when the scene gives none).</summary>
    public float ClampToWalkable(float x)
    {
        var range = WalkableRange;
        if (range == null) return x;
        if (x < range.SceneLeftSide) return range.SceneLeftSide;
        if (x > range.SceneRightSide) return range.SceneRightSide;
        return x;
    }

    private IWalkableRange WalkableRange
    {
        get
        {
            if (walkableRange is Component c && c != null) return walkableRange;
            walkableRange = EngineObject.FindObjectOfType<IWalkableRange>();
            return walkableRange;
        }
    }

    /// <summary>Turns him right when the point lies right of him and he faces left, and the other way round; a point at his x leaves him as he is.</summary>
    public void ChangeDirection(Vector3 target)
    {
        var s = transform.localScale;
        float x = transform.position.X;
        if (target.X > x && s.X > 0f) transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        else if (target.X < x && s.X < 0f) transform.localScale = new Vector3(-s.X, s.Y, s.Z);
    }
}
