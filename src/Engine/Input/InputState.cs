using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The raw input of the current frame, filled by the host before <see cref="Runtime.Frame"/>:
/// the primary pointer (mouse button or first touch), keys, typed text and the tilt. Screen
/// positions are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly StringBuilder _typed = new();
    private readonly List<TextEdit> _edits = new();

    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public Vector2 pointerPosition { get; private set; }
    /// <summary>Whether a pointer is present at all (a mouse is; a touch only while touching).</summary>
    public bool pointerPresent { get; private set; } = true;
    public Vector3 acceleration { get; set; }
    public string typedText => _typed.ToString();
    public IReadOnlyList<TextEdit> textEdits => _edits;
    /// <summary>Text on the clipboard that the host offers for paste.</summary>
    public Func<string> clipboardReader { get; set; } = () => "";

    /// <summary>Moves the pointer (pixels, bottom-left origin).</summary>
    public void SetPointerPosition(Vector2 screen) { pointerPosition = screen; }

    /// <summary>The primary button or first touch went down or up this frame.</summary>
    public void SetPointerButton(bool pressed)
    {
        if (pressed && !pointerHeld) { pointerDown = true; pointerHeld = true; }
        else if (!pressed && pointerHeld) { pointerUp = true; pointerHeld = false; }
    }

    public void SetKey(KeyCode key, bool pressed)
    {
        if (pressed) { if (_held.Add(key)) _down.Add(key); }
        else if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>A character typed this frame (the window's text input, so Persian letters arrive).</summary>
    public void AddTypedChar(char c) { _typed.Append(c); _edits.Add(new TextEdit(c, TextEditKind.Char)); }
    public void AddEdit(TextEditKind kind) => _edits.Add(new TextEdit('\0', kind));

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    internal void EndFrame()
    {
        pointerDown = false;
        pointerUp = false;
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        _edits.Clear();
    }
}

public enum TextEditKind { Char, Backspace, Delete, Left, Right, Home, End, Paste, SelectAll, Submit }

public readonly record struct TextEdit(char Char, TextEditKind Kind);

/// <summary>The game's view of this frame's input. Button 0 is the primary button or first touch.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    /// <summary>The pointer in screen pixels, origin bottom left (z is 0).</summary>
    public static Vector3 mousePosition => new(S.pointerPosition, 0f);
    /// <summary>1 while the primary touch is down, else 0.</summary>
    public static int touchCount => S.pointerHeld || S.pointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        var phase = S.pointerDown ? TouchPhase.Began : S.pointerUp ? TouchPhase.Ended : TouchPhase.Moved;
        return new Touch(index, S.pointerPosition, phase);
    }

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.pointerDown;
    public static string inputString => S.typedText;
    /// <summary>The device tilt (desktop: zero, or the arrow-key tilt of the host).</summary>
    public static Vector3 acceleration => S.acceleration;

    /// <summary>Whether the pointer is over a user-interface element that takes pointer events,
    /// on any visible canvas.</summary>
    public static bool IsPointerOverUI() => PointerDispatch.IsOverUI(Runtime.Current);
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
