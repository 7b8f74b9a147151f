/*
 * Tests the services a game asks of its device: folders, a lasting identifier, opening web
 * addresses, quitting, vibration and tilt. Make builds an instance on a temporary folder with
 * process starting replaced by a recorder, so OpenUrl can be checked without launching a browser.
 * Calling Make again on the same folder plays the part of another run. LogCapture shows which
 * calls complained and how often.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Device;
using Engine.Tests.Prefs;

namespace Engine.Tests.Device;

public class DeviceServicesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private DeviceServices Make(string folder = null)
    {
        var d = new DeviceServices("TestGame", folder ?? _dir.Path, _dir.File("assets"));
        // Returning true reports a successful start to OpenUrl, and the recorded info is what the
        // tests inspect.
        d.StartProcess = info => { _started.Add(info); return true; };
        return d;
    }

    [Theory]
    [InlineData("Linux", "/xdg", "/xdg/G")]
    [InlineData("Linux", "relative/xdg", "/home/u/.local/share/G")] // a relative XDG path is ignored
    [InlineData("Linux", null, "/home/u/.local/share/G")]
    [InlineData("Other", null, "/home/u/.local/share/G")]
    [InlineData("MacOS", "/xdg", "/home/u/Library/Application Support/G")]
    [InlineData("Windows", null, "/appdata/G")]
    public void The_data_folder_follows_the_platform_convention(string platform, string xdg, string expected)
    {
        // The lookup is handed in as a function, so the result doesn't depend on the machine's own
        // variables; a missing or null entry reads as unset.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = "/appdata" };
        string folder = DeviceServices.DefaultDataFolder("G", Enum.Parse<DevicePlatform>(platform), k => env.GetValueOrDefault(k), "/home/u");
        // Path separators differ when the tests run on Windows, so they are evened out before
        // comparing.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Fact]
    public void Folders_and_platform_are_as_given_or_found()
    {
        string data = _dir.File("data-from-option");
        // Built directly because Make passes an assets folder, which would hide the default next
        // to the program.
        var d = new DeviceServices("TestGame", data);

        Assert.True(Directory.Exists(data));
        Assert.Equal(Path.GetFullPath(data), d.DataFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, DeviceServices.StreamingAssetsFolderName), d.StreamingAssetsFolder);
        d.StreamingAssetsFolder = _dir.File("bundles");
        Assert.Equal(_dir.File("bundles"), d.StreamingAssetsFolder);
        if (OperatingSystem.IsLinux()) Assert.Equal(("Linux", DevicePlatform.Linux), (DeviceServices.PlatformName, DeviceServices.Platform));
        // The name becomes part of a path, so one that climbs out of its folder is refused, as is
        // an empty one.
        Assert.Throws<ArgumentException>(() => new DeviceServices("../escape", data));
        Assert.Throws<ArgumentException>(() => new DeviceServices("", data));
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_runs()
    {
        string first = Make().DeviceId;
        string again = Make().DeviceId;
        string elsewhere = Make(_dir.File("other-device")).DeviceId;

        // Format "D" is 32 hex digits in five groups joined by hyphens, without braces.
        Assert.True(Guid.TryParseExact(first, "D", out _));
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
        Assert.Equal(first, File.ReadAllText(_dir.File(DeviceServices.DeviceIdFileName)).Trim());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_with_one_log_line()
    {
        File.WriteAllText(_dir.File(DeviceServices.DeviceIdFileName), "not-an-id");

        string id = Make().DeviceId;

        Assert.True(Guid.TryParseExact(id, "D", out _));
        // A second run finds the replacement on disk: it returns the same identifier and adds no
        // log line.
        Assert.Equal(id, Make().DeviceId);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Two_first_runs_at_once_agree_on_one_identifier()
    {
        var ids = new string[8];
        // Eight separate instances race on one folder, and each writes only its own slot, so the
        // array needs no lock. If two of them kept an identifier of their own, Distinct would
        // return more than one.
        Parallel.For(0, ids.Length, i => ids[i] = Make().DeviceId);
        Assert.Single(ids.Distinct());
    }

    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("http://127.0.0.1:8080/x", "http://127.0.0.1:8080/x")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("https://example.com/?q=$(id)&x=`id`;|rm", "https://example.com/?q=$(id)&x=%60id%60;%7Crm")]
    [InlineData("https://t.me/channel", "https://t.me/channel")]
    public void A_web_address_opens_in_the_browser_as_one_argument_without_a_shell(string url, string passed)
    {
        var d = Make();

        Assert.True(d.OpenUrl(url));

        var info = Assert.Single(_started);
        if (DeviceServices.Platform == DevicePlatform.Windows)
        {
            // On Windows the address itself is the thing to start, so there is no opener program
            // or argument list.
            Assert.Equal(passed, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal(DeviceServices.Platform == DevicePlatform.MacOS ? "open" : "xdg-open", info.FileName);
            Assert.Equal(new[] { passed }, info.ArgumentList);
            // ProcessStartInfo accepts either Arguments or ArgumentList, not both; the list keeps
            // the address whole without quoting.
            Assert.Equal("", info.Arguments);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("/local/path")]
    [InlineData("https://")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_address_is_refused_with_a_log_line(string url)
    {
        var d = Make();

        Assert.False(d.OpenUrl(url));

        Assert.Empty(_started);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("refused", line.Text);
    }

    [Fact]
    public void Quit_asks_the_host_and_vibrate_and_tilt_work_on_a_desktop()
    {
        var d = Make();
        int quits = 0;
        d.Quit(); // nobody listens yet: logged, remembered
        Assert.True(d.IsQuitRequested);
        d.QuitRequested += () => quits++;
        d.Quit();
        // The earlier request is not replayed to a late subscriber, so only the second call is
        // counted.
        Assert.Equal(1, quits);

        d.Vibrate();
        Assert.Equal(1, d.VibrationCount);
        Assert.Contains(_log.Lines, l => l.Text == "vibrate");

        Assert.Equal(Vector3.Zero, d.Acceleration);
        d.SetTilt(-3f, 0.5f);
        // Tilt is limited to -1..1 on both axes, so -3 becomes -1, and z stays 0.
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), d.Acceleration);
        // NaN would pass through an ordinary clamp, so it has to be turned into 0 separately.
        d.SetTilt(float.NaN, 0f);
        Assert.Equal(Vector3.Zero, d.Acceleration);
    }

    [Fact]
    public void The_installed_services_are_the_current_ones()
    {
        // Current is shared by the whole process; without the restore, later code would get an
        // instance whose temporary folder is gone.
        var before = DeviceServices.Current;
        try
        {
            var d = Make();
            DeviceServices.Use(d);
            Assert.Same(d, DeviceServices.Current);
            Assert.Same(d.Credentials, DeviceServices.Current.Credentials);
        }
        finally
        {
            DeviceServices.Use(before);
        }
    }
}
