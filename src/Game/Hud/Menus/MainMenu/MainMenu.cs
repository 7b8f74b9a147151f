using CoreScript.Managers;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// The main menu scene's own start: the title comes in, and the first tap anywhere on the screen
/// shows the menu's buttons with their little intro. When the game is already at the main menu
/// as the scene starts, the intro plays by itself and no tap is needed.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Trigger of the buttons' intro.</summary>
    public const string ShowButtonsTrigger = "ShowButtons";
    /// <summary>Bool that plays the intro without waiting for a tap.</summary>
    public const string FirstIntroBool = "FirstIntro";

    /// <summary>A full-screen button under the menu.</summary>
    public Button touchScreen;
    public Animator buttonsIntroAnimator;

    [RuntimeOnly] public bool firstIntroDone;
    [RuntimeOnly] public bool informationSent;

    protected override void Start()
    {
        if (touchScreen != null) touchScreen.onClick.AddListener(Touch);
        if (GameStatusData.Instance.StatusOfGame != GameStatus.MainMenu) return;
        if (buttonsIntroAnimator != null) buttonsIntroAnimator.SetBool(FirstIntroBool, true);
        // The intro runs by itself, so the tap-to-start screen has nothing left to do.
        firstIntroDone = true;
        if (touchScreen != null) touchScreen.gameObject.SetActive(false);
    }

    /// <summary>The first tap shows the buttons; later taps do nothing.</summary>
    public void Touch()
    {
        if (firstIntroDone) return;
        if (buttonsIntroAnimator != null) buttonsIntroAnimator.SetTrigger(ShowButtonsTrigger);
        if (touchScreen != null) touchScreen.gameObject.SetActive(false);
        firstIntroDone = true;
    }
}
