using System.IO.Compression;

namespace Engine.Video;

/// <summary>
/// The clip bundle: a zip archive of comic clips. A clip's name is its entry path without the
/// ".avi" extension ("intro" for "intro.avi", "season1/end" for "season1/end.avi"); names are
/// matched without regard to case, and entries that are not .avi files are ignored.
/// </summary>
/// <remarks>
/// Zip entries cannot seek, so opening a clip copies its entry to memory (or, past
/// <see cref="MemoryLimit"/>, to a temporary file deleted when the stream closes). Safe to use
/// from several threads.
/// </remarks>
public sealed class ClipBundle : IDisposable
{
    /// <summary>Entries up to this size are copied to memory when opened; larger ones go to a temporary file.</summary>
    public const long MemoryLimit = 64L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _names = new();

    /// <summary>Where the bundle was read from (file path or "stream"), for messages.</summary>
    public string Source { get; }

    /// <summary>The clip names in the bundle, in archive order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Opens the bundle file at <paramref name="path"/>; throws InvalidDataException when it is not a zip archive.</summary>
    public static ClipBundle Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new ClipBundle(file, path, leaveOpen: false);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Reads the bundle's directory from a seekable zip stream; the bundle closes it unless <paramref name="leaveOpen"/>.</summary>
    public ClipBundle(Stream zip, string source = null, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(zip);
        Source = source ?? "stream";
        try
        {
            _zip = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"clip bundle '{Source}' is not a readable zip archive: {e.Message}", e);
        }

        foreach (ZipArchiveEntry entry in _zip.Entries)
        {
            string path = entry.FullName.Replace('\\', '/');
            if (path.EndsWith('/') || !path.EndsWith(".avi", StringComparison.OrdinalIgnoreCase)) continue;
            string name = path.Substring(0, path.Length - 4);
            if (!_entries.TryAdd(name, entry))
            {
                Log.Warn($"video: clip bundle '{Source}' holds '{name}' twice; the first one is used");
                continue;
            }
            _names.Add(name);
        }
    }

    /// <summary>True when a clip of that name (with or without ".avi") is in the bundle.</summary>
    public bool Contains(string name) => Find(name) != null;

    /// <summary>
    /// Opens the clip as a seekable stream that the caller owns. Throws
    /// <see cref="FileNotFoundException"/> when the bundle has no such clip.
    /// </summary>
    public Stream OpenClip(string name)
    {
        ZipArchiveEntry entry = Find(name) ?? throw new FileNotFoundException($"clip bundle '{Source}' has no clip named '{name}'", name);
        lock (_gate)
        {
            Stream copy = entry.Length <= MemoryLimit
                ? new MemoryStream((int)entry.Length)
                : new FileStream(Path.GetTempFileName(), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 64 * 1024, FileOptions.DeleteOnClose);
            try
            {
                using (Stream source = entry.Open()) source.CopyTo(copy);
            }
            catch (InvalidDataException e)
            {
                copy.Dispose();
                throw new VideoClipException(name, $"its entry in clip bundle '{Source}' is damaged ({e.Message})");
            }
            catch
            {
                copy.Dispose();
                throw;
            }
            copy.Position = 0;
            return copy;
        }
    }

    /// <summary>Opens the clip and reads its headers; throws like <see cref="OpenClip"/> and <see cref="AviMjpegReader"/>.</summary>
    public AviMjpegReader OpenReader(string name) => new(OpenClip(name), Find(name) is { } e ? Strip(e.FullName) : name);

    /// <summary>Closes the archive.</summary>
    public void Dispose()
    {
        lock (_gate) _zip.Dispose();
    }

    private ZipArchiveEntry Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        name = name.Replace('\\', '/');
        if (_entries.TryGetValue(name, out ZipArchiveEntry entry)) return entry;
        if (name.EndsWith(".avi", StringComparison.OrdinalIgnoreCase) && _entries.TryGetValue(name.Substring(0, name.Length - 4), out entry)) return entry;
        return null;
    }

    private static string Strip(string path) => path.Replace('\\', '/')[..^4];
}
