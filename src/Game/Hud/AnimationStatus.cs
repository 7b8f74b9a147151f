using CoreScript.Managers;
using Engine.Animation;

namespace CoreScript.Hud;

/// <summary>Sits on the closed state of the tablet's animation: when the tablet has closed, the HUD's tablet button comes back.</summary>
public sealed class AnimationStatus : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        var manager = GameManager.Instance;
        if (manager != null && manager.gameHud != null) manager.gameHud.TurnOnUiTabletButton();
    }
}
