/*
 * Plays the HUD's tutorial pages by placing a trigger in a booted HUD world and letting time run.
 * The trigger looks its entry up in TutorialItems, and TutorialManager shows the matching page and
 * hides the rest. That a page was shown is kept in the preferences, which is what stops it after a
 * restart. Tests that expect a page from a trigger set the game status and finish GoToFamily
 * before placing it. xUnit creates a new instance for each test, so each gets its own HudWorld.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Tutorials;
using Engine;
using Game.Tests.Hud;

namespace Game.Tests.Tutorials;

public sealed class TutorialTests : IDisposable
{
    private const string Page = "Tutorials/Canvas/TabletPage";
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>Places the tablet tutorial's trigger in the scene, as a story scene carries it.</summary>
    private SetActiveTutorial PlaceTrigger()
    {
        // The template is copied on each call, so a test can place a second trigger without
        // touching the first.
        var template = Runtime.Current.Content.Load<Prefab>("prefabs/Hud/Tutorials/TabletTutorialTrigger").root;
        return EngineObject.Instantiate(template).GetComponent<SetActiveTutorial>();
    }

    /// <summary>
    /// Looked up anew on each use. Index 0 is the entry named "Tablet".
    /// </summary>
    private TutorialItems.MyItem TabletItem => TutorialItems.Instance.Find(new TutorialItems.CategoryData { index = 0 });

    [Fact]
    public void The_tablet_tutorial_shows_once_opens_the_tablet_and_never_again_after_a_restart()
    {
        _w.Boot();
        _w.Raise(GameStatus.InGame);
        _w.Done(MissionName.GoToFamily);
        PlaceTrigger();
        // The page comes with a delay: it must still be absent after a wait of 1 and present after
        // 1 more.
        _w.Host.Wait(1);
        Assert.False(_w.Shown(Page));
        _w.Host.Wait(1);

        Assert.True(_w.Shown(Page));
        Assert.True(_w.Hud.TabletIsOpen);
        Assert.Equal(GameStatus.TabletPopup, _w.Status.StatusOfGame);
        Assert.Equal(1, Engine.Prefs.PlayerPrefs.GetInt("TutorialStatusTablet", 0));
        _w.Tap(Page + "/Ok");
        Assert.False(_w.Shown(Page));

        // Status and mission are set up again after the restart, so the saved mark is the one
        // thing left that can hold the page back.
        _w.Restart();
        _w.Raise(GameStatus.InGame);
        _w.Done(MissionName.GoToFamily);
        var again = PlaceTrigger();
        _w.Host.Wait(2.5);
        Assert.False(_w.Shown(Page));
        Assert.False(_w.Hud.TabletIsOpen);
        Assert.False(again.SetTutorial());
    }

    [Fact]
    public void Before_its_mission_is_done_nothing_shows_nothing_is_marked_and_the_waiting_game_is_told()
    {
        _w.Boot();
        _w.Raise(GameStatus.InGame);
        var trigger = PlaceTrigger();
        // Counts the calls, so the later check for 1 also catches a trigger that reports more than
        // once.
        int told = 0;
        trigger.notShown.AddListener(() => told++);
        _w.Host.Wait(2.5);
        Assert.False(_w.Shown(Page));
        Assert.False(TutorialItems.IsShown(TabletItem));
        Assert.Equal(1, told);

        _w.Done(MissionName.GoToFamily);
        // A new trigger is placed because the first has already given its answer.
        PlaceTrigger();
        _w.Host.Wait(2.5);
        Assert.True(_w.Shown(Page));
        Assert.True(TutorialItems.IsShown(TabletItem));
    }

    [Fact]
    public void A_page_without_its_follow_up_leaves_the_tablet_closed_and_activating_one_page_hides_the_others()
    {
        _w.Boot();
        _w.Raise(GameStatus.InGame);
        var manager = EngineObject.FindObjectOfType<TutorialManager>();
        var tablet = manager.tutorials[0];
        // With this off the page still shows, but the tablet does not open after it as it does in
        // the first test.
        tablet.nextAction = false;

        var otherPage = new GameObject("OtherPage");
        var other = new GameObject("Other").AddComponent<Tutorial>();
        other.menu = otherPage;
        other.tutorialName = new TutorialItems.CategoryData { index = 1 };
        // Only pages in this array are managed, so the second page has to be added before showing
        // one can hide the other.
        manager.tutorials = new[] { tablet, other };

        // Calls the manager directly, so neither the trigger's delay nor its mission plays a part
        // here.
        manager.ActiveTutorial(TutorialItems.Instance.Find(other.tutorialName));
        Assert.True(otherPage.activeSelf);
        Assert.False(_w.Shown(Page));

        manager.ActiveTutorial(TabletItem);
        Assert.True(_w.Shown(Page));
        Assert.False(otherPage.activeSelf);
        _w.Host.Step(2);
        Assert.False(_w.Hud.TabletIsOpen);

        // A new scene hides the pages.
        Runtime.Current.Scenes.LoadSceneAsync(nameof(ScenesList.NirvakRoom));
        _w.Host.Step(3);
        Assert.False(_w.Find(Page).activeSelf);
    }

    [Fact]
    public void Entries_are_found_by_their_name_and_a_missing_entry_counts_as_shown()
    {
        _w.Boot();
        var list = TutorialItems.Instance;
        Assert.Equal(new[] { "Tablet", "Bicycle", "Dodge" }, list.categories);
        for (int i = 0; i < list.categories.Length; i++) Assert.Equal(i, list.Find(new TutorialItems.CategoryData { index = i }).name.index);

        // Entries out of order still answer for their own name.
        list.items = new[] { list.items[2], list.items[0] };
        // The array now holds entries 2 and 0. A lookup by position would run past the end for 2
        // and return the wrong entry for 1; a lookup by name finds the first and gives null for
        // the second.
        Assert.Equal(2, list.Find(new TutorialItems.CategoryData { index = 2 }).name.index);
        Assert.Null(list.Find(new TutorialItems.CategoryData { index = 1 }));
        // Counting a missing entry as shown means that a trigger with no matching entry shows
        // nothing instead of failing.
        Assert.True(TutorialItems.IsShown(null));
        Assert.True(TutorialItems.IsShown(new TutorialItems.MyItem { name = new TutorialItems.CategoryData { index = 9 } }));

        _w.Done(MissionName.GoToFamily);
        var trigger = PlaceTrigger();
        // Entry 1 was dropped from the list above, so this trigger now points at nothing although
        // its mission is done.
        trigger.nameOfTutorial = new TutorialItems.CategoryData { index = 1 };
        _w.Host.Step();
        Assert.False(trigger.SetTutorial());
        Assert.False(_w.Shown(Page));
    }

    [Fact]
    public void Clearing_a_trigger_shows_its_tutorial_again()
    {
        _w.Boot();
        _w.Raise(GameStatus.InGame);
        _w.Done(MissionName.GoToFamily);
        var trigger = PlaceTrigger();
        _w.Host.Wait(2);
        Assert.True(TutorialItems.IsShown(TabletItem));
        _w.Tap(Page + "/Ok");
        trigger.ClearTutorialCash();
        // The fallback is 1, so this passes only if clearing writes a 0; merely deleting the key
        // would read as 1.
        Assert.Equal(0, Engine.Prefs.PlayerPrefs.GetInt("TutorialStatusTablet", 1));
        // The tutorial opened the tablet, so it is clicked before the page is asked for again.
        _w.Hud.tabletInteraction.OnClickInteraction();
        _w.Host.Step(2);
        Assert.True(trigger.SetTutorial());
        Assert.True(_w.Shown(Page));
    }
}
