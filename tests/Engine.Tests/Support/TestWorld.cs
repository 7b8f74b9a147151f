/*
 * Gives a test its own runtime over a uniquely named temporary folder, plus a way to record the
 * order in which component hooks run. A test writes content with Write or Scene, advances frames
 * with Step, and disposes the world to stop the host and remove the folder. Probe components
 * append to Journal, which is static: its lines outlive a world, so a test that checks order has
 * to start from a cleared list.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Support;

/// <summary>A fresh headless runtime over a temporary content folder that the test fills.</summary>
public sealed class TestWorld : IDisposable
{
    public string ContentDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public TestWorld(int? seed = null)
    {
        // The GUID gives each world its own root, so worlds alive together do not share content or
        // data.
        string root = Path.Combine(Path.GetTempPath(), "nirvak-tests", Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(root, "content");
        DataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(DataDir);
        Log.ToConsole = false;
        TypeRegistry.Register(typeof(TestWorld).Assembly);
        Host = new HeadlessHost(new RuntimeOptions { ContentRoot = ContentDir, DataDir = DataDir, Seed = seed });
    }

    /// <summary>Writes a content file (scene, prefab, data) at a content-relative path.</summary>
    public TestWorld Write(string relPath, string text)
    {
        string p = Path.Combine(ContentDir, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    public TestWorld Scene(string name, string json) => Write($"scenes/{name}.json", json);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        // The parent of ContentDir is the root, so the data folder goes too. A failed delete is
        // ignored and leaves the folder behind without failing the test.
        try { Directory.Delete(Path.GetDirectoryName(ContentDir)!, true); } catch { }
    }
}

/// <summary>An ordered record of what happened, shared by the probe components of a test.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Add(string s) => Lines.Add(s);
    /// <summary>
    /// Gives the first occurrence, or -1 when the line was never recorded. Rule out -1 before
    /// comparing two positions, since -1 sorts before every real one.
    /// </summary>
    public static int IndexOf(string s) => Lines.IndexOf(s);
}

/// <summary>Writes every lifecycle hook it hears into the <see cref="Journal"/> as "name.Hook".</summary>
public class Probe : Component
{
    public string label = "";
    public GameObject other;
    /// <summary>
    /// Read again at each hook: an empty label on an object named "Door" records "Door.Awake".
    /// </summary>
    private string L => string.IsNullOrEmpty(label) ? gameObject.name : label;
    protected internal override void Awake() => Journal.Add($"{L}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{L}.OnEnable");
    protected internal override void Start() => Journal.Add($"{L}.Start");
    protected internal override void Update() => Journal.Add($"{L}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{L}.LateUpdate");
    protected internal override void FixedUpdate() => Journal.Add($"{L}.FixedUpdate");
    protected internal override void OnDisable() => Journal.Add($"{L}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{L}.OnDestroy");
}
