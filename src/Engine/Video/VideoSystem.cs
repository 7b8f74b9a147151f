namespace Engine.Video;

/// <summary>
/// The runtime's video module: opens the clip bundle on first use and stops every live
/// <see cref="VideoPlayer"/>'s decode thread when the runtime shuts down.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    /// <summary>File name of the clip bundle in the streaming-assets folder.</summary>
    public const string BundleFileName = "clips.zip";

    private readonly List<VideoPlayer> _players = new();
    private ClipBundle _bundle;
    private string _bundleError;
    private string _bundlePath;

    /// <summary>
    /// Where the clip bundle is read from; by default <see cref="BundleFileName"/> in the
    /// runtime's streaming-assets folder. Setting it closes a bundle opened before.
    /// </summary>
    public string BundlePath
    {
        get => _bundlePath ?? Path.Combine(Runtime.Options.StreamingAssetsDir ?? "", BundleFileName);
        set
        {
            _bundle?.Dispose();
            _bundle = null;
            _bundleError = null;
            _bundlePath = value;
        }
    }

    /// <summary>Names of the clips in the bundle (empty when there is no readable bundle).</summary>
    public IReadOnlyList<string> ClipNames => TryGetBundle(out ClipBundle b, out _) ? b.Names : Array.Empty<string>();

    /// <summary>The clip bundle, opened on first use; false with the reason when it is missing or unreadable.</summary>
    public bool TryGetBundle(out ClipBundle bundle, out string error)
    {
        if (_bundle == null && _bundleError == null)
        {
            string path = BundlePath;
            try
            {
                _bundle = ClipBundle.Open(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _bundleError = e is FileNotFoundException or DirectoryNotFoundException
                    ? $"there is no clip bundle at '{path}'"
                    : e.Message;
            }
        }
        bundle = _bundle;
        error = _bundleError;
        return bundle != null;
    }

    internal void Register(VideoPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Unregister(VideoPlayer player) => _players.Remove(player);

    protected internal override void Shutdown()
    {
        foreach (VideoPlayer p in _players.ToArray()) p.player.Dispose();
        _players.Clear();
        _bundle?.Dispose();
        _bundle = null;
    }
}
