using System.IO.Compression;

namespace Engine;

/// <summary>
/// A content bundle: a zip archive of content files (the scene bundle holds scene files, the clip
/// bundle holds comic clips). Entries are named by their path inside the archive.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly object _gate = new();

    public string FilePath { get; }

    private ContentBundle(string path, ZipArchive zip) { FilePath = path; _zip = zip; }

    /// <summary>Opens a bundle file; a missing or damaged file throws <see cref="ContentException"/>.</summary>
    public static ContentBundle Open(string path)
    {
        try
        {
            var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return new ContentBundle(path, new ZipArchive(fs, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new ContentException($"bundle '{Path.GetFileName(path)}' cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>Every entry's path in the archive (folders left out).</summary>
    public IEnumerable<string> EntryNames => _zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName);

    /// <summary>Entry names without folder and ending, for entries with the given ending
    /// (e.g. the scene names of a scene bundle, the clip names of a clip bundle).</summary>
    public IEnumerable<string> NamesWithExtension(string extension)
        => EntryNames.Where(n => n.EndsWith(extension, StringComparison.OrdinalIgnoreCase)).Select(n => Path.GetFileNameWithoutExtension(n));

    public bool Contains(string entry) => Find(entry) != null;

    private ZipArchiveEntry Find(string entry)
    {
        var e = _zip.GetEntry(entry);
        if (e != null) return e;
        return _zip.Entries.FirstOrDefault(x => string.Equals(x.FullName, entry, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The first entry whose file name (without folder and ending) is <paramref name="name"/>.</summary>
    public string FindByName(string name, string extension)
        => EntryNames.FirstOrDefault(n => n.EndsWith(extension, StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(n) == name);

    public string ReadText(string entry)
    {
        lock (_gate)
        {
            var e = Find(entry) ?? throw new ContentException($"bundle '{Path.GetFileName(FilePath)}' has no '{entry}'");
            using var r = new StreamReader(e.Open());
            return r.ReadToEnd();
        }
    }

    /// <summary>The entry's bytes in a seekable stream of its own (safe to read on another thread).</summary>
    public MemoryStream OpenCopy(string entry)
    {
        lock (_gate)
        {
            var e = Find(entry) ?? throw new ContentException($"bundle '{Path.GetFileName(FilePath)}' has no '{entry}'");
            var ms = new MemoryStream();
            using (var s = e.Open()) s.CopyTo(ms);
            ms.Position = 0;
            return ms;
        }
    }

    /// <summary>Writes a bundle from a folder (the build and tools use this).</summary>
    public static void Pack(string folder, string bundlePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(bundlePath))!);
        string tmp = bundlePath + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);
        ZipFile.CreateFromDirectory(folder, tmp, CompressionLevel.Optimal, includeBaseDirectory: false);
        File.Move(tmp, bundlePath, overwrite: true);
    }

    public void Dispose() => _zip.Dispose();
}

/// <summary>Scene files inside a scene bundle ("Name.json", at any folder depth).</summary>
public sealed class BundleSceneSource : ISceneSource
{
    private readonly ContentBundle _bundle;
    public BundleSceneSource(ContentBundle bundle) { _bundle = bundle; }

    public bool Contains(string sceneName) => _bundle.FindByName(sceneName, ".json") != null;
    public IEnumerable<string> SceneNames => _bundle.NamesWithExtension(".json");

    public SceneFile Read(string sceneName)
    {
        string entry = _bundle.FindByName(sceneName, ".json") ?? throw new ContentException($"scene '{sceneName}' is not in {Path.GetFileName(_bundle.FilePath)}");
        string origin = $"{Path.GetFileName(_bundle.FilePath)}:{entry}";
        return new SceneFile(origin, SceneFile.ParseJson(_bundle.ReadText(entry), origin));
    }
}

/// <summary>
/// Copies of the shipped bundles in the persistent data folder: a bundle is fetched from the
/// streaming-assets folder into the cache (again when the shipped one changed) and opened from
/// there. The cache can be cleared.
/// </summary>
public sealed class BundleCache
{
    public string Folder { get; }
    public string StreamingAssets { get; }

    public BundleCache(string dataDir, string streamingAssets)
    {
        Folder = Path.Combine(dataDir, "bundles");
        StreamingAssets = streamingAssets;
    }

    /// <summary>The cached copy of a shipped bundle, made now when missing or out of date; null when the bundle is not shipped.</summary>
    public string Fetch(string bundleFileName)
    {
        if (bundleFileName.IndexOfAny(new[] { '/', '\\' }) >= 0 || bundleFileName.Contains("..")) throw new ArgumentException("a bundle is named by its file name only");
        string shipped = Path.Combine(StreamingAssets, bundleFileName);
        if (!File.Exists(shipped)) return null;
        string cached = Path.Combine(Folder, bundleFileName);
        var si = new FileInfo(shipped);
        var ci = new FileInfo(cached);
        if (!ci.Exists || ci.Length != si.Length || ci.LastWriteTimeUtc < si.LastWriteTimeUtc)
        {
            Directory.CreateDirectory(Folder);
            string tmp = cached + ".tmp";
            File.Copy(shipped, tmp, overwrite: true);
            File.Move(tmp, cached, overwrite: true);
            File.SetLastWriteTimeUtc(cached, si.LastWriteTimeUtc);
        }
        return cached;
    }

    /// <summary>Deletes every cached bundle; false when something could not be deleted (open files).</summary>
    public bool Clear()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
