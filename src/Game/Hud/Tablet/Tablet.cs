using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud.Tablet;

/// <summary>
/// The tablet's screen: a home page leading to the mission list and to the wallpaper gallery,
/// where a tapped wallpaper is previewed and, once confirmed, saved. The choice survives restarts.
/// </summary>
public sealed class Tablet : Component
{
    /// <summary>Where the wallpapers are loaded from.</summary>
    public const string MissionPath = "Tablet/TabletImageItems";

    public GameObject missionMenu;
    public GameObject galleryMenu;

    /// <summary>The gallery's "is this the one?" popup.</summary>
    public GameObject galleryPopup;

    /// <summary>One marker per wallpaper, in wallpaper order.</summary>
    public GameObject[] selectPoint = Array.Empty<GameObject>();

    /// <summary>The home page's entries, hidden while a sub-menu is open.</summary>
    public GameObject homePage;

    /// <summary>The image that shows the wallpaper.</summary>
    public Image tabletBackground;

    public AudioData buttonFx;

    [RuntimeOnly] public TabletImages tabletImagesSource;

    /// <summary>The confirmed wallpaper.</summary>
    [RuntimeOnly] public int lastImageIndex;

    /// <summary>The wallpaper being previewed.</summary>
    [RuntimeOnly] public int imageIndex;

    public bool MissionMenuIsOn { get; private set; }
    public bool GalleryIsOn { get; private set; }

    private static GameHud Hud => GameManager.Instance != null ? GameManager.Instance.gameHud : null;
    private static bool TabletIsOpen => Hud != null && Hud.TabletIsOpen;

    private void SetRoot(bool value)
    {
        if (Hud != null) Hud.IsOnTabletRoot = value;
        if (homePage != null) homePage.SetActive(value);
    }

    protected override void Start()
    {
        LoadImages();
        lastImageIndex = ValidIndex(PlayerPrefsManager.GetBackgroundImage());
        imageIndex = lastImageIndex;
        ShowWallpaper(lastImageIndex);
        SelectPoint(lastImageIndex);
    }

    private void LoadImages() => tabletImagesSource = Runtime.Current.Content.Load<TabletImages>(MissionPath);

    /// <summary>A saved wallpaper number that no longer exists (a build with fewer wallpapers) falls back to the first.</summary>
    private int ValidIndex(int index)
    {
        int count = tabletImagesSource != null ? tabletImagesSource.tabletImages.Length : 0;
        return index >= 0 && index < count ? index : 0;
    }

    private void ShowWallpaper(int index)
    {
        if (tabletBackground == null || tabletImagesSource == null) return;
        var list = tabletImagesSource.tabletImages;
        if (index < 0 || index >= list.Length) return;
        tabletBackground.sprite = list[index]?.images;
    }

    private void Click() => SoundManagerData.Instance.PlayFx(buttonFx, 0f);

    /// <summary>Lights marker <paramref name="index"/> only.</summary>
    public void SelectPoint(int index)
    {
        for (int i = 0; i < selectPoint.Length; i++)
            if (selectPoint[i] != null) selectPoint[i].SetActive(i == index);
    }

    public void OpenMissionMenu()
    {
        if (!TabletIsOpen) return;
        SetRoot(false);
        if (missionMenu != null) missionMenu.SetActive(true);
        MissionMenuIsOn = true;
        Click();
    }

    public void CloseMissionMenu()
    {
        if (!TabletIsOpen) return;
        SetRoot(true);
        if (missionMenu != null) missionMenu.SetActive(false);
        MissionMenuIsOn = false;
        Click();
    }

    public void OpenBackGroundMenu()
    {
        if (!TabletIsOpen) return;
        SetRoot(false);
        if (galleryMenu != null) galleryMenu.SetActive(true);
        GalleryIsOn = true;
        Click();
    }

    /// <summary>Previews wallpaper <paramref name="index"/>; with the tablet closed it is only remembered.</summary>
    public void SelectImage(int index)
    {
        LoadImages();
        imageIndex = index;
        if (!TabletIsOpen) return;
        ShowWallpaper(index);
        SelectPoint(index);
        Click();
    }

    /// <summary>Asks whether the previewed wallpaper should stay.</summary>
    public void Confirmation() => OpenPopup();

    public void OpenPopup()
    {
        if (!TabletIsOpen) return;
        SetRoot(false);
        if (galleryPopup != null) galleryPopup.SetActive(true);
        Click();
    }

    /// <summary>Keeps and saves the previewed wallpaper and goes back to the home page.</summary>
    public void Yes()
    {
        PlayerPrefsManager.SetBackgroundImage(imageIndex);
        if (galleryMenu != null) galleryMenu.SetActive(false);
        if (galleryPopup != null) galleryPopup.SetActive(false);
        GalleryIsOn = false;
        SetRoot(true);
        Click();
        lastImageIndex = imageIndex;
    }

    /// <summary>Shows the saved wallpaper again and leaves the gallery.</summary>
    public void No()
    {
        ShowWallpaper(lastImageIndex);
        SelectPoint(lastImageIndex);
        imageIndex = lastImageIndex;
        if (galleryPopup != null) galleryPopup.SetActive(false);
        if (galleryMenu != null) galleryMenu.SetActive(false);
        GalleryIsOn = false;
        SetRoot(true);
        Click();
    }

    public void CloseBackgroundMenu()
    {
        if (!TabletIsOpen) return;
        SetRoot(true);
        if (galleryPopup != null && galleryPopup.activeSelf)
        {
            galleryPopup.SetActive(false);
            No();
        }
        if (galleryMenu != null && galleryMenu.activeSelf)
        {
            No();
            galleryMenu.SetActive(false);
        }
        GalleryIsOn = false;
        Click();
    }
}
