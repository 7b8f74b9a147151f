using Engine;

namespace CoreScript.Tutorials;

/// <summary>
/// One tutorial page. Shown when its tutorial is the one activated, hidden for any other; when
/// shown it may run the follow-ups that the components beside it added (open the tablet...).
/// </summary>
public sealed class Tutorial : Component, ITutorial
{
    /// <summary>The page object.</summary>
    public GameObject menu;

    /// <summary>Which tutorial this page shows.</summary>
    public TutorialItems.CategoryData tutorialName = new();

    /// <summary>Run <see cref="NextAction"/> when the page is shown.</summary>
    public bool nextAction;

    public Action NextAction { get; set; }

    public void SetItemActive(TutorialItems.MyItem item)
    {
        bool mine = item != null && item.name != null && tutorialName != null && tutorialName.index == item.name.index;
        if (!mine)
        {
            Hide();
            return;
        }
        if (menu != null) menu.SetActive(true);
        if (nextAction) NextAction?.Invoke();
    }

    /// <summary>Hides the page; bound to the page's own button.</summary>
    public void Hide()
    {
        if (menu != null) menu.SetActive(false);
    }
}
