using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace MiniGames.Frame.Script;

/// <summary>
/// One card of the mini-game menu: locked until the story has unlocked its mini-game
/// ("miniGameStatus_" + the card's mission is 1); a locked card shows its padlock and shakes it
/// with a sound when pressed.
/// </summary>
public sealed class MiniGameContent : Component
{
    /// <summary>The name of the padlock's shake trigger.</summary>
    public const string LockTrigger = "Lock";

    /// <summary>The hash of <see cref="LockTrigger"/>.</summary>
    public static readonly int Lock = Animator.StringToHash(LockTrigger);

    /// <summary>The card is unlocked when "miniGameStatus_" followed by this mission's name is 1.</summary>
    public MissionName missionToUnlockMiniGame;

    /// <summary>The mini-game scene this card opens; the menu checks the lock of the card whose scene was chosen.</summary>
    public ScenesList miniGameScene;

    public GameObject lockIcon;
    public Animator lockAnimator;
    public AudioData lockAudioData;

    /// <summary>Recomputed each time the card is shown.</summary>
    [RuntimeOnly] public bool isLocked = true;

    public Image image;
    public Sprite onSprite;
    public Sprite offSprite;
    public Button button;

    protected override void OnEnable() => UnlockMiniGame();

    /// <summary>Reads the card's unlock flag; an unlocked card hides its padlock.</summary>
    public void UnlockMiniGame()
    {
        if (PlayerPrefsManager.GetMiniGameStatus(missionToUnlockMiniGame))
        {
            if (lockIcon != null) lockIcon.SetActive(false);
            isLocked = false;
        }
        else
        {
            if (lockIcon != null) lockIcon.SetActive(true);
            isLocked = true;
        }
    }

    /// <summary>On a locked card: shakes the padlock and plays its sound. On an unlocked card: nothing.</summary>
    public void LockAnimation()
    {
        if (!isLocked) return;
        if (lockAnimator != null) lockAnimator.SetTrigger(Lock);
        SoundManagerData.Instance.PlayFx(lockAudioData, 0f);
    }
}
