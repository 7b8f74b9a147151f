using CoreScript.Character;
using CoreScript.Managers;
using Engine;
using Engine.Animation;

namespace CoreScript.ActionZone;

/// <summary>
/// The tappable icon of an action zone. While the boy is near enough it is actable and pulses;
/// a tap then makes its zone act. Next to a person it may instead send the boy to the talk position.
/// </summary>
public sealed class SelectedTarget : Component
{
    /// <summary>The icon's animation state played while the zone is actable.</summary>
    public const string Interact = "interact";
    /// <summary>The icon's animation state played when a locked door is tapped.</summary>
    public const string Locked = "locked";

    public bool canAct;
    /// <summary>The zone this icon belongs to.</summary>
    public ActionManager actionManager;
    public bool useAnimation;
    [RuntimeOnly] public Animator boxAnimator;

    /// <summary>The boy stands too close to the person and must first walk to the talk position.</summary>
    [RuntimeOnly] public bool NeedToChangePositionForTalk { get; set; }

    [RuntimeOnly] public bool CanAct
    {
        get => canAct;
        set => canAct = value;
    }

    protected override void Start() => boxAnimator = GetComponent<Animator>();

    private static readonly int LockedHash = Animator.StringToHash(Locked);

    /// <summary>Plays the actable state, when the icon is shown and animated. A locked door's
    /// shake is let finish: the distance watcher asks for this state every few frames.</summary>
    public void InteractIcon()
    {
        if (boxAnimator != null && boxAnimator.IsInState(LockedHash)) return;
        PlayState(Interact);
    }

    /// <summary>Shakes the icon's lock: the door stays shut.</summary>
    public void LockedIcon() => PlayState(Locked);

    private void PlayState(string state)
    {
        if (!isActiveAndEnabled || !useAnimation) return;
        if (boxAnimator == null) boxAnimator = GetComponent<Animator>();
        if (boxAnimator != null) boxAnimator.Play(state);
    }

    protected override void OnPointerDown() => Tap();

    /// <summary>What a press on the icon does.</summary>
    public void Tap()
    {
        if (GameStatusData.Instance.StatusOfGame == GameStatus.PausePopup) return;
        var boy = Player.Instance;
        if (canAct)
        {
            if (actionManager != null) actionManager.Act(this);
            if (boy != null) boy.ChangePositionOnDialog = false;
            if (canAct) return;
        }
        if (NeedToChangePositionForTalk && boy != null) boy.ChangePositionOnDialog = true;
    }
}
