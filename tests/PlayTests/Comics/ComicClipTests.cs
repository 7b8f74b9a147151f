/*
 * Checks two things: the clip bundles the build placed beside the program, and the clip tool run
 * as a separate process. The bundle tests open the files under StreamingAssets and look at sizes,
 * durations, sound and one decoded frame. The tool tests write a small comic into a temp folder,
 * start ClipTool.dll on it, and judge it by its exit code, its output and the clip file. Neither
 * half builds anything, so the program and the tool must already be built.
 */
using System.Diagnostics;
using CoreScript.Managers;
using Engine.Video;
using PlayTests.Desktop;

namespace PlayTests.Comics;

/// <summary>The comic clips the build renders from content/comics, and the clip tool's messages.</summary>
public sealed class ComicClipTests
{
    /// <summary>
    /// Follows wherever ProgramPath finds Nirvak.dll, so the bundles tested are the ones next to
    /// that copy; it throws when the program has not been built.
    /// </summary>
    private static string StreamingAssets => Path.Combine(Path.GetDirectoryName(ProgramRunner.ProgramPath())!, "StreamingAssets");

    private static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder until a folder holds Nirvak.sln, so the tests
            // do not depend on the current directory.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("no Nirvak.sln above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void The_clip_bundle_holds_every_comic_with_pictures_and_sound_of_the_same_length()
    {
        using var bundle = ClipBundle.Open(Path.Combine(StreamingAssets, "clips.zip"));
        // Both sides are sorted, so the bundle's own order is free, but a missing comic and an
        // extra one both fail.
        Assert.Equal(Enum.GetNames<ComicList>().Order(), bundle.Names.Order());
        foreach (var comic in Enum.GetNames<ComicList>())
        {
            using var clip = bundle.OpenReader(comic);
            Assert.True(clip.Width == 960 && clip.Height == 540, $"{comic}: {clip.Width}x{clip.Height}");
            Assert.InRange(clip.VideoDuration, 10, 60);
            Assert.NotNull(clip.Audio);
            Assert.InRange(clip.AudioDuration, clip.VideoDuration - 0.2, clip.VideoDuration + 0.2);
            // The music is heard: not silence in the middle of the clip.
            var sound = new short[4410];
            // Half the duration in seconds times the sample rate gives the sample to start at: a
            // 20 s clip at 44100 Hz would be read from sample 441000.
            clip.ReadAudio((long)(clip.AudioDuration / 2 * clip.Audio.Value.SampleRate), sound);
            // The cast to int comes first because Math.Abs on the short value -32768 throws. The
            // limit of 500 is about 1.5% of full scale.
            Assert.True(sound.Max(s => Math.Abs((int)s)) > 500, $"{comic}: silent in the middle");
            // A frame from the middle is a picture, not a blank.
            using var frame = clip.DecodeFrame(clip.FrameCount / 2);
            // The mask drops the low four bits of each colour byte, so small differences in shade
            // count as one colour. The steps of 16 and 9 sample a 60 by 60 grid of a 960x540
            // frame.
            var colours = new HashSet<uint>();
            for (int y = 0; y < frame.Height; y += 9)
                for (int x = 0; x < frame.Width; x += 16)
                    colours.Add((uint)frame.GetPixel(x, y) & 0xF0F0F0F0);
            Assert.True(colours.Count > 4, $"{comic}: the middle frame has only {colours.Count} colours");
        }
    }

    [Fact]
    public void The_intro_bundle_holds_the_intro_clip()
    {
        using var bundle = ClipBundle.Open(Path.Combine(StreamingAssets, "season1_clips_v3"));
        using var clip = bundle.OpenReader("intro");
        Assert.True(clip.FrameCount > 100);
    }

