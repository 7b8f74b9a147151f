using System.Collections;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>Once the first season has ended, the season menu turns to the next season's card by itself, once.</summary>
public sealed class ShowLockedSeason : Component
{
    /// <summary>Seconds after the menu opens before the cards turn.</summary>
    public const float TurnDelay = 1f;

    public ContentIntraction contentIntraction;

    protected override void OnEnable()
    {
        if (PlayerPrefsManager.GetEndOfSeasonOneNotification()) StartCoroutine(Turn());
    }

    private IEnumerator Turn()
    {
        yield return Yielding.Get(TurnDelay);
        var scroller = contentIntraction != null ? contentIntraction : GetComponent<ContentIntraction>();
        if (scroller != null) scroller.RightButton();
        PlayerPrefsManager.SetEndOfSeasonOneStatus(false);
    }
}
