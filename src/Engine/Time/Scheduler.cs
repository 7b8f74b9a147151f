using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines (C# iterators). A routine's body runs at once, up to its first wait, when it is
/// started; afterwards each one is resumed in the phase its wait belongs to: per-frame waits
/// (one frame, seconds, real-time seconds, a condition, another routine) after the frame's
/// updates, fixed-step waits after each physics step, end-of-frame waits after drawing.
/// No per-frame wait ever resumes in the frame it was yielded in.
/// </summary>
internal sealed class Scheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _perFrame = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _fixed = new();
    private readonly List<Coroutine> _buffer = new();

    public Scheduler(Runtime rt) { _rt = rt; }

    public int RunningCount => _perFrame.Count + _endOfFrame.Count + _fixed.Count;

    public Coroutine Start(Component owner, IEnumerator body, bool isTimer = false)
    {
        if (body == null) return null;
        if (owner == null || !owner.isActiveAndEnabled)
        {
            Log.Warn($"a routine cannot start on '{owner?.gameObject?.transform.Path}': the component is not active and enabled");
            return null;
        }
        var co = new Coroutine { body = body, owner = owner, isTimer = isTimer };
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co == null || co.IsDone) return;
        Finish(co);
    }

    public void StopAll(Component owner, bool timersOnly = false)
    {
        StopIn(_perFrame, owner, timersOnly);
        StopIn(_endOfFrame, owner, timersOnly);
        StopIn(_fixed, owner, timersOnly);
    }

    private static void StopIn(List<Coroutine> list, Component owner, bool timersOnly)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co != null && co.owner == owner && (!timersOnly || co.isTimer)) co.IsDone = true;
        }
    }

    /// <summary>Stops every routine whose owner is on an object that will not survive (scene change).</summary>
    public void StopWhere(Func<Component, bool> predicate)
    {
        foreach (var list in new[] { _perFrame, _endOfFrame, _fixed })
            foreach (var co in list) if (co != null && predicate(co.owner)) co.IsDone = true;
    }

    /// <summary>Advances the routine's body to its next wait and files it under that wait.</summary>
    private void Step(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            if (co.owner == null || !co.owner.isActiveAndEnabled) { Finish(co); return; }
            bool more;
            try { more = co.body.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"a routine on '{co.owner.gameObject?.transform.Path}' ({co.owner.GetType().Name}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                more = false;
            }
            if (co.IsDone) return;
            if (!more) { Finish(co); return; }
            object y = co.body.Current;
            co.yieldFrame = _rt.Clock.frameCount;
            co.waitObject = y;
            switch (y)
            {
                case null:
                    co.kind = WaitKind.NextFrame; _perFrame.Add(co); return;
                case WaitForSeconds s:
                    co.kind = WaitKind.Seconds; co.resumeAt = _rt.Clock.time + s.Seconds; _perFrame.Add(co); return;
                case WaitForSecondsRealtime r:
                    co.kind = WaitKind.Realtime; co.resumeAt = _rt.Clock.unscaledTime + r.Seconds; _perFrame.Add(co); return;
                case WaitForEndOfFrame:
                    co.kind = WaitKind.EndOfFrame; _endOfFrame.Add(co); return;
                case WaitForFixedUpdate:
                    co.kind = WaitKind.FixedUpdate; _fixed.Add(co); return;
                case WaitUntil u:
                    co.kind = WaitKind.Until; _perFrame.Add(co); return;
                case WaitWhile w:
                    co.kind = WaitKind.While; _perFrame.Add(co); return;
                case Coroutine other:
                    co.kind = WaitKind.Routine; co.waitingOn = other; _perFrame.Add(co); return;
                case IEnumerator nested:
                    // A yielded iterator runs as a routine of the same owner; this one waits for it.
                    var child = new Coroutine { body = nested, owner = co.owner };
                    Step(child);
                    if (child.IsDone) continue;
                    co.kind = WaitKind.Routine; co.waitingOn = child; _perFrame.Add(co); return;
                default:
                    // Anything else (a number, a string) waits one frame, as a plain yield does.
                    co.kind = WaitKind.NextFrame; _perFrame.Add(co); return;
            }
        }
    }

    private static void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.waitingOn = null;
        co.waitObject = null;
    }

    /// <summary>Resumes the per-frame waits that are due (after the frame's updates).</summary>
    public void RunPerFrame() => RunList(_perFrame, perFrame: true);

    public void RunEndOfFrame() => RunList(_endOfFrame, perFrame: false);

    public void RunFixed() => RunList(_fixed, perFrame: false);

    private void RunList(List<Coroutine> list, bool perFrame)
    {
        if (list.Count == 0) return;
        _buffer.Clear();
        _buffer.AddRange(list);
        list.Clear();
        int frame = _rt.Clock.frameCount;
        for (int i = 0; i < _buffer.Count; i++)
        {
            var co = _buffer[i];
            if (co.IsDone) continue;
            if (co.owner == null || !co.owner.isActiveAndEnabled) { Finish(co); continue; }
            if (perFrame && !IsDue(co, frame)) { list.Add(co); continue; }
            Step(co);
        }
        _buffer.Clear();
    }

    private bool IsDue(Coroutine co, int frame)
    {
        if (co.yieldFrame >= frame) return false;
        switch (co.kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return _rt.Clock.time >= co.resumeAt;
            case WaitKind.Realtime: return _rt.Clock.unscaledTime >= co.resumeAt;
            case WaitKind.Until:
                try { return ((WaitUntil)co.waitObject).Condition(); } catch (Exception e) { Log.Error($"a wait condition threw {e.Message}"); return true; }
            case WaitKind.While:
                try { return !((WaitWhile)co.waitObject).Condition(); } catch (Exception e) { Log.Error($"a wait condition threw {e.Message}"); return true; }
            case WaitKind.Routine: return co.waitingOn == null || co.waitingOn.IsDone;
            default: return true;
        }
    }
}
