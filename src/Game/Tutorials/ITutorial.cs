namespace CoreScript.Tutorials;

/// <summary>A tutorial page that a scene's tutorial manager shows or hides.</summary>
public interface ITutorial
{
    /// <summary>What runs when the page is shown (open the tablet, start a countdown).</summary>
    Action NextAction { get; set; }

    /// <summary>Shows the page when <paramref name="item"/> is its tutorial, otherwise hides it.</summary>
    void SetItemActive(TutorialItems.MyItem item);
}
