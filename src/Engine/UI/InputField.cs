using System.Numerics;
using System.Text;

namespace Engine.UI;

public enum ContentType
{
    /// <summary>Any text on one line.</summary>
    Standard,
    /// <summary>Letters, digits and the signs an e-mail address may hold; no spaces, one '@'.</summary>
    EmailAddress,
    /// <summary>Digits with an optional leading minus; Persian and Arabic-Indic digits are stored as 0–9.</summary>
    IntegerNumber,
    /// <summary>Any text, shown as dots.</summary>
    Password,
}

/// <summary>
/// A single-line text field. A click gives it the keyboard focus (and puts the caret where it was
/// clicked); typed text arrives from the window's text input, so Persian letters can be typed.
/// Editing: insert (replacing the selection), backspace, delete, left, right, home, end, paste,
/// select all; Enter (submit) or losing the focus ends the edit and calls <see cref="onEndEdit"/>.
/// Every change calls <see cref="onValueChanged"/>. The text shows in <see cref="textComponent"/>
/// (dots for a password), <see cref="placeholder"/> shows while it is empty, and the caret blinks on
/// unscaled time, so it blinks in a paused game too.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IDrawAfterChildren
{
    [SerializeField] private string _text = "";
    public Text textComponent;
    public Graphic placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit;
    public char maskChar = '•';
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>Blinks per second (0: always shown).</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth = 2f;
    public bool readOnly;

    private int _caret, _anchor;
    private bool _focused;
    private double _blinkStart;
    private string _shown;
    private readonly StringBuilder _sb = new();

    public string text
    {
        get => _text;
        set
        {
            string v = Filter(value ?? "", 0, whole: true);
            if (v == _text) { Show(); return; }
            _text = v;
            _caret = Math.Min(_caret, _text.Length); _anchor = Math.Min(_anchor, _text.Length);
            Show();
            // Content sets the text while loading; listeners hear only changes of a live field.
            if (isActiveAndEnabled) onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without calling <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Filter(value ?? "", 0, whole: true);
        _caret = Math.Min(_caret, _text.Length); _anchor = Math.Min(_anchor, _text.Length);
        Show();
    }

    public bool isFocused => _focused;
    public int caretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); RestartBlink(); } }
    public int selectionAnchorPosition => _anchor;
    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);
    public bool hasSelection => _caret != _anchor;
    /// <summary>The text as shown: the text itself, or dots for a password.</summary>
    public string displayText => contentType == ContentType.Password ? new string(maskChar, _text.Length) : _text;

    /// <summary>Takes the keyboard focus (as a click would).</summary>
    public void ActivateInputField() => Runtime.Current.GetSystem<UISystem>().SetSelected(this);

    /// <summary>Drops the keyboard focus, ending the edit.</summary>
    public void DeactivateInputField()
    {
        var ui = Runtime.Current.GetSystem<UISystem>();
        if (ui.selected == this) ui.SetSelected(null);
        else EndEdit();
    }

    public void SelectAll() { _anchor = 0; _caret = _text.Length; RestartBlink(); }

    void ISelectHandler.OnSelect()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _caret = _anchor = _text.Length;
        RestartBlink();
    }

    void IDeselectHandler.OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!_focused || textComponent == null || textComponent.rectTransform == null) return;
        if (textComponent.rectTransform.ScreenToLocal(e.position, out var local))
        {
            SyncShown();
            caretPosition = textComponent.GetIndexAt(local);
        }
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!_focused) return;
        var edits = input.textEdits;
        bool changed = false;
        for (int i = 0; i < edits.Count && _focused; i++)
        {
            var e = edits[i];
            switch (e.Kind)
            {
                case TextEditKind.Char:
                    if (!readOnly && e.Char >= ' ' && e.Char != '\u007f') changed |= Insert(e.Char.ToString());
                    break;
                case TextEditKind.Paste:
                    if (!readOnly) changed |= Insert(input.clipboardReader?.Invoke() ?? "");
                    break;
                case TextEditKind.Backspace:
                    if (readOnly) break;
                    if (hasSelection) changed |= DeleteSelection();
                    else if (_caret > 0)
                    {
                        int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                        _text = _text.Remove(_caret - n, n); _caret -= n; _anchor = _caret; changed = true;
                    }
                    break;
                case TextEditKind.Delete:
                    if (readOnly) break;
                    if (hasSelection) changed |= DeleteSelection();
                    else if (_caret < _text.Length)
                    {
                        int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                        _text = _text.Remove(_caret, n); changed = true;
                    }
                    break;
                case TextEditKind.Left:
                    // Logical order: left moves towards the start of the text (the right end of a Persian line).
                    _caret = hasSelection ? selectionStart : Math.Max(0, _caret - 1); _anchor = _caret;
                    break;
                case TextEditKind.Right:
                    _caret = hasSelection ? selectionEnd : Math.Min(_text.Length, _caret + 1); _anchor = _caret;
                    break;
                case TextEditKind.Home: _caret = _anchor = 0; break;
                case TextEditKind.End: _caret = _anchor = _text.Length; break;
                case TextEditKind.SelectAll: SelectAll(); break;
                case TextEditKind.Submit:
                    if (changed) { Show(); onValueChanged.Invoke(_text); changed = false; }
                    DeactivateInputField();
                    break;
            }
            RestartBlink();
        }
        if (changed)
        {
            Show();
            onValueChanged.Invoke(_text);
        }
    }

    private bool DeleteSelection()
    {
        if (!hasSelection) return false;
        int s = selectionStart;
        _text = _text.Remove(s, selectionEnd - s);
        _caret = _anchor = s;
        return true;
    }

    private bool Insert(string typed)
    {
        bool changed = DeleteSelection();
        string add = Filter(typed, _caret, whole: false);
        if (characterLimit > 0) add = add.Length > characterLimit - _text.Length ? add[..Math.Max(0, characterLimit - _text.Length)] : add;
        if (add.Length == 0) return changed;
        _text = _text.Insert(_caret, add);
        _caret += add.Length;
        _anchor = _caret;
        return true;
    }

    /// <summary>Keeps the characters the content type allows, inserted at <paramref name="at"/> in
    /// the current text, or as a whole new text.</summary>
    private string Filter(string s, int at, bool whole)
    {
        _sb.Clear();
        string existing = whole ? "" : _text;
        int start = whole ? 0 : at;
        bool hasAt = existing.Contains('@');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsControl(c)) continue; // one line: no breaks or tabs
            switch (contentType)
            {
                case ContentType.IntegerNumber:
                    if (c >= '\u06F0' && c <= '\u06F9') c = (char)('0' + (c - '\u06F0'));
                    else if (c >= '\u0660' && c <= '\u0669') c = (char)('0' + (c - '\u0660'));
                    if (c == '-') { if (start + _sb.Length != 0 || existing.Contains('-')) continue; }
                    else if (c < '0' || c > '9') continue;
                    break;
                case ContentType.EmailAddress:
                    if (c == '@') { if (hasAt) continue; hasAt = true; }
                    else if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || "!#$%&'*+-/=?^_`{|}~.".IndexOf(c) >= 0)) continue;
                    break;
            }
            _sb.Append(c);
        }
        if (whole && characterLimit > 0 && _sb.Length > characterLimit) _sb.Length = characterLimit;
        return _sb.ToString();
    }

    private void RestartBlink() => _blinkStart = Runtime.Current?.Clock.unscaledTime ?? 0;

    /// <summary>Puts the text (or its dots) in the label and the placeholder on or off.</summary>
    private void Show()
    {
        SyncShown();
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    private void SyncShown()
    {
        if (textComponent == null) return;
        bool masked = contentType == ContentType.Password;
        if (_shown != null && textComponent.text == _shown && _shown.Length == _text.Length && (masked || _shown == _text)) return;
        _shown = displayText;
        textComponent.text = _shown;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        _focused = false;
        _shown = null;
        Show();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        EndEdit();
    }

    void IDrawAfterChildren.DrawAfterChildren(UIDrawContext ctx)
    {
        if (!_focused || textComponent == null || !textComponent.isActiveAndEnabled) return;
        SyncShown();
        var rt = textComponent.rectTransform;
        if (rt == null) return;
        ctx.Begin(textComponent.transform, ctx.root);
        if (hasSelection)
        {
            if (textComponent.GetCaret(selectionStart, out float x0, out float b0, out float t0) && textComponent.GetCaret(selectionEnd, out float x1, out _, out _))
            {
                var sc = selectionColor; sc.A *= ctx.alpha;
                ctx.Quad(Texture.White, Math.Min(x0, x1), b0, Math.Max(x0, x1), t0, Vector2.Zero, Vector2.One, sc);
            }
        }
        double since = (Runtime.Current?.Clock.unscaledTime ?? 0) - _blinkStart;
        bool on = caretBlinkRate <= 0f || (since * caretBlinkRate * 2.0) % 2.0 < 1.0;
        if (!on || hasSelection) return;
        if (!textComponent.GetCaret(_caret, out float x, out float yb, out float yt)) return;
        float w = Math.Max(0.5f, caretWidth);
        var rr = rt.rect;
        x = Math.Clamp(x, rr.x + w / 2, rr.xMax - w / 2);
        var c = caretColor; c.A *= ctx.alpha;
        ctx.Quad(Texture.White, x - w / 2, yb, x + w / 2, yt, Vector2.Zero, Vector2.One, c);
    }
}
