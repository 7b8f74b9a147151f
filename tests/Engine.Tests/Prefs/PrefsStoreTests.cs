/*
 * Checks the preference store from typed values in memory to the file on disk, and the static
 * PlayerPrefs facade in front of it. Most tests open a store with PrefsStore.InFolder on a
 * temporary folder, change it, write it with Save or FlushIfDirty, and open a second store on the
 * same folder to see what really reached the disk. Loading happens inside InFolder, so damaged or
 * leftover files are dealt with by that call alone. The captured log is part of the result: a
 * healthy load must add no line to it.
 */
using System.Text;
using System.Text.Json;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

public class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder and the captured
    /// log start empty every time.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir.File(PrefsStore.DefaultFileName);

    [Fact]
    public void Values_keep_their_type_and_read_with_defaults()
    {
        var s = PrefsStore.InFolder(_dir.Path);
        s.SetInt("i", 7);
        s.SetFloat("f", 0.1f);
        s.SetString("s", "نام کاربر");

        Assert.Equal(7, s.GetInt("i"));
        Assert.Equal(0.1f, s.GetFloat("f"));
        Assert.Equal("نام کاربر", s.GetString("s"));

        // Another type's getter, or an absent key, gives the caller's default.
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        // There is no conversion between number types: the key holds the int 7, yet GetFloat gives
        // the default 2.5 and not 7.
        Assert.Equal(2.5f, s.GetFloat("i", 2.5f));
        Assert.Equal("none", s.GetString("i", "none"));
        Assert.Equal(0, s.GetInt("absent"));
        Assert.Equal("", s.GetString("absent"));
        Assert.False(s.HasKey("absent"));

        // Setting a key with another type replaces its type.
        s.SetString("i", "now text");
        Assert.Equal(PrefKind.String, s.KindOf("i"));
        Assert.Equal(0, s.GetInt("i"));

        s.DeleteKey("i");
        Assert.False(s.HasKey("i"));
        Assert.True(s.HasKey("f"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Every_value_survives_a_save_and_a_new_run_exactly()
    {
        var s = PrefsStore.InFolder(_dir.Path);
        var ints = new[] { int.MinValue, -1, 0, int.MaxValue };
        // JSON has no number form for NaN or the infinities, so these check that the store has its
        // own way to write them. NaN passes the comparison below because Assert.Equal uses Equals,
        // for which NaN equals NaN.
        var floats = new[] { 0.1f, -3.4028235E+38f, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-10f };
        var texts = new[] { "", "\"quoted\" \\ back", "line\nbreak\ttab\u0001", "ایمیل وارد شده صحیح نیست", "می‌خواهم ۱۲۳", "😀" };
        for (int i = 0; i < ints.Length; i++) s.SetInt("int" + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) s.SetFloat("float" + i, floats[i]);
        for (int i = 0; i < texts.Length; i++) s.SetString("text" + i, texts[i]);
        s.SetInt("", 5);
        s.SetInt("key with \"quotes\" and ۱", 6);
        Assert.True(s.Save());

        var again = PrefsStore.InFolder(_dir.Path);
        // The defaults 99, 99f and "missing" occur in none of the arrays, so a lost key cannot
        // pass for a stored value. With a default of 0, losing the stored 0 would go unnoticed.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], again.GetInt("int" + i, 99));
        for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i], again.GetFloat("float" + i, 99f));
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], again.GetString("text" + i, "missing"));
        Assert.Equal(5, again.GetInt(""));
        Assert.Equal(6, again.GetInt("key with \"quotes\" and ۱"));
        Assert.Equal(s.Keys, again.Keys);

        // The file is plain JSON a tester can read, with the Persian text as it is.
        string raw = File.ReadAllText(PrefsFile, Encoding.UTF8);
        using var doc = JsonDocument.Parse(raw);
        Assert.Equal(-1, doc.RootElement.GetProperty("int").GetProperty("int1").GetInt32());
        Assert.Contains("ایمیل وارد شده صحیح نیست", raw);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_frame_of_many_changes_writes_once_and_a_quiet_frame_not_at_all()
    {
        var s = PrefsStore.InFolder(_dir.Path);
        Assert.False(s.FlushIfDirty());
        // A hundred sets fall on ten keys, k0 to k9, each overwritten ten times. The last one, i =
        // 99, leaves 99 in k9, which the no-change check further down relies on.
        for (int i = 0; i < 100; i++) s.SetInt("k" + (i % 10), i);
        Assert.False(File.Exists(PrefsFile)); // nothing is written before the frame ends
        Assert.True(s.FlushIfDirty());
        Assert.False(s.FlushIfDirty());
        Assert.Equal(1, s.WriteCount);

        // Setting a value it already holds, or deleting an absent key, is no change.
        s.SetInt("k9", 99);
        s.DeleteKey("absent");
        Assert.False(s.IsDirty);

        s.DeleteAll();
        Assert.True(s.FlushIfDirty());
        // Deleting everything must itself be written, or the old keys would come back in the next
        // run.
        Assert.Empty(PrefsStore.InFolder(_dir.Path).Keys);

        // Save writes now even with nothing pending.
        Assert.True(s.Save());
        // The three writes are the first flush, the flush after DeleteAll and the forced Save. The
        // flush calls that returned false added nothing.
        Assert.Equal(3, s.WriteCount);
    }

    /// <summary>
    /// Some entries are not JSON at all, while others parse well but break the store's format: a
    /// wrong top level, a value of the wrong type, an unknown section, or a key in two sections.
    /// The number 3000000000 is a valid JSON integer but lies above int.MaxValue, 2147483647. A new
    /// format rule in the loader deserves an entry here.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty file", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1},\"string\":{\"b\":\"tex") },
        { "not JSON", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80 } },
        { "invalid UTF-8 in a text", new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'t', (byte)'r', (byte)'i', (byte)'n', (byte)'g', (byte)'"', (byte)':', (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}', (byte)'}' } },
        { "array at the top", Encoding.UTF8.GetBytes("[1,2]") },
        { "text in the int section", Encoding.UTF8.GetBytes("{\"int\":{\"a\":\"1\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"int\":{\"a\":3000000000}}") },
        { "unknown section", Encoding.UTF8.GetBytes("{\"bool\":{\"a\":true}}") },
        { "one key with two types", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1},\"float\":{\"a\":1.5}}") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_play_goes_on(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);

        var s = PrefsStore.InFolder(_dir.Path);

        // A file is taken whole or not at all. In the trailing garbage case the pair a = 1 is
        // readable before the fault, yet no key is kept and GetInt gives the default 7.
        Assert.Empty(s.Keys);
        Assert.Equal(7, s.GetInt("a", 7));
        Assert.True(1 == _log.Lines.Count, $"{what}: expected one log line, got: {string.Join(" | ", _log.Lines)}");
        Assert.Equal(LogLevel.Warning, _log.Lines[0].Level);
        // The damaged file is already moved away by loading, before any write, so a later save
        // cannot overwrite the evidence.
        Assert.False(File.Exists(PrefsFile));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, PrefsStore.DefaultFileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept as it was, for whoever looks into it

        // The store works on: the next write makes a good file again.
        s.SetInt("a", 1);
        Assert.True(s.FlushIfDirty());
        Assert.Equal(1, PrefsStore.InFolder(_dir.Path).GetInt("a"));
        // Still the one line from the first load: neither the write nor reading the new file added
        // another.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(PrefsFile, "first");
        // Called only for its side effect, as opening the store sets the damaged file aside. The
        // second call must then find another name for its copy.
        PrefsStore.InFolder(_dir.Path);
        File.WriteAllText(PrefsFile, "second");
        PrefsStore.InFolder(_dir.Path);

        // Sorted by content, because the order in which GetFiles returns names is not guaranteed.
        var copies = Directory.GetFiles(_dir.Path, "*.damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "first", "second" }, copies);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_pending_and_retried()
    {
        var s = PrefsStore.InFolder(_dir.Path);
        s.SetInt("a", 1);
        s.FlushIfDirty();

        // A folder standing where the temporary file goes makes every write fail.
        string temp = PrefsFile + AtomicFile.TempSuffix;
        Directory.CreateDirectory(temp);
        s.SetInt("a", 2);
        Assert.False(s.FlushIfDirty());
        // The second attempt fails for the same reason but must not log again. FlushIfDirty is
        // meant to run every frame, so a lasting fault would otherwise flood the log.
        Assert.False(s.FlushIfDirty());
        // The change stays pending after a failure, which is what lets the flush after the folder
        // is removed write the 2 without another SetInt.
        Assert.True(s.IsDirty);
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Equal(1, PrefsStore.InFolder(_dir.Path).GetInt("a")); // the old file is untouched

        Directory.Delete(temp);
        Assert.True(s.FlushIfDirty());
        Assert.Equal(2, PrefsStore.InFolder(_dir.Path).GetInt("a"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_ignored_and_removed()
    {
        var s = PrefsStore.InFolder(_dir.Path);
        s.SetString("a", "whole");
        s.Save();
        // Imitates a run killed in the middle of writing: the real file is whole and the temporary
        // one is cut off.
        File.WriteAllText(PrefsFile + AtomicFile.TempSuffix, "{\"string\":{\"a\":\"ha");

        var again = PrefsStore.InFolder(_dir.Path);

        Assert.Equal("whole", again.GetString("a"));
        // Opening the store is enough to remove the leftover, with no save needed.
        Assert.False(File.Exists(PrefsFile + AtomicFile.TempSuffix));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_facade_goes_to_the_installed_store_and_says_when_there_is_none()
    {
        // The installed store is static and outlives this test, so it is remembered here and put
        // back in the finally block even when a check fails.
        var before = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Use(null);
            var ex = Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("a"));
            Assert.Contains("PlayerPrefs.Use", ex.Message);
            // With no store installed a getter throws, but flushing just returns false, so a frame
            // loop can call it without preferences set up.
            Assert.False(PlayerPrefs.FlushIfDirty());

            var s = PrefsStore.InFolder(_dir.Path);
            PlayerPrefs.Use(s);
            PlayerPrefs.SetInt("i", 3);
            PlayerPrefs.SetFloat("f", 1.5f);
            PlayerPrefs.SetString("s", "x");
            Assert.True(PlayerPrefs.HasKey("i"));
            // Read from the store itself, to show that the facade forwards to this instance and
            // keeps no values of its own.
            Assert.Equal(3, s.GetInt("i"));
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
            Assert.Equal("x", PlayerPrefs.GetString("s"));
            Assert.True(PlayerPrefs.FlushIfDirty());
            PlayerPrefs.DeleteKey("i");
            Assert.False(PlayerPrefs.HasKey("i"));
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
            // The earlier flush had put keys into the file, so an empty result proves that Save
            // wrote the deletion.
            Assert.Empty(PrefsStore.InFolder(_dir.Path).Keys);
        }
        finally
        {
            PlayerPrefs.Use(before);
        }
    }

    [Fact]
    public void A_store_in_memory_writes_no_file()
    {
        var s = PrefsStore.CreateInMemory();
        s.SetInt("a", 1);
        // A flush in memory still reports success, so callers need no special case. The null
        // FilePath is what tells such a store apart.
        Assert.True(s.FlushIfDirty());
        Assert.Equal(1, s.GetInt("a"));
        Assert.Null(s.FilePath);
    }
}
