using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine.Prefs;

namespace Engine.Device;

/// <summary>The operating system the program runs on.</summary>
public enum DevicePlatform { Linux, Windows, MacOS, Other }

/// <summary>
/// What the device offers the game: its folders, the platform, a stable identifier, the browser,
/// quitting, vibration, the accelerometer and the protected credential store. The runtime makes
/// one at start and installs it with <see cref="Use"/>; the game reaches it as
/// <see cref="Current"/>. Safe to call from any thread.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>The program option that puts the data folder elsewhere.</summary>
    public const string DataDirOption = "--data-dir";

    /// <summary>File in the data folder that keeps the device identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    /// <summary>Name of the streaming-assets folder beside the program, by default.</summary>
    public const string StreamingAssetsFolderName = "StreamingAssets";

    private static volatile DeviceServices _current;
    private readonly object _gate = new();
    private string _deviceId;
    private CredentialStore _credentials;
    private Vector3 _acceleration;
    private volatile bool _quitRequested;

    /// <summary>The installed services, or null before the runtime installed them.</summary>
    public static DeviceServices Current => _current;

    /// <summary>Installs the services that <see cref="Current"/> returns.</summary>
    public static void Use(DeviceServices services) => _current = services;

    /// <summary>
    /// Services for the game called <paramref name="gameName"/> (a plain folder name). The data
    /// folder is <paramref name="dataFolder"/> when given (the program's <see cref="DataDirOption"/>),
    /// else the platform's convention (<see cref="DefaultDataFolder(string)"/>); it is created now.
    /// The streaming-assets folder is <paramref name="streamingAssetsFolder"/> when given, else
    /// the <see cref="StreamingAssetsFolderName"/> folder beside the program.
    /// </summary>
    public DeviceServices(string gameName, string dataFolder = null, string streamingAssetsFolder = null)
    {
        if (string.IsNullOrWhiteSpace(gameName) || gameName is "." or ".." || gameName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || gameName.Contains('/') || gameName.Contains('\\'))
            throw new ArgumentException($"\"{gameName}\" cannot name a folder", nameof(gameName));
        GameName = gameName;
        DataFolder = Path.GetFullPath(string.IsNullOrEmpty(dataFolder) ? DefaultDataFolder(gameName) : dataFolder);
        Directory.CreateDirectory(DataFolder);
        StreamingAssetsFolder = streamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, StreamingAssetsFolderName);
    }

    /// <summary>The game's name, which names its data folder.</summary>
    public string GameName { get; }

    /// <summary>The persistent data folder (preferences, log, bundle copies, credentials); it exists.</summary>
    public string DataFolder { get; }

    /// <summary>The read-only folder the content bundles ship in; the host may set it.</summary>
    public string StreamingAssetsFolder
    {
        get { lock (_gate) return _streamingAssets; }
        set { lock (_gate) _streamingAssets = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value))); }
    }
    private string _streamingAssets;

    // ---- the platform and its folders ----

    /// <summary>The operating system this program runs on.</summary>
    public static DevicePlatform Platform { get; } =
        OperatingSystem.IsWindows() ? DevicePlatform.Windows :
        OperatingSystem.IsMacOS() ? DevicePlatform.MacOS :
        OperatingSystem.IsLinux() ? DevicePlatform.Linux : DevicePlatform.Other;

    /// <summary>The platform's name for display and logs: "Linux", "Windows", "macOS" or "Other".</summary>
    public static string PlatformName => Platform == DevicePlatform.MacOS ? "macOS" : Platform.ToString();

    /// <summary>
    /// The platform's usual data folder for <paramref name="gameName"/>:
    /// <c>$XDG_DATA_HOME/&lt;game&gt;</c> (when that is an absolute path) or
    /// <c>~/.local/share/&lt;game&gt;</c> on Linux and other Unix systems,
    /// <c>%APPDATA%/&lt;game&gt;</c> on Windows, <c>~/Library/Application Support/&lt;game&gt;</c> on macOS.
    /// </summary>
    public static string DefaultDataFolder(string gameName)
        => DefaultDataFolder(gameName, Platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataFolder(string gameName, DevicePlatform platform, Func<string, string> env, string home)
    {
        switch (platform)
        {
            case DevicePlatform.Windows:
                string appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, gameName);
            case DevicePlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", gameName);
            default:
                // The XDG rule: a relative value is invalid and is ignored.
                string xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, gameName);
                return Path.Combine(home, ".local", "share", gameName);
        }
    }

    // ---- the device identifier ----

    /// <summary>
    /// A random identifier made the first time it is asked for on this device, and the same in
    /// every later run: it is kept in <see cref="DeviceIdFileName"/> in the data folder. A damaged
    /// file is replaced by a new identifier (one warning in the log). It names no hardware.
    /// </summary>
    public string DeviceId
    {
        get
        {
            lock (_gate) return _deviceId ??= LoadOrMakeDeviceId();
        }
    }

    private string LoadOrMakeDeviceId()
    {
        string path = Path.Combine(DataFolder, DeviceIdFileName);
        bool damaged = false;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string found = ReadDeviceId(path, out damaged);
            if (found != null) return found;

            string made = Guid.NewGuid().ToString("D");
            byte[] bytes = Encoding.ASCII.GetBytes(made + "\n");
            const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            try
            {
                if (damaged)
                {
                    AtomicFile.WriteAllBytes(path, bytes, Mode);
                    Log.Warn($"the device identifier file {path} was damaged; made a new identifier");
                    return made;
                }
                if (AtomicFile.WriteNew(path, bytes, Mode)) return made;
                // Another run made one at the same moment: read theirs.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the device identifier could not be kept in {path} ({ex.Message}); it holds for this run only");
                return made;
            }
        }
        return Guid.NewGuid().ToString("D");
    }

    private static string ReadDeviceId(string path, out bool damaged)
    {
        damaged = false;
        try
        {
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "D", out var id)) return id.ToString("D");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        damaged = true;
        return null;
    }

    // ---- the browser ----

    /// <summary>Starts a program; replaced by tests so that no browser opens.</summary>
    internal Func<ProcessStartInfo, bool> StartProcess = DefaultStartProcess;

    /// <summary>
    /// Opens <paramref name="url"/> in the system's browser when it is an absolute http or https
    /// address with a host, and returns true once the browser was asked. Anything else (file,
    /// javascript, mailto, relative or malformed addresses) is refused with one warning in the
    /// log and returns false. The browser is started without a shell, with the address as one
    /// argument (xdg-open on Linux, open on macOS; on Windows the address goes to ShellExecute,
    /// which hands it to the registered browser without any command line).
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warn($"refused to open \"{Shorten(url)}\": only http and https addresses are opened");
            return false;
        }
        string address = uri.AbsoluteUri;
        ProcessStartInfo info;
        if (Platform == DevicePlatform.Windows)
        {
            info = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(Platform == DevicePlatform.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address);
        }
        Log.Info($"opening {uri.Scheme}://{uri.Authority}{uri.AbsolutePath} in the browser");
        return StartProcess(info);
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        foreach (char c in url) if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static bool DefaultStartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"the browser could not be started ({info.FileName}: {ex.Message})");
            return false;
        }
    }

    private static string Shorten(string s)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder();
        foreach (char c in s.Length > 60 ? s.Substring(0, 60) + "…" : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    // ---- quitting ----

    /// <summary>Raised when the game asks to quit; the host closes the program. Listeners run on
    /// the caller's thread.</summary>
    public event Action QuitRequested;

    /// <summary>True once <see cref="Quit"/> was called (for hosts that poll instead of listening).</summary>
    public bool IsQuitRequested => _quitRequested;

    /// <summary>Asks the host to quit the program; it ends the frame and closes.</summary>
    public void Quit()
    {
        _quitRequested = true;
        var listeners = QuitRequested;
        if (listeners == null) Log.Warn("quit was asked for, but no host listens for it");
        else
        {
            Log.Info("quit requested");
            listeners();
        }
    }

    // ---- vibration and the accelerometer ----

    /// <summary>Number of vibrations asked for in this run (play tests read it).</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Vibrates the device. A desktop has no vibrator: the request is written to the log.</summary>
    public void Vibrate()
    {
        lock (_gate) VibrationCount++;
        Log.Info("vibrate");
    }

    /// <summary>The accelerometer reading in units of gravity. A desktop has none: zero, unless
    /// the host sets a tilt (for example from the arrow keys) with <see cref="SetTilt"/>.</summary>
    public Vector3 Acceleration
    {
        get { lock (_gate) return _acceleration; }
    }

    /// <summary>Sets the reading <see cref="Acceleration"/> gives (x right, y up, each clamped to
    /// -1..1, z zero); the host calls it each frame from its keys. (0, 0) is level.</summary>
    public void SetTilt(float x, float y)
    {
        static float Axis(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        lock (_gate) _acceleration = new Vector3(Axis(x), Axis(y), 0f);
    }

    // ---- credentials ----

    /// <summary>The protected credential store in the data folder.</summary>
    public CredentialStore Credentials
    {
        get { lock (_gate) return _credentials ??= new CredentialStore(DataFolder); }
    }
}
