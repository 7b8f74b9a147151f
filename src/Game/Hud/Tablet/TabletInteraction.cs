using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud.Tablet;

/// <summary>
/// Opening, going back and closing the tablet, all through one entry: from the home page it
/// closes the tablet (play goes on) or opens it (the boy waits), and from a sub-menu it goes back
/// to the home page.
/// </summary>
public sealed class TabletInteraction : Component
{
    public const string OpenState = "OpenTablet";
    public const string CloseState = "CloseTablet";

    public Animator tabletAnimator;

    /// <summary>The tablet's own open and close button.</summary>
    public Button tabletButton;

    public GameHud gameHud;
    public AudioData buttonFx;

    protected override void Start()
    {
        if (tabletButton != null) tabletButton.onClick.AddListener(OnClickInteraction);
    }

    /// <summary>Open, back or close, by where the tablet is.</summary>
    public void OnClickInteraction()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (gameHud == null) return;
        var status = GameStatusData.Instance;
        if (gameHud.IsOnTabletRoot)
        {
            if (gameHud.TabletIsOpen)
            {
                if (tabletAnimator != null) tabletAnimator.Play(CloseState, 0f);
                gameHud.TabletIsOpen = false;
                status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
            }
            else
            {
                status.responseGameStatus.Invoke(GameStatus.TabletPopup, 0f);
                if (gameHud.tabletMenu != null) gameHud.tabletMenu.gameObject.SetActive(true);
                if (tabletButton != null) tabletButton.gameObject.SetActive(false);
                if (tabletAnimator != null) tabletAnimator.Play(OpenState, 0f);
                gameHud.TabletIsOpen = true;
            }
            return;
        }
        var tablet = gameHud.tabletMenu;
        if (tablet == null) return;
        if (tablet.MissionMenuIsOn) tablet.CloseMissionMenu();
        if (tablet.GalleryIsOn) tablet.CloseBackgroundMenu();
    }
}
