/*
 * Checks that the Runtime connects the static PlayerPrefs and DeviceServices to its own data
 * folder and host events. TestWorld supplies a running Runtime, and Step plays one frame, at whose
 * end preferences are saved.
 */
using Engine;
using Engine.Device;
using Engine.Prefs;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public class RuntimeServicesTests
{
    [Fact]
    public void Preferences_set_during_a_frame_are_on_disk_at_its_end_and_read_back_by_the_next_run()
    {
        string data;
        using (var w = new TestWorld())
        {
            data = w.DataDir;
            PlayerPrefs.SetInt("soundKey", 0);
            PlayerPrefs.SetString("userName", "سارا");
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
            w.Step();
            Assert.Contains("سارا", File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Same(DeviceServices.Current, w.Runtime.Device);
            Assert.Equal(data, DeviceServices.Current.DataFolder);
            var id = w.Runtime.Device.DeviceId;
            using var again = new Runtime(new RuntimeOptions { ContentRoot = w.ContentDir, DataDir = data, Headless = true });
            // The fallback is 1, so a result of 0 can only be the stored value.
            Assert.Equal(0, PlayerPrefs.GetInt("soundKey", 1));
            Assert.Equal("سارا", PlayerPrefs.GetString("userName"));
            Assert.Equal(id, again.Device.DeviceId);
        }
    }

    [Fact]
    public void The_game_asking_to_quit_reaches_the_host()
    {
        using var w = new TestWorld();
        bool asked = false;
        w.Runtime.QuitAsked += () => asked = true;
        DeviceServices.Current.Quit();
        // No Step is needed: the request arrives during the call to Quit.
        Assert.True(asked && w.Runtime.QuitRequested);
    }
}
