namespace Engine.Video;

/// <summary>
/// A clip file that cannot be played: not an AVI, truncated, an unsupported stream, or a frame
/// that is not a decodable JPEG. The message names the clip and what is wrong with it, fit for
/// one log line.
/// </summary>
public sealed class VideoClipException : IOException
{
    /// <summary>The clip's name (file or bundle entry), or null when it was read from a bare stream.</summary>
    public string ClipName { get; }

    /// <summary>The frame that failed to read or decode, or -1 when the fault is in the file's structure.</summary>
    public int Frame { get; }

    public VideoClipException(string clipName, string problem, int frame = -1, Exception inner = null)
        : base(Compose(clipName, problem), inner)
    {
        ClipName = clipName;
        Frame = frame;
    }

    private static string Compose(string clipName, string problem) =>
        clipName == null ? $"damaged video clip: {problem}" : $"damaged video clip '{clipName}': {problem}";
}
