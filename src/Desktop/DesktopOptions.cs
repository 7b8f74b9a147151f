/*
 * Turns the command-line arguments into one options object. Parse walks the arguments once; each
 * option's case takes its value through a local helper, which may move the walk forward, and
 * stores the result in a field. Checks on combinations wait until the walk is over, so the order
 * of the options does not matter. Errors leave as OptionsException, so a caller that gets an
 * object back has a checked one, except that asking for help skips the combination checks.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The program's command-line options, as parsed.</summary>
public sealed class DesktopOptions
{
    /// <summary>Frames <c>--bench</c> runs when <c>--frames</c> does not say.</summary>
    public const int DefaultBenchFrames = 600;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>
    /// Upper limit for each side in ParseSize; 16384 itself is accepted.
    /// </summary>
    private const int MaxSide = 16384;

    /// <summary>
    /// Null in this and the other string fields means that the option was not given.
    /// </summary>
    public string DataDir;
    public string Scene;
    /// <summary>
    /// Null when not given, which keeps a seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed;
    public bool Mute;
    public int Width = DefaultWidth, Height = DefaultHeight;
    /// <summary>True when <c>--size</c> was given.</summary>
    public bool SizeGiven;
    public string Screenshot;
    /// <summary>Frames to run before quitting (0: until the window closes).</summary>
    public int Frames;
    public string Record;
    public string Replay;
    public bool Bench;
    public bool Headless;
    public bool Help;
    /// <summary>Missions to mark done before the first scene starts (<c>--missions-done</c>).</summary>
    public List<string> MissionsDone = new();
    /// <summary>Missions to mark assigned before the first scene starts (<c>--missions-assigned</c>).</summary>
    public List<string> MissionsAssigned = new();

    /// <summary>How many frames the run lasts (0: no limit).</summary>
    public int FrameLimit => Frames > 0 ? Frames : Bench ? DefaultBenchFrames : 0;

    /// <summary>
    /// Written by hand beside the switch in Parse: a new option has to be added in both places. The
    /// defaults 1280x720 and 600 are typed out here too, so they do not follow the constants.
    /// </summary>
    public const string Usage =
@"Usage: Nirvak [options]

  --data-dir DIR        folder for preferences, the log and downloaded bundles
                        (default: $XDG_DATA_HOME/nirvak or ~/.local/share/nirvak)
  --scene NAME          start in this scene (default: MainMenu)
  --seed N              seed the game's random source (a whole number)
  --mute                no sound
  --size WxH            window size in pixels (default: 1280x720)
  --screenshot FILE     write a PNG of the window after --frames N frames, then quit
  --frames N            run N frames, then quit
  --record FILE         record every frame's input and delta to FILE
  --replay FILE         play a recording back frame by frame, then quit
  --bench               run 600 frames (or --frames N) and report frame times
  --headless            no window and no drawing (with --bench, --frames or --replay)
  --missions-done A,B   mark these missions done before the first scene starts
                        (names or numbers), to look at a later story state
  --missions-assigned A,B
                        mark these missions assigned (on the tablet) the same way
  --help                show this text

F11 toggles fullscreen; Escape is the back key.";

    /// <summary>Parses the arguments; a bad option throws <see cref="OptionsException"/> with a
    /// message that names it.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // Holds names without their values, so "--seed=1 --seed 2" is refused as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values given as separate arguments are consumed by Value, so whatever arrives here
            // has to be an option; a bare "--" is refused too.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new OptionsException($"unexpected argument '{arg}' (options start with --)");
            string name = arg, inlineValue = null;
            int eq = arg.IndexOf('=');
            // Cuts at the first '=' only: "--record=a=b" gives the name "--record" and the value
            // "a=b".
            if (eq > 0) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }
            if (!seen.Add(name)) throw new OptionsException($"{name} is given twice");

            // Returns the option's value from either form, "--name=value" or "--name value"; the
            // parameter what completes the error message. Call it once per option, as the second
            // form consumes an argument.
            string Value(string what)
            {
                if (inlineValue != null)
                {
                    if (inlineValue.Length == 0) throw new OptionsException($"{name} needs {what}");
                    return inlineValue;
                }
                // A following argument that starts with "--" counts as the next option, so such a
                // value has to be written with '='. A single dash passes, which lets "--seed -5"
                // work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{name} needs {what}");
                // Moves the loop's own counter, so the loop does not read the value again as an
                // option.
                return args[++i];
            }
            // Called by the switches, so that "--mute=no" is an error rather than turning mute on.
            void NoValue()
            {
                if (inlineValue != null) throw new OptionsException($"{name} takes no value (got '{inlineValue}')");
            }

            switch (name)
            {
                case "--data-dir": o.DataDir = Value("a folder"); break;
                case "--scene": o.Scene = Value("a scene name"); break;
                case "--seed":
                    {
                        string v = Value("a whole number");
                        // Accepts a leading + or - but no spaces or separators; a number outside
                        // the int range fails with the same message.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                            throw new OptionsException($"--seed: '{v}' is not a whole number");
                        o.Seed = seed;
                        break;
                    }
                case "--mute": NoValue(); o.Mute = true; break;
                case "--size":
                    {
                        string v = Value("a size such as 1280x720");
                        (o.Width, o.Height) = ParseSize(v);
                        o.SizeGiven = true;
                        break;
                    }
                case "--screenshot": o.Screenshot = Value("a file name for the PNG"); break;
                case "--frames":
                    {
                        string v = Value("a number of frames");
                        // Digits only. Refusing 0 keeps Frames == 0 free to mean "not given",
                        // which the checks after the loop rely on.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            throw new OptionsException($"--frames: '{v}' is not a number of frames (1 or more)");
                        o.Frames = n;
                        break;
                    }
                case "--record": o.Record = Value("a file to record into"); break;
                case "--replay": o.Replay = Value("a recording to play"); break;
                case "--bench": NoValue(); o.Bench = true; break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--help": NoValue(); o.Help = true; break;
                // Names are only split here, not checked against known missions.
                case "--missions-done": o.MissionsDone.AddRange(SplitList(Value("a list of missions"))); break;
                case "--missions-assigned": o.MissionsAssigned.AddRange(SplitList(Value("a list of missions"))); break;
                default: throw new OptionsException($"unknown option '{name}'");
            }
        }
        // Help wins over bad combinations, but not over a bad option, which has already thrown
        // inside the loop.
        if (o.Help) return o;

        // Tests Frames, not FrameLimit, so the default length of --bench does not satisfy
        // --screenshot.
        if (o.Screenshot != null && o.Frames == 0) throw new OptionsException("--screenshot needs --frames N (the frame to capture)");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"--screenshot: '{o.Screenshot}' must be a .png file");
        if (o.Record != null && o.Replay != null) throw new OptionsException("--record and --replay cannot be used together");
        if (o.Headless && o.Screenshot != null) throw new OptionsException("--headless draws nothing, so it cannot take a --screenshot");
        // Without a window, something else has to end the run: a frame count, the bench default or
        // the end of a recording.
        if (o.Headless && !o.Bench && o.Frames == 0 && o.Replay == null)
            throw new OptionsException("--headless needs --bench, --frames N or --replay FILE (it has no window to close)");
        return o;
    }

    /// <summary>
    /// Trims names and drops empty ones: "A, B,," gives A and B, and "," alone gives an empty list
    /// without an error.
    /// </summary>
    private static IEnumerable<string> SplitList(string v) =>
        v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (int, int) ParseSize(string v)
    {
        // For "1280x720" the x is at index 4, so the sides are "1280" and "720". A missing side, a
        // sign, a space or a second x makes a parse fail and falls through to the last throw.
        int x = v.IndexOfAny(new[] { 'x', 'X' });
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Well-formed but unusable sizes such as "0x720" get their own message.
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
                throw new OptionsException($"--size: '{v}' is out of range (each side 1 to {MaxSide} pixels)");
            return (w, h);
        }
        throw new OptionsException($"--size: '{v}' is not WIDTHxHEIGHT (for example 1280x720)");
    }
}

/// <summary>A bad command line: the program prints the message and exits with code 2.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
