namespace Engine;

/// <summary>The frame clock of one runtime: scaled game time, unscaled time, the frame count and
/// the fixed physics step. Read it through <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>Seconds of game time since start (scaled, capped per frame).</summary>
    public double time;
    public double unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public float fixedDeltaTime = 0.02f;
    /// <summary>The longest frame step; a stall never produces a bigger one.</summary>
    public float maximumDeltaTime = 0.1f;
    /// <summary>Physics steps per frame at most; the rest of a long frame is dropped.</summary>
    public int maximumFixedSteps = 8;
    public double fixedTime;
    internal double fixedAccumulator;
    internal bool inFixedStep;
    /// <summary>Real seconds since the runtime started (wall clock of the host; the virtual
    /// clock in the headless host).</summary>
    public double realtimeSinceStartup;

    internal void BeginFrame(double realDelta)
    {
        realtimeSinceStartup += realDelta;
        float unscaled = (float)Math.Min(Math.Max(realDelta, 0.0), maximumDeltaTime);
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * Math.Max(timeScale, 0f);
        unscaledTime += unscaled;
        time += deltaTime;
        frameCount++;
        fixedAccumulator += deltaTime;
    }
}

/// <summary>The game's view of the frame clock (the current runtime's).</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>Seconds since the last frame, scaled by <see cref="timeScale"/>; inside a physics
    /// step, the fixed step.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    /// <summary>0 freezes game time: per-frame updates still run, with a delta of 0, and no physics step runs.</summary>
    public static float timeScale { get => C.timeScale; set => C.timeScale = Math.Max(0f, value); }
    /// <summary>Seconds of game time since start.</summary>
    public static float time => (float)C.time;
    public static double timeAsDouble => C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = Math.Max(0.001f, value); }
    public static float fixedTime => (float)C.fixedTime;
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = Math.Max(0.001f, value); }
}
