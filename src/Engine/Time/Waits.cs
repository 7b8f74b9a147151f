namespace Engine;

/// <summary>Base of the things a routine may yield. Yielding null waits one frame; yielding a
/// <see cref="Coroutine"/> or another IEnumerator waits for that routine to finish.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time (frozen while the time scale is 0). A wait
/// shorter than a frame lasts one frame; 0 waits one frame. Immutable, so one instance can be
/// shared by every routine (the game caches them).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits seconds of unscaled time (runs on while the game is frozen).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes after this frame's drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame (after the one it was yielded in) when the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resumes on the first frame (after the one it was yielded in) when the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}
