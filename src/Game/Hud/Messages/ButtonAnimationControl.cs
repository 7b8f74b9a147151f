using CoreScript.Managers;
using Engine;
using Engine.Animation;

namespace CoreScript.Hud;

/// <summary>
/// Sits on the press state of a menu button's animation: when that state is left, the status the
/// button asked for is raised, so the menu changes once the press has been seen. The request
/// fires once; a later exit of the state (a press dragged off the button) raises nothing.
/// </summary>
public sealed class ButtonAnimationControl : StateMachineBehaviour
{
    /// <summary>The name of the press state that carries this behaviour in the HUD's button animations.</summary>
    public const string PressState = "Pressed";

    /// <summary>A status change is waiting for the state to end.</summary>
    public bool ChangeMenu { get; set; }

    /// <summary>The status to raise.</summary>
    public GameStatus Status { get; set; }

    /// <summary>Sets both at once.</summary>
    public void GetAnimationStatus(bool changeMenu, GameStatus status)
    {
        ChangeMenu = changeMenu;
        Status = status;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!ChangeMenu) return;
        ChangeMenu = false;
        GameStatusData.Instance.responseGameStatus.Invoke(Status, 0f);
    }

    /// <summary>
    /// Asks for <paramref name="status"/> once the press animation of <paramref name="button"/> ends.
    /// The press state is played when it is not already on, so a click from code changes the menu
    /// too. A button without such an animation changes the status at once.
    /// </summary>
    public static void ChangeAfterPress(GameObject button, GameStatus status)
    {
        var animator = button != null ? button.GetComponent<Animator>() : null;
        var control = animator != null && animator.isActiveAndEnabled ? animator.GetBehaviour<ButtonAnimationControl>() : null;
        if (control == null)
        {
            GameStatusData.Instance.responseGameStatus.Invoke(status, 0f);
            return;
        }
        control.GetAnimationStatus(true, status);
        bool pressing = animator.IsInState(PressState) || animator.GetNextStateName() == PressState;
        if (!pressing)
        {
            animator.ResetTrigger(PressState);
            animator.Play(PressState, 0f);
        }
    }
}
