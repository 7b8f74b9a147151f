using CoreScript.Managers;
using CoreScript.Sound;
using Engine;

namespace CoreScript.Hud;

/// <summary>The badge on the mini-game button that tells of a newly unlocked mini-game: shown while one waits, and rung once when the bell's animation allows it.</summary>
public sealed class BellAlarm : Component
{
    /// <summary>The badge.</summary>
    public GameObject notification;
    public AudioData bellAudioData;

    [RuntimeOnly] public bool bellCanRing;

    protected override void OnEnable()
    {
        if (notification != null) notification.SetActive(PlayerPrefsManager.GetNewMiniGameAlarm());
    }

    protected override void Update()
    {
        if (!bellCanRing || !PlayerPrefsManager.GetNewMiniGameAlarm()) return;
        SoundManagerData.Instance.PlayFx(bellAudioData, 0f);
        bellCanRing = false;
    }

    /// <summary>Called from the bell's animation: the bell may ring now.</summary>
    public void BellCanRing() => bellCanRing = true;

    /// <summary>The mini-game menu was opened: the news has been seen.</summary>
    public void OpenMiniGameMenu()
    {
        if (PlayerPrefsManager.GetNewMiniGameAlarm()) PlayerPrefsManager.SetNewMiniGameAlarm(false);
        if (notification != null) notification.SetActive(false);
    }
}
