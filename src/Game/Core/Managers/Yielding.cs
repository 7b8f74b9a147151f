using Engine;

namespace CoreScript.Managers;

/// <summary>
/// The shared waits of every timed routine: one wait object per number of seconds, made on first
/// request and reused after, so routines do not allocate on every wait.
/// </summary>
public static class Yielding
{
    private static readonly Dictionary<float, WaitForSeconds> Waits = new(100);

    /// <summary>A wait until the end of the current frame.</summary>
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    /// <summary>A wait until the next physics step.</summary>
    public static WaitForFixedUpdate FixedUpdate => WaitForFixedUpdate.Instance;

    /// <summary>The wait of exactly <paramref name="seconds"/> seconds of game time.</summary>
    public static WaitForSeconds Get(float seconds)
    {
        if (!Waits.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            Waits.Add(seconds, wait);
        }
        return wait;
    }
}
