using System.Runtime.InteropServices;

namespace Engine.Prefs;

/// <summary>
/// Replaces a file's content so that a reader (or a later run after a kill or a crash) sees
/// either the old content or the new one, never a mixture: the bytes go to a temporary file in
/// the same folder, are flushed to the disk, and the temporary file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>.
    /// On Unix the file is created with <paramref name="unixMode"/> (owner read and write by
    /// default) before any byte is written, so a secret never sits in a wider-open file.
    /// Throws the IO error when the folder cannot be written; the old file is then left as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes,
        UnixFileMode unixMode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        Directory.CreateDirectory(folder);
        string temp = full + TempSuffix;

        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;

        using (var stream = new FileStream(temp, options))
        {
            // A temporary file left by an earlier run that was killed keeps its old mode when it
            // is reopened; set it again so the mode is the one asked for.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, unixMode);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
        SyncFolder(folder);
    }

    /// <summary>
    /// Creates <paramref name="path"/> whole with <paramref name="bytes"/> unless it exists already;
    /// returns false, writing nothing, when it does (another writer got there first). For values
    /// made once, such as identifiers and keys, where two first runs must not end up with two.
    /// </summary>
    public static bool WriteNew(string path, ReadOnlySpan<byte> bytes,
        UnixFileMode unixMode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        Directory.CreateDirectory(folder);
        string temp = full + TempSuffix + "-" + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows())
            {
                // link(2) gives the whole file its name only if the name is free, in one step;
                // File.Move without overwrite looks first and renames after, which two writers can
                // both pass.
                if (link(temp, full) == 0) { SyncFolder(folder); return true; }
                int error = Marshal.GetLastPInvokeError();
                if (error == EEXIST) return false;
                // A file system without hard links: fall through to the move.
            }
            if (File.Exists(full)) return false;
            try { File.Move(temp, full, overwrite: false); }
            catch (IOException) when (File.Exists(full)) { return false; }
            SyncFolder(folder);
            return true;
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Deletes the temporary file a killed writer may have left beside <paramref name="path"/>.</summary>
    public static void DeleteStaleTemp(string path)
    {
        try { File.Delete(Path.GetFullPath(path) + TempSuffix); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // The rename lives in the folder's entry list; on Linux that list reaches the disk only when
    // the folder itself is synced. Without it a power cut (not a kill) could bring back the old
    // file. Best effort: a folder that cannot be opened is simply not synced.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    private const int O_RDONLY = 0;
    private const int O_CLOEXEC = 0x80000; // same value on every Linux architecture .NET runs on

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    private const int EEXIST = 17; // Linux and macOS

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
