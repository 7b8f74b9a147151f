using Engine;

namespace CoreScript.Tutorials;

/// <summary>
/// Holds the tutorial pages: activating a tutorial shows its page and hides every other one.
/// The pages are hidden again when a new scene has loaded, so a page never outlives its scene.
/// </summary>
public sealed class TutorialManager : Component
{
    public Tutorial[] tutorials = Array.Empty<Tutorial>();

    protected override void OnEnable() => Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Engine.Scene scene) => HideAll();

    /// <summary>Shows the page of <paramref name="item"/> and hides the others.</summary>
    public void ActiveTutorial(TutorialItems.MyItem item)
    {
        for (int i = tutorials.Length - 1; i >= 0; i--)
            if (tutorials[i] != null) tutorials[i].SetItemActive(item);
    }

    /// <summary>Hides every page.</summary>
    public void HideAll()
    {
        foreach (var page in tutorials)
            if (page != null) page.Hide();
    }
}
