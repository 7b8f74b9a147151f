/*
 * Gives tests two disposable helpers: a uniquely named temp folder, and a recorder that listens to
 * the static Log from construction until Dispose. Dispose puts back what each one changed, so hold
 * them in a using.
 */
namespace Engine.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder, deleted when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still open or protected must not fail the test, so the folder is then simply left
        // behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly object _gate = new();
    private readonly bool _wasToConsole;

    public LogCapture()
    {
        _wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further lines arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_gate) return _lines.ToList(); } }

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    private void OnWritten(LogLevel level, string text) { lock (_gate) _lines.Add((level, text)); }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = _wasToConsole;
    }
}
