using Engine.Tests.Support;
using Engine.Timeline;

namespace Engine.Tests.Timeline;

/// <summary>Records the calls a signal track makes, with the director's time at each.</summary>
public sealed class SignalRecorder : Component
{
    public readonly List<string> calls = new();
    public PlayableDirector director;
    public GameObject watched;

    private string At => director == null ? "" : $"@{director.time:0.###}";

    public void Mark() => calls.Add("Mark" + At);
    public void Say(string text) => calls.Add($"Say({text}){At}");
    public void Count(int n) => calls.Add($"Count({n}){At}");
    public void Scale(float f) => calls.Add($"Scale({f:0.##}){At}");
    public void Flag(bool b) => calls.Add($"Flag({b}){At}");
    public void Speed(DirectorUpdateMode m) => calls.Add($"Speed({m}){At}");
    /// <summary>Notes whether the watched object is shown at this moment.</summary>
    public void Look() => calls.Add($"Look({(watched.activeSelf ? "shown" : "hidden")}){At}");
    public void StopIt() { calls.Add("StopIt" + At); director.Stop(); }
}

/// <summary>A headless world with an empty scene, and helpers to build directors in code.</summary>
public sealed class TimelineWorld : IDisposable
{
    public Support.TestWorld World { get; } = new();
    public Runtime Runtime => World.Runtime;
    public List<string> Warnings { get; } = new();

    public TimelineWorld()
    {
        Log.Written += OnLog;
        World.Scene("Empty", """{ "objects": [] }""");
        Assert.True(World.Host.Boot("Empty"));
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (Warnings) Warnings.Add(text);
    }

    /// <summary>A director on its own object, not playing on enable.</summary>
    public PlayableDirector Director(string name, TimelineAsset asset)
    {
        var d = new GameObject(name).AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.playableAsset = asset;
        return d;
    }

    /// <summary>An object with a signal recorder watching the director.</summary>
    public SignalRecorder Recorder(string name, PlayableDirector director)
    {
        var r = new GameObject(name).AddComponent<SignalRecorder>();
        r.director = director;
        return r;
    }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Frame(double seconds = 1.0 / 60) => Runtime.Frame(seconds);

    public void Frames(int n, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(seconds);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
    }
}
