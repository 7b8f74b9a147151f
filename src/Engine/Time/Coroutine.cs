using System.Collections;

namespace Engine;

/// <summary>A running routine started by <see cref="Component.StartCoroutine"/>. Yield it from
/// another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal IEnumerator body;
    internal Component owner;
    internal bool isTimer;
    internal WaitKind kind;
    internal double resumeAt;
    internal int yieldFrame;
    internal object waitObject;
    internal Coroutine waitingOn;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Coroutine() { }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, FixedUpdate, Until, While, Routine }