    /// <summary>
    /// Runs the clip tool to its end and returns the exit code with standard output followed by
    /// standard error, so a test finds a message whichever stream carried it.
    /// </summary>
    private static (int code, string output) RunTool(params string[] args)
    {
        // The parent folder's name is the build configuration: tests running from
        // bin/Debug/net10.0 use the tool's Debug build.
        string dll = Path.Combine(RepoRoot, "tools", "ClipTool", "bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "ClipTool.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the clip tool did not finish");
        return (p.ExitCode, output);
    }

    /// <summary>
    /// Writes a complete input folder: one picture, art/sky.svg, one tune and one description. A
    /// test breaks a single part by passing other text for it. The caller owns the folder and must
    /// delete it.
    /// </summary>
    private static string ComicFolder(string comic, string music = "tempo 100\ntrack a\n  notes C5:1\n")
    {
        string dir = Path.Combine(Path.GetTempPath(), "nirvak-comic-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        File.WriteAllText(Path.Combine(dir, "art", "sky.svg"), """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 96 54"><rect width="96" height="54" fill="#9ED8F5"/><circle cx="20" cy="20" r="9" fill="#FFD84A"/></svg>""");
        File.WriteAllText(Path.Combine(dir, "tune.txt"), music);
        File.WriteAllText(Path.Combine(dir, "Test.comic.json"), comic);
        return dir;
    }

    /// <summary>
    /// A description the tool accepts, used wherever the comic itself must not be the cause of a
    /// failure.
    /// </summary>
    private const string Good = """{ "size": [192, 108], "music": "tune.txt", "panels": [ { "duration": 1, "layers": [ { "art": "art/sky.svg" } ], "caption": "صبح شد!" } ] }""";

    /// <summary>
    /// Each row has one fault. A null music means the default tune is used; the last row turns this
    /// round, with a good comic and a bad note on the third line of the tune.
    /// </summary>
    [Theory]
    [InlineData("""{ "panels": [ { "duration": 1, "layers": [ { "art": "art/sky.svg" } ] } ] }""", null, "panels[0].caption is missing")]
    [InlineData("""{ "panels": [ { "duration": "long", "layers": [ { "art": "art/sky.svg" } ], "caption": "x" } ] }""", null, "panels[0].duration must be a number")]
    [InlineData("""{ "panels": [ { "duration": 1, "layers": [ { "art": "art/moon.svg" } ], "caption": "x" } ] }""", null, "panels[0].layers[0].art names 'art/moon.svg', which does not exist")]
    [InlineData("""{ "panels": [ { "duration": 1, "layers": [ { "art": "art/sky.svg" } ], "caption": "x", "camera": { "from": { "zoom": 0.5 } } } ] }""", null, "panels[0].camera.from.zoom is 0.5")]
    [InlineData(Good, "tempo 100\ntrack a\n  notes H5:1\n", "tune.txt line 3: 'H5' is not a note")]
    public void A_broken_description_fails_with_the_file_and_the_field_named(string comic, string music, string message)
    {
        // Null cannot simply be passed on: an explicit null would replace the parameter's default
        // text instead of selecting it.
        string dir = music == null ? ComicFolder(comic) : ComicFolder(comic, music);
        try
        {
            var (code, output) = RunTool("--comics", dir, "--out", Path.Combine(dir, "out"));
            Assert.Equal(1, code);
            Assert.Contains(message, output);
            // The output must also name the file at fault: the tune when the row supplies one,
            // otherwise the description.
            Assert.Contains(music == null ? "Test.comic.json" : "tune.txt", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs the tool four times on one folder: a first render, a skipped one, a forced one, and one
    /// after an input has become newer than the clip.
    /// </summary>
    [Fact]
    public void A_clip_renders_the_same_each_time_and_is_skipped_while_it_is_up_to_date()
    {
        string dir = ComicFolder(Good);
        try
        {
            string outDir = Path.Combine(dir, "out"), clip = Path.Combine(outDir, "Test.avi");
            Assert.Equal(0, RunTool("--comics", dir, "--out", outDir).code);
            byte[] first = File.ReadAllBytes(clip);
            var written = File.GetLastWriteTimeUtc(clip);

            var (_, again) = RunTool("--comics", dir, "--out", outDir);
            Assert.Contains("Test.avi is up to date", again);
            // An unchanged write time proves the file was left alone, which the message by itself
            // would not.
            Assert.Equal(written, File.GetLastWriteTimeUtc(clip));

            Assert.Equal(0, RunTool("--comics", dir, "--out", outDir, "--force").code);
            // The forced render must match byte for byte, so nothing that varies between runs,
            // such as the time or an unseeded random number, may reach the file.
            Assert.Equal(first, File.ReadAllBytes(clip));

            // Only the picture's time changes, not its content. Setting it five seconds ahead
            // makes it newer than the clip just written, even on a file system with coarse time
            // stamps.
            File.SetLastWriteTimeUtc(Path.Combine(dir, "art", "sky.svg"), DateTime.UtcNow.AddSeconds(5));
            Assert.DoesNotContain("up to date", RunTool("--comics", dir, "--out", outDir).output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
