using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>One season's card on the season menu, with its checkpoint board and its lock.</summary>
public sealed class Season : Component
{
    /// <summary>The animation trigger that shakes the lock.</summary>
    public const string LockTrigger = "Lock";

    public int index;
    public Image image;
    public Sprite onSprite;
    public Sprite offSprite;
    public GameObject checkPointBoard;
    public Animator lockAnimator;
    public AudioData lockAudioData;
    public bool isLocked;

    /// <summary>A locked card was pressed: the lock shakes and clicks.</summary>
    public void LockAnimation()
    {
        if (!isLocked) return;
        if (lockAnimator != null) lockAnimator.SetTrigger(LockTrigger);
        SoundManagerData.Instance.PlayFx(lockAudioData, 0f);
    }
}
