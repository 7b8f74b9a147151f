using CoreScript.Managers;
using Engine;

namespace CoreScript.Tutorials;

/// <summary>The tablet tutorial's follow-up: once its page is shown, the tablet opens beside it.</summary>
public sealed class TabletTutorial : Component
{
    [RuntimeOnly] public Tutorial tutorial;

    protected override void Start()
    {
        tutorial = GetComponent<Tutorial>();
        if (tutorial != null) tutorial.NextAction += TurnOnTablet;
    }

    /// <summary>Opens the tablet when it is closed; an open tablet stays as it is.</summary>
    public void TurnOnTablet()
    {
        var hud = GameManager.Instance != null ? GameManager.Instance.gameHud : null;
        if (hud == null || hud.tabletInteraction == null || hud.TabletIsOpen) return;
        hud.tabletInteraction.OnClickInteraction();
    }
}
