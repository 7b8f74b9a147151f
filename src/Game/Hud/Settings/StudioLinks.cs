using Engine;
using Engine.Device;

namespace CoreScript.Hud.Settings;

/// <summary>
/// The studio's three addresses shown in the settings: its Telegram channel, Instagram page and
/// web site. They are settings of the build, empty until the studio fills them in; an empty
/// address, or one that is not an http or https address, switches its button off.
/// </summary>
public sealed class StudioLinks : DataAsset
{
    /// <summary>Where the addresses are loaded from.</summary>
    public const string LinksPath = "Settings/StudioLinks";

    private static readonly StudioLinks None = new();

    public string telegram = "";
    public string instagram = "";
    public string webSite = "";

    /// <summary>The addresses of this build, or three empty ones when the file is missing or broken.</summary>
    public static StudioLinks Load()
    {
        var content = Runtime.Current?.Content;
        if (content == null || !content.Exists("data/" + LinksPath, ".json")) return None;
        try { return content.Load<StudioLinks>(LinksPath); }
        catch (ContentException e) { Log.Error(e.Message); return None; }
    }

    /// <summary>Whether <paramref name="address"/> is one the game will open: an absolute http or https address.</summary>
    public static bool IsUsable(string address) => DeviceServices.IsWebAddress(address, out _);

    /// <summary>Opens an address in the device's browser; replaced by tests so that none opens.</summary>
    internal static Func<string, bool> OpenAddress = address =>
        DeviceServices.Current != null && DeviceServices.Current.OpenUrl(address);

    /// <summary>Opens <paramref name="address"/> when it is usable; returns whether the browser was asked.</summary>
    public static bool Open(string address)
    {
        if (!IsUsable(address))
        {
            Log.Warn("a studio link that is not an http or https address was not opened");
            return false;
        }
        return OpenAddress(address);
    }
}
