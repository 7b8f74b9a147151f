namespace Engine.Tests;

/// <summary>A fresh headless runtime over a temporary content folder, for the animation,
/// skeleton and particle tests.</summary>
internal sealed class AnimationWorld : IDisposable
{
    public readonly string Dir;
    public readonly Runtime Runtime;

    public AnimationWorld(string contentRoot = null)
    {
        Log.ToConsole = false;
        Dir = Path.Combine(Path.GetTempPath(), "anim-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot ?? Dir, Headless = true, Seed = 7 });
    }

    /// <summary>Writes a content file (path relative to the content folder).</summary>
    public string Write(string rel, string text)
    {
        string full = Path.Combine(Dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
        return rel;
    }

    public void Frames(int n, double dt = 1 / 60.0)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
