/*
 * Checks how the command line is parsed and which data folder is chosen, by calling
 * DesktopOptions.Parse and Program.DataFolder directly without starting the program. Good lines
 * are paired with a condition the parsed options must meet, and bad lines with the option name the
 * error must contain. The data folder test changes an environment variable of the whole test
 * process and puts it back afterwards.
 */
using Desktop;

namespace PlayTests.Desktop;

/// <summary>The command line: what each good option sets, and that every bad one is refused with
/// a message that names it.</summary>
public class OptionsTests
{
    /// <summary>
    /// The empty line fixes the defaults. FrameLimit is worked out from several options: --frames
    /// sets it, --bench alone gives DefaultBenchFrames, --bench --frames 50 gives 50, and a
    /// headless replay leaves it at 0.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, bool>> Good => new()
    {
        { "", o => o.Scene == null && o.Width == 1280 && o.Height == 720 && o.FrameLimit == 0 && !o.Headless },
        { "--data-dir /tmp/x --scene Sandbox", o => o.DataDir == "/tmp/x" && o.Scene == "Sandbox" },
        { "--scene=Yard", o => o.Scene == "Yard" },
        { "--seed -42", o => o.Seed == -42 },
        { "--mute", o => o.Mute },
        { "--size 800x600", o => o.Width == 800 && o.Height == 600 && o.SizeGiven },
        { "--size 1920X1080", o => o.Width == 1920 && o.Height == 1080 },
        { "--screenshot shot.png --frames 120", o => o.Screenshot == "shot.png" && o.Frames == 120 && o.FrameLimit == 120 },
        { "--frames 5", o => o.FrameLimit == 5 && o.Screenshot == null },
        { "--record in.jsonl", o => o.Record == "in.jsonl" },
        { "--replay in.jsonl --headless", o => o.Replay == "in.jsonl" && o.Headless && o.FrameLimit == 0 },
        { "--bench", o => o.Bench && o.FrameLimit == DesktopOptions.DefaultBenchFrames },
        { "--bench --frames 50 --headless", o => o.Bench && o.FrameLimit == 50 && o.Headless },
        { "--help", o => o.Help },
        { "--missions-done WakeUp,4 --missions-assigned FindBag", o => o.MissionsDone.SequenceEqual(new[] { "WakeUp", "4" }) && o.MissionsAssigned.SequenceEqual(new[] { "FindBag" }) },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_options_set_what_they_say(string line, Func<DesktopOptions, bool> check)
    {
        var o = DesktopOptions.Parse(Split(line));
        Assert.True(check(o), $"'{line}' parsed wrongly");
    }

    /// <summary>
    /// Some rows are faulty only in combination: --headless is refused alone yet accepted with
    /// --replay or --bench, and --screenshot needs both a frame count and a suitable file name. In
    /// "--scene --mute" the second option is not taken as the scene's name, though the good row
    /// "--seed -42" shows that a value may start with a minus.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("Sandbox", "Sandbox")]
    [InlineData("-x", "-x")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene --mute", "--scene")]
    [InlineData("--scene=", "--scene")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 0x720", "--size")]
    [InlineData("--size -5x10", "--size")]
    [InlineData("--size 100000x100", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--screenshot out.png", "--screenshot")]
    [InlineData("--screenshot out.jpg --frames 3", "--screenshot")]
    [InlineData("--mute=yes", "--mute")]
    [InlineData("--scene A --scene B", "--scene")]
    [InlineData("--record a --replay b", "--replay")]
    [InlineData("--missions-done", "--missions-done")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless --screenshot a.png --frames 2", "--headless")]
    public void Bad_options_are_refused_naming_the_option(string line, string named)
    {
        // Assert.Throws wants exactly OptionsException, so a parsing error such as FormatException
        // escaping from Parse fails the test.
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(Split(line)));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_data_folder_follows_the_xdg_rule()
    {
        // Null when the variable is not set; passing that null back in the finally block removes
        // it again.
        string old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A folder given by the caller wins over the environment and comes back as a full
            // path.
            Assert.Equal(Path.GetFullPath("/srv/given"), Program.DataFolder("/srv/given"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/nirvak", Program.DataFolder(null));
            // A relative XDG_DATA_HOME is not valid and is ignored, as the rule says.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            // The fallback lies under the user's home folder, so the expected path is built from
            // the current user's profile.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "nirvak"), Program.DataFolder(null));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    /// <summary>
    /// Splits on spaces only, with no quoting, so a test value cannot contain a space. The empty
    /// line gives an empty array, not one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
