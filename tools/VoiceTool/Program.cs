/*
 * Brings the game's voice files up to date, or with --check only reports whether they are. Main
 * parses the options, locates the repository and gives VoiceRun a way to create the speech
 * synthesizer and an encoder, both working in one scratch folder that is removed at the end.
 * VoiceRun does the work and keeps the counts printed afterwards. The exit code is 2 for bad
 * options or no repository, 1 when the run returns false or throws a VoiceException, and 0
 * otherwise.
 */
namespace VoiceTool;

/// <summary>
/// Voices the game's lines: every subtitle of content/dialogs/*.timeline.json and every line of
/// content/voices/lines.json, spoken by espeak-ng in each person's voice (content/voices/speakers.json)
/// and encoded by oggenc into content/sounds/voices. Lines whose text and voice settings did not
/// change are left alone.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: VoiceTool [--root DIR] [--force] [--check] [--espeak PROGRAM] [--oggenc PROGRAM] [--quality Q]\n" +
        "  --root DIR        the repository (the folder holding Nirvak.sln); found from the current folder by default\n" +
        "  --force           speak every line again, even the unchanged ones\n" +
        "  --check           change nothing; list what is out of date and exit with 1 if anything is\n" +
        "  --espeak PROGRAM  the synthesizer (default espeak-ng)\n" +
        "  --oggenc PROGRAM  the encoder (default oggenc)\n" +
        "  --quality Q       oggenc's quality setting, -1 to 10 (default 0)";

    public static int Main(string[] args)
    {
        string root = null, espeak = "espeak-ng", oggenc = "oggenc";
        bool force = false, check = false;
        int quality = 0;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop index onto the value, so the loop does not take it for an option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--root": root = Next(); break;
                    case "--force": force = true; break;
                    case "--check": check = true; break;
                    case "--espeak": espeak = Next(); break;
                    case "--oggenc": oggenc = Next(); break;
                    case "--quality":
                        // Whole numbers only: "0.5" is refused just like 11. The exception is
                        // caught below, which prints the usage and returns 2.
                        if (!int.TryParse(Next(), out quality) || quality is < -1 or > 10) throw new ArgumentException("--quality takes a number from -1 to 10");
                        break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"VoiceTool: {e.Message}\n{Usage}");
                return 2;
            }
        }
        // An explicit --root wins; then the search climbs from the current folder, and last from
        // the tool's own folder, which helps when it is started from elsewhere.
        root ??= FindRoot(Environment.CurrentDirectory) ?? FindRoot(AppContext.BaseDirectory);
        if (root == null || !Directory.Exists(Path.Combine(root, "content")))
        {
            Console.Error.WriteLine("VoiceTool: no repository found (a folder with Nirvak.sln and content/); give --root");
            return 2;
        }

        // The random suffix keeps runs at the same time out of each other's files.
        string scratch = Path.Combine(Path.GetTempPath(), "voicetool-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        try
        {
            // The installation check sits inside the factory, so it runs only when VoiceRun asks
            // for a synthesizer. It covers the encoder too, so a missing oggenc is reported before
            // any line is spoken.
            var run = new VoiceRun(Path.Combine(root, "content"),
                () =>
                {
                    foreach (var exe in new[] { espeak, oggenc })
                        if (!Programs.Exists(exe)) throw new VoiceException($"'{exe}' is not installed; on Debian: apt-get install -y espeak-ng vorbis-tools");
                    return new EspeakSpeech(espeak, scratch);
                },
                new OggEncoder(oggenc, scratch, quality).Encode, Console.Out);
            bool ok = run.Run(force, check);
            if (!check)
            {
                // Sums every .ogg in the voices folder, not just those made now; GetFiles would
                // throw if the folder did not exist.
                long total = Directory.Exists(Path.Combine(root, "content", "sounds", "voices"))
                    ? Directory.GetFiles(Path.Combine(root, "content", "sounds", "voices"), "*.ogg", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length)
                    : 0;
                Console.WriteLine($"voices: {run.Made} spoken, {run.Reused} copied, {run.Kept} up to date, {run.Removed} removed; {run.FilesWritten} text files written; {total / 1024.0:0} KB of voices in all");
            }
            else Console.WriteLine(ok ? "voices are up to date" : "voices are out of date (run VoiceTool)");
            return ok ? 0 : 1;
        }
        catch (VoiceException e)
        {
            Console.Error.WriteLine("VoiceTool: " + e.Message);
            return 1;
        }
        finally
        {
            // A scratch folder that cannot be deleted because of an I/O error must not replace the
            // exit code or hide an earlier exception.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    private static string FindRoot(string from)
    {
        // Tries the starting folder itself, then each parent, so the nearest match wins: from /a/b
        // it looks in /a/b, /a and /. The null after the top lets the caller fall through to its
        // next starting point.
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) return d.FullName;
        return null;
    }
}
