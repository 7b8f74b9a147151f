using Engine;

namespace CoreScript.Hud.Tablet;

/// <summary>The tablet's wallpapers; the order of the list is the wallpaper number that is saved.</summary>
public sealed class TabletImages : DataAsset
{
    public TabletImage[] tabletImages = Array.Empty<TabletImage>();
}

/// <summary>One wallpaper.</summary>
[Serializable]
public sealed class TabletImage
{
    public Sprite images;
}
