/*
 * Builds delayed and repeating calls as iterators that advance only when resumed, and resolves a
 * method name to the kind of Action they run.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>The routines behind Invoke and InvokeRepeating.</summary>
internal static class Timers
{
    public static IEnumerator After(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    public static IEnumerator Repeat(Action action, float delay, float interval)
    {
        var first = new WaitForSeconds(delay);
        // Zero, negative and NaN intervals all become 0, which still waits one frame between
        // calls.
        var every = new WaitForSeconds(interval > 0f ? interval : 0f);
        yield return first;
        while (true)
        {
            action?.Invoke();
            yield return every;
        }
    }

    public static Action MethodByName(Component c, string name)
    {
        // Matches only a parameterless overload; a base class's private methods are not found.
        var mi = c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (mi == null)
        {
            Log.Warn($"{c.GetType().Name} has no method '{name}' to invoke");
            return null;
        }
        // Bound to this instance; a method that returns a value makes CreateDelegate throw.
        return (Action)Delegate.CreateDelegate(typeof(Action), c, mi);
    }
}
