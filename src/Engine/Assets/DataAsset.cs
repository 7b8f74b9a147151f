namespace Engine;

/// <summary>
/// A shared data asset (missions, channels, lists...), loaded by path from content/data as JSON.
/// Loading the same path twice returns the same instance for the whole run, so assets that carry
/// events serve as channels between components.
/// </summary>
[SharedAsset]
public abstract class DataAsset
{
    /// <summary>The content path it was loaded from (e.g. "Mission/MissionItems").</summary>
    [RuntimeOnly] public string assetPath;

    /// <summary>Called once after the fields were read from the file.</summary>
    protected internal virtual void OnLoaded() { }
}

/// <summary>A text file of the content (its whole text).</summary>
[SharedAsset]
public sealed class TextAsset
{
    public string text { get; }
    public string path { get; }
    public TextAsset(string path, string text) { this.path = path; this.text = text; }
}
