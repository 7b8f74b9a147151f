using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// Shows its canvas when the status becomes its own. For another status the canvas is hidden if
/// the last menu button asked for that (the menu-transition channel's flag), else left as it is:
/// a popup opened over the main menu keeps the menu visible under it.
/// </summary>
public sealed class UiAction : Component, IEnableItem
{
    /// <summary>Where the menu-transition channel is loaded from.</summary>
    public const string SceneDataPath = ChangeSceneData.SceneDataPath;

    public GameStatus statusGame;
    public GameObject canvas;

    [RuntimeOnly] public bool lastMenuOff;
    [RuntimeOnly] public ChangeSceneData changeSceneData;

    private bool _listening;

    protected override void Awake() => changeSceneData = ChangeSceneData.Load();

    protected override void OnEnable()
    {
        if (_listening) return;
        changeSceneData.lastMenuStatus.AddListener(SetLastMenuOff);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) changeSceneData.lastMenuStatus.RemoveListener(SetLastMenuOff);
    }

    private void SetLastMenuOff(bool value) => lastMenuOff = value;

    public void SetItemActive(GameStatus status)
    {
        if (canvas == null) return;
        if (status == statusGame) canvas.SetActive(true);
        else if (lastMenuOff) canvas.SetActive(false);
    }

    public void Enable()
    {
        if (canvas != null) canvas.SetActive(true);
    }

    public void Disable()
    {
        if (canvas != null) canvas.SetActive(false);
    }
}
