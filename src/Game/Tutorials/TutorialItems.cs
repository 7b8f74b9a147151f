using CoreScript.Managers;
using Engine;

namespace CoreScript.Tutorials;

/// <summary>
/// The shared list of tutorials: their names (<see cref="categories"/>) and one entry per
/// tutorial. Whether a tutorial has been shown is kept in the preferences under
/// "TutorialStatus" followed by its name, so each is shown once per player.
/// </summary>
public sealed class TutorialItems : DataAsset
{
    /// <summary>Where the shared list is loaded from.</summary>
    public const string TutorialPath = "Tutorial/TutorialAsset";

    private static PerRun<TutorialItems> _instance;

    /// <summary>The tutorial names.</summary>
    public string[] categories = Array.Empty<string>();

    /// <summary>One entry per tutorial.</summary>
    public MyItem[] items = Array.Empty<MyItem>();

    /// <summary>One tutorial of the list.</summary>
    public sealed class MyItem
    {
        public CategoryData name = new();
    }

    /// <summary>A tutorial's name, as its position in <see cref="categories"/>.</summary>
    public sealed class CategoryData
    {
        public int index;

        /// <summary>The name at <see cref="index"/> in the shared list, or none when the list has no such name.</summary>
        public string GetCategory
        {
            get
            {
                var list = Instance.categories;
                return index >= 0 && index < list.Length ? list[index] : null;
            }
        }
    }

    /// <summary>The list of this run: the asset at <see cref="TutorialPath"/>, or an empty one when it cannot be loaded.</summary>
    public static TutorialItems Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = LoadShared() ?? new TutorialItems();
            _instance.Value = current;
            return current;
        }
    }

    private static TutorialItems LoadShared()
    {
        var content = Runtime.Current?.Content;
        if (content == null || !content.Exists("data/" + TutorialPath, ".json")) return null;
        try { return content.Load<TutorialItems>(TutorialPath); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    protected override void OnLoaded()
    {
        categories ??= Array.Empty<string>();
        items ??= Array.Empty<MyItem>();
    }

    /// <summary>The entry whose name is <paramref name="name"/>, looked up by its index rather than by its place in <see cref="items"/>; none when the list has no such entry.</summary>
    public MyItem Find(CategoryData name)
    {
        if (name == null) return null;
        foreach (var item in items)
            if (item != null && item.name != null && item.name.index == name.index) return item;
        return null;
    }

    /// <summary>
    /// Whether <paramref name="item"/> has been shown. An entry that is missing or has no name in
    /// the list counts as shown, so a broken list never holds up a game that waits for its tutorial.
    /// </summary>
    public static bool IsShown(MyItem item)
    {
        string category = item?.name?.GetCategory;
        if (string.IsNullOrEmpty(category)) return true;
        return PlayerPrefsManager.GetTutorialDone(category);
    }

    /// <summary>Marks <paramref name="item"/> shown or not shown; an entry without a name is left alone.</summary>
    public static void SetShown(MyItem item, bool shown)
    {
        string category = item?.name?.GetCategory;
        if (string.IsNullOrEmpty(category)) return;
        PlayerPrefsManager.SetTutorialDone(category, shown);
    }
}
