using System.Numerics;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// The boy the player guides: his move state (idle, walking, running), the state events his
/// animation, dust and sounds listen to, and the calls other parts of the game make on him.
/// </summary>
public sealed class Player : Component, IMovementHandler, ITouchHandler, ICharacterStatus
{
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Idle = "idle";

    private static Player _instance;

    /// <summary>The boy of the loaded scene, or none when there is no live boy (before the first story scene, after his scene unloaded).</summary>
    public static Player Instance
    {
        get
        {
            var p = _instance;
            if (p == null || p.runtime != Runtime.Current) return null;
            return p;
        }
    }

    private Runtime runtime;

    [RuntimeOnly] public IDirectionHandler iDirectionHandler;
    /// <summary>His targeting, where the dialog zones store the talk position.</summary>
    [RuntimeOnly] public Targeting targeting;
    private CharacterEyeController eyeController;

    public bool IsWalking { get; private set; }
    public bool IsRunning { get; private set; }
    public bool InIdle { get; private set; }
    public bool ChangePositionOnDialog { get; set; }

    /// <summary>His eye controller; the dialogs switch its talking flag through it.</summary>
    public CharacterEyeController CharacterEyeController => eyeController != null ? eyeController : eyeController = GetComponent<CharacterEyeController>();

    public event Action<string> OnStateChange;
    public event Action OnMoveStateChange;

    protected override void Awake()
    {
        runtime = Runtime.Current;
        _instance = this;
        iDirectionHandler = GetComponent<IDirectionHandler>();
        targeting = GetComponent<Targeting>();
        eyeController = GetComponent<CharacterEyeController>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void OnSingleTouch() => SetState(walking: true, running: false, Walk);

    public void OnDoubleTouch() => SetState(walking: false, running: true, Run);

    /// <summary>Stops him now: idle, and his target becomes where he stands.</summary>
    public void EndMove()
    {
        SetState(walking: false, running: false, Idle);
        if (iDirectionHandler != null)
        {
            var p = transform.position;
            iDirectionHandler.Target = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Stops the live boy, if there is one (the HUD and the zones call it between scenes too).</summary>
    public static void EndMoveOfCurrent() => Instance?.EndMove();

    /// <summary>Turns him towards a point, such as the person he talks to.</summary>
    public void ChangePlayerDirection(Vector3 target) => iDirectionHandler?.ChangeDirection(target);

    /// <summary>Makes a point his walking target (the level start gives him his entry point, so he stands still there).</summary>
    public void SetTarget(Vector3 target)
    {
        if (iDirectionHandler != null) iDirectionHandler.Target = new Vector2(target.X, target.Y);
    }

    private void SetState(bool walking, bool running, string state)
    {
        IsWalking = walking;
        IsRunning = running;
        InIdle = !walking && !running;
        OnMoveStateChange?.Invoke();
        OnStateChange?.Invoke(state);
    }
}
