/*
 * Translates MonoGame keyboard keys into the engine's key codes. The table is built once, when the
 * class is first used, and serves both callers that walk the pairs and ToKeyCode, which searches
 * it for a single key.
 */
using Engine;
using Microsoft.Xna.Framework.Input;

namespace Desktop;

/// <summary>The keyboard keys the engine knows, by MonoGame key.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair.</summary>
    public static readonly (Keys key, KeyCode code)[] Pairs = Build();

    private static (Keys, KeyCode)[] Build()
    {
        var list = new List<(Keys, KeyCode)>
        {
            (Keys.Escape, KeyCode.Escape), (Keys.Enter, KeyCode.Return), (Keys.Space, KeyCode.Space),
            (Keys.Back, KeyCode.Backspace), (Keys.Delete, KeyCode.Delete), (Keys.Tab, KeyCode.Tab),
            (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow), (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow),
            (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
        };
        // These three loops rely on both enums numbering each run consecutively and in the same
        // order: i = 11 pairs F12 with F12.
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, KeyCode.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, KeyCode.A + i));
        // Covers the digit row only, D0 to D9; number pad keys are not in the table and give
        // KeyCode.None.
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    /// <summary>The engine key for a MonoGame key, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode ToKeyCode(Keys key)
    {
        // Each MonoGame key is listed once, so the first match is the only one.
        foreach (var (k, c) in Pairs) if (k == key) return c;
        return KeyCode.None;
    }
}
