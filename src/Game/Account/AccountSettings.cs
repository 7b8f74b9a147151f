using System.Net;
using Engine;

namespace CoreScript.Network;

/// <summary>
/// Where the account service is reached and how long a request may take. The base address must
/// be https; plain http is accepted only for a loopback address, so that the service can be tried
/// on the developer's own machine without a certificate.
/// </summary>
public sealed class AccountSettings : DataAsset
{
    /// <summary>Where the settings are loaded from.</summary>
    public const string SettingsPath = "Account/AccountSettings";

    /// <summary>The service's base address, without a trailing slash (one is tolerated).</summary>
    public string serviceBaseAddress = "";

    /// <summary>Seconds a request may take before it counts as a network failure.</summary>
    public float requestTimeoutSeconds = 15f;

    /// <summary>The settings of this run: the asset at <see cref="SettingsPath"/>, or empty settings (no service) when the content has none.</summary>
    public static AccountSettings Load()
    {
        var content = Runtime.Current?.Content;
        if (content != null && content.Exists("data/" + SettingsPath, ".json"))
        {
            try { return content.Load<AccountSettings>(SettingsPath); }
            catch (ContentException e) { Log.Error(e.Message); }
        }
        return new AccountSettings();
    }

    /// <summary>
    /// Whether <paramref name="address"/> may serve as the base address: an absolute https address,
    /// or http to a loopback host, with no user information, query or fragment.
    /// <paramref name="baseAddress"/> is the address without its trailing slash.
    /// </summary>
    public static bool TryGetBaseAddress(string address, out string baseAddress)
    {
        baseAddress = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        address = address.Trim();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.Host.Length == 0) return false;
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool localPlain = uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
        if (!secure && !localPlain) return false;
        baseAddress = address.TrimEnd('/');
        return true;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }
}
