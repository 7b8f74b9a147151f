/*
 * Checks how ClipBundle finds clips in a zip archive and hands them to a reader or a
 * VideoClipPlayer. MakeBundle builds the archive in memory from clips made by ClipFixture, with a
 * folder entry and a text file mixed in that must not count as clips. The tests then look clips up
 * by name, play one through the player, and ask for names and archives that must fail.
 */
using System.IO.Compression;
using Engine.Video;

namespace Engine.Tests.Video;

public class ClipBundleTests
{
    /// <summary>
    /// Disposing the archive writes the zip directory, so that must happen before the stream is
    /// handed out; leaveOpen keeps the stream alive past it.
    /// </summary>
    private static MemoryStream MakeBundle(byte[] opening, byte[] intro)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string path, byte[] data, CompressionLevel level)
            {
                using Stream s = zip.CreateEntry(path, level).Open();
                // The entry's stream is closed when Add returns, which is needed because an
                // archive being created allows one open entry at a time.
                s.Write(data);
            }
            // One clip is stored as it is and the other compressed, so both kinds of entry get
            // opened.
            Add("opening.avi", opening, CompressionLevel.NoCompression);
            zip.CreateEntry("comics/");
            Add("comics/Intro.AVI", intro, CompressionLevel.Optimal);
            Add("readme.txt", "clips for the story"u8.ToArray(), CompressionLevel.Optimal);
        }
        // Writing left the position at the end, so it is set back for the reader.
        ms.Position = 0;
        return ms;
    }

    [Fact]
    public void Lists_clips_by_name_and_opens_them_as_seekable_streams()
    {
        byte[] opening = ClipFixture.Make(frames: 5);
        byte[] intro = ClipFixture.Make(frames: 4, audio: ClipFixture.StereoHigh);
        using var bundle = new ClipBundle(MakeBundle(opening, intro), "clips.zip");

        Assert.Equal(new[] { "opening", "comics/Intro" }, bundle.Names);
        // Lookup ignores case and accepts a name with or without its extension, while Names keeps
        // the archive's spelling without the extension.
        Assert.True(bundle.Contains("COMICS/intro"));
        Assert.True(bundle.Contains("opening.avi"));
        Assert.False(bundle.Contains("readme"));
        Assert.False(bundle.Contains("comics"));

        using (Stream s = bundle.OpenClip("opening"))
        {
            Assert.True(s.CanSeek);
            var copy = new MemoryStream();
            s.CopyTo(copy);
            Assert.Equal(opening, copy.ToArray());
        }
        using (AviMjpegReader reader = bundle.OpenReader("comics/intro"))
        {
            Assert.Equal(4, reader.FrameCount);
            Assert.Equal(ClipFixture.StereoHigh, reader.Audio);
            // The reader carries the archive's spelling, not the one asked for.
            Assert.Equal("comics/Intro", reader.Name);
        }
        Assert.Throws<FileNotFoundException>(() => bundle.OpenClip("ending"));
    }

    [Fact]
    public void Player_plays_a_clip_found_by_name_and_ends_at_once_on_a_missing_one()
    {
        using var bundle = new ClipBundle(MakeBundle(ClipFixture.Make(frames: 5), ClipFixture.Make(frames: 4)), "clips.zip");
        using var player = new VideoClipPlayer();
        int ends = 0;
        player.EndReached += _ => ends++;
        bool console = Log.ToConsole;
        var lines = new List<string>();
        // The lock keeps the list intact if a line is logged from another thread.
        Action<LogLevel, string> onLog = (_, text) => { lock (lines) lines.Add(text); };
        Log.ToConsole = false;
        Log.Written += onLog;
        try
        {
            Assert.True(player.Load(bundle, "Comics/Intro"));
            Assert.Equal("Comics/Intro", player.ClipName);
            Assert.Equal(4, player.FrameCount);
            player.Play();
            // Four frames at 8 fps last 0.5 s, so this one step lands exactly on the end.
            player.Advance(0.5);
            Assert.Equal(1, ends);

            Assert.False(player.Load(bundle, "ending"));
            player.Play();
            // After a failed load even a step of zero must report the end, so whoever waits for
            // the clip is not left hanging.
            player.Advance(0);
            Assert.Equal(2, ends);
            lock (lines) Assert.Single(lines, l => l.Contains("'ending'"));
        }
        finally
        {
            // Log is static, so the handler and console setting have to be put back even when an
            // assertion fails.
            Log.Written -= onLog;
            Log.ToConsole = console;
        }
    }

    [Fact]
    public void A_bundle_that_is_not_a_zip_is_refused_with_its_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => new ClipBundle(new MemoryStream(new byte[300]), "clips.zip"));
        Assert.Contains("clips.zip", e.Message);
    }
}
