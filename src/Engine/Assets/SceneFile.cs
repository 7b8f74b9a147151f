/*
 * Turns a scene name into parsed JSON. FolderSceneSource maps the name to a path, reads the text
 * and passes it to SceneFile.ParseJson, then wraps the result with a relative label used in error
 * messages. I/O and syntax failures both surface as ContentException.
 */
using System.Text.Json;

namespace Engine;

/// <summary>A parsed scene file: where it came from and its JSON.</summary>
public sealed class SceneFile
{
    public string Origin { get; }
    public JsonElement Root { get; }

    public SceneFile(string origin, JsonElement root) { Origin = origin; Root = root; }

    internal static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses JSON text (comments and trailing commas allowed); a syntax error names the file and line.</summary>
    public static JsonElement ParseJson(string text, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // Disposing the document ends the life of its elements, so the root is cloned to
            // outlive the using scope.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException($"{origin}: not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine}): {e.Message}");
        }
    }
}

/// <summary>Scene files in a folder: content/scenes/Name.json.</summary>
public sealed class FolderSceneSource : ISceneSource
{
    private readonly string _dir;
    public FolderSceneSource(string dir) { _dir = dir; }

    private string PathOf(string name) => Path.Combine(_dir, name + ".json");

    /// <summary>
    /// Refusing separators and dots keeps a name to a file directly in the folder; "a/b" and "../x"
    /// give false without touching the disk.
    /// </summary>
    public bool Contains(string sceneName) => !string.IsNullOrEmpty(sceneName) && sceneName.IndexOfAny(new[] { '/', '\\', '.' }) < 0 && File.Exists(PathOf(sceneName));

    public IEnumerable<string> SceneNames => Directory.Exists(_dir)
        ? Directory.EnumerateFiles(_dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal)
        : Enumerable.Empty<string>();

    public SceneFile Read(string sceneName)
    {
        string p = PathOf(sceneName);
        string rel = "scenes/" + sceneName + ".json";
        string text;
        try { text = File.ReadAllText(p); }
        catch (IOException e) { throw new ContentException($"{rel}: cannot be read: {e.Message}"); }
        return new SceneFile(rel, SceneFile.ParseJson(text, rel));
    }
}
