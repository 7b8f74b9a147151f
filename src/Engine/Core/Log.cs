using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The engine's one log. Lines go to standard error and, once <see cref="OpenFile"/> was called,
/// to a log file. Safe to call from any thread (worker threads of video or web requests log too).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter _file;

    /// <summary>Lines written since start, newest last (kept small); tests read it.</summary>
    public static readonly ConcurrentQueue<string> Recent = new();

    /// <summary>When false nothing goes to standard error (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line written (level, text); listeners must be quick.</summary>
    public static event Action<LogLevel, string> Written;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        string line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        lock (Gate)
        {
            if (ToConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            Recent.Enqueue(line);
            while (Recent.Count > 500) Recent.TryDequeue(out _);
        }
        Written?.Invoke(level, text);
    }
}

public enum LogLevel { Info, Warning, Error }
