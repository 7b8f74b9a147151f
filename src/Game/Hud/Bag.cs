using CoreScript.Sound;
using Engine;
using Engine.Animation;

namespace CoreScript.Hud;

/// <summary>The bag button's strip of collected items, opened and closed with its animation and sound.</summary>
public sealed class Bag : Component
{
    public const string OpenState = "OpenBag";
    public const string CloseState = "CloseBag";

    public Animator bagAnimator;
    public AudioData bagFx;

    public bool BagIsOpen { get; private set; }

    public void OpenBag()
    {
        BagIsOpen = true;
        SoundManagerData.Instance.PlayFx(bagFx, 0f);
        if (bagAnimator != null) bagAnimator.Play(OpenState, 0f);
    }

    public void CloseBag()
    {
        BagIsOpen = false;
        SoundManagerData.Instance.PlayFx(bagFx, 0f);
        if (bagAnimator != null) bagAnimator.Play(CloseState, 0f);
    }

    /// <summary>The bag button: closes the bag when it is open, otherwise opens it.</summary>
    public void BagButton()
    {
        if (BagIsOpen) CloseBag();
        else OpenBag();
    }
}
