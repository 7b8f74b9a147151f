using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Network;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;
using Game.Tests.Core;

namespace Game.Tests.Profile;

/// <summary>
/// A headless run of the game on the real content that starts like a fresh install (no first-run
/// information), with a restart that keeps the data folder, and helpers for the HUD's popups.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    private readonly GameWorld _world = new();

    public HeadlessHost Host => _world.Host;

    /// <summary>Boots the main menu as the program does and runs a second.</summary>
    public void Boot()
    {
        Assert.True(Host.Boot(nameof(ScenesList.MainMenu)));
        EnsureInformationListener();
        Host.Wait(1);
    }

    /// <summary>
    /// The listener that stores the announced name and age belongs to the account popup; where the
    /// HUD does not carry one yet, one is added for the run as the persistent object would hold it.
    /// </summary>
    private void EnsureInformationListener()
    {
        if (EngineObject.FindObjectOfType<UserInformationManager>() != null) return;
        var holder = new GameObject("UserInformation");
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<UserInformationManager>();
    }

    /// <summary>Ends this run (its preferences are saved) and boots a new one on the same data folder.</summary>
    public void Restart()
    {
        _world.Restart();
        Boot();
    }

    public GameHud Hud => GameManager.Instance.gameHud;
    public GameStatusData Status => GameStatusData.Instance;

    public GameObject Find(string pathUnderMenus)
    {
        var t = Hud.transform.Find(pathUnderMenus);
        Assert.True(t != null, "no " + pathUnderMenus + " under the HUD");
        return t.gameObject;
    }

    public T Get<T>(string pathUnderMenus) where T : class => Find(pathUnderMenus).GetComponent<T>();

    public bool Shown(string pathUnderMenus) => Find(pathUnderMenus).activeInHierarchy;

    public void Tap(string pathUnderMenus)
    {
        var centre = HeadlessHost.UiElementCentre(Find(pathUnderMenus));
        Assert.True(centre.HasValue, pathUnderMenus + " is not on screen");
        Host.Tap(centre.Value);
    }

    /// <summary>Taps a field and types into it as a player would.</summary>
    public void TypeInto(string fieldPath, string text)
    {
        Tap(fieldPath);
        Host.Type(text);
    }

    /// <summary>Opens the settings from the main menu with its button, and lets the popup open.</summary>
    public void OpenSettings()
    {
        Tap("MainMenu/Canvas/Settings");
        Host.Wait(0.8);
        Assert.Equal(GameStatus.SettingPopup, Status.StatusOfGame);
        Assert.True(Shown("SettingMenu/Canvas"));
    }

    public void Dispose() => _world.Dispose();
}
