/*
 * Turns a JSON string into a tree of JsonValue by recursive descent, in one forward pass over a
 * shared cursor. Parse builds a fresh parser for each call and asks ReadValue for the single
 * top-level value; ReadValue picks a reader by the first character, and the object and array
 * readers call it again for their contents. Each reader starts with the cursor on its own first
 * character and leaves it just past its last. Errors go through Fail, which throws at the current
 * cursor, so there is no recovery and no partial result.
 */
using System.Text;

namespace Engine.Net;

/// <summary>A JSON text that cannot be read, or a value that does not fit the record member it
/// is read into. The message says where (line and column, or the member path) and what was wrong.</summary>
public sealed class JsonFormatException : Exception
{
    /// <summary>Line of the problem in the text, from 1; 0 when the problem is not in the syntax.</summary>
    public int Line { get; }

    /// <summary>Column of the problem in the text, from 1; 0 when the problem is not in the syntax.</summary>
    public int Column { get; }

    /// <summary>A problem with no position in the text (a value of the wrong type).</summary>
    public JsonFormatException(string message) : base(message) { }

    /// <summary>A syntax problem at the given line and column.</summary>
    public JsonFormatException(string message, int line, int column)
        : base($"line {line}, column {column}: {message}") { Line = line; Column = column; }
}

/// <summary>
/// Reads JSON text (RFC 8259) into <see cref="JsonValue"/>s. In lenient mode it also takes
/// comments (// and /* */), trailing commas and raw control characters inside strings, which
/// hand-edited data files tend to have.
/// </summary>
internal sealed class JsonParser
{
    /// <summary>
    /// Bounds the recursion, so deeply nested text ends in a JsonFormatException rather than a
    /// stack overflow, which cannot be caught. The 256th level is accepted and the 257th fails.
    /// </summary>
    private const int MaxDepth = 256;

    private readonly string _s;
    private readonly bool _lenient;
    /// <summary>
    /// Index of the next unread character. Fail reports this position, so it should not move past a
    /// character before that character is accepted.
    /// </summary>
    private int _i;
    /// <summary>
    /// Arrays and objects currently open. Enter raises it, and each successful way out of
    /// ReadObject and ReadArray must lower it, or siblings would count as nesting.
    /// </summary>
    private int _depth;

    private JsonParser(string text, bool lenient)
    {
        _s = text;
        _lenient = lenient;
    }

    /// <summary>
    /// Null text gives an ArgumentNullException, while empty or blank text gives a
    /// JsonFormatException from ReadValue.
    /// </summary>
    public static JsonValue Parse(string text, bool lenient)
    {
        if (text == null) throw new ArgumentNullException(nameof(text));
        var p = new JsonParser(text, lenient);
        if (p._i < text.Length && text[0] == '\uFEFF') p._i = 1; // a byte-order mark left by an editor
        p.SkipSpace();
        var value = p.ReadValue();
        p.SkipSpace();
        if (p._i < text.Length) p.Fail("unexpected text after the value");
        return value;
    }

    private JsonValue ReadValue()
    {
        if (_i >= _s.Length) Fail("the text ends where a value was expected");
        char c = _s[_i];
        switch (c)
        {
            case '{': return ReadObject();
            case '[': return ReadArray();
            case '"': return JsonValue.MakeString(ReadString());
            case 't': Expect("true"); return JsonValue.MakeBool(true);
            case 'f': Expect("false"); return JsonValue.MakeBool(false);
            case 'n': Expect("null"); return JsonValue.Null;
            default:
                if (c == '-' || (c >= '0' && c <= '9')) return ReadNumber();
                Fail($"unexpected character '{Printable(c)}'");
                // Never reached, because Fail throws; the compiler cannot know that and wants a
                // return.
                return null;
        }
    }

    private JsonValue ReadObject()
    {
        Enter();
        _i++; // {
        var members = new List<KeyValuePair<string, JsonValue>>();
        SkipSpace();
        // The empty object is handled before the loop, since the loop demands a name first. That
        // also makes {,} an error in both modes.
        if (Peek() == '}') { _i++; _depth--; return JsonValue.MakeObject(members); }
        while (true)
        {
            SkipSpace();
            if (Peek() != '"') Fail("a member name in double quotes was expected");
            string name = ReadString();
            SkipSpace();
            if (Peek() != ':') Fail($"':' was expected after the member name \"{name}\"");
            _i++;
            SkipSpace();
            // Repeated names are all kept here. For {"a":1,"a":2} the member list has two entries,
            // while lookup by name gives 2.
            members.Add(new KeyValuePair<string, JsonValue>(name, ReadValue()));
            SkipSpace();
            char c = Peek();
            if (c == '}') { _i++; break; }
            if (c != ',') Fail("',' or '}' was expected in the object");
            _i++;
            SkipSpace();
            // In strict mode the loop goes round again instead, and the closing brace fails the
            // check for a member name.
            if (_lenient && Peek() == '}') { _i++; break; }
        }
        _depth--;
        return JsonValue.MakeObject(members);
    }

    private JsonValue ReadArray()
    {
        Enter();
        _i++; // [
        var items = new List<JsonValue>();
        SkipSpace();
        if (Peek() == ']') { _i++; _depth--; return JsonValue.MakeArray(items); }
        while (true)
        {
            SkipSpace();
            items.Add(ReadValue());
            SkipSpace();
            char c = Peek();
            if (c == ']') { _i++; break; }
            if (c != ',') Fail("',' or ']' was expected in the array");
            _i++;
            SkipSpace();
            if (_lenient && Peek() == ']') { _i++; break; }
        }
        _depth--;
        return JsonValue.MakeArray(items);
    }

    private string ReadString()
    {
        // Marks the start of the run not yet copied. A string without escapes is one Substring;
        // otherwise each escape first flushes the run before it. For a\nb, "a" is appended, then
        // the line feed, and the closing quote appends "b".
        int start = ++_i; // past the opening quote
        StringBuilder sb = null;
        while (true)
        {
            if (_i >= _s.Length) Fail("the text ends inside a string");
            char c = _s[_i];
            if (c == '"')
            {
                string result = sb == null ? _s.Substring(start, _i - start) : sb.Append(_s, start, _i - start).ToString();
                _i++;
                return result;
            }
            if (c < ' ' && !_lenient) Fail($"a control character (U+{(int)c:X4}) must be escaped inside a string");
            if (c != '\\') { _i++; continue; }

            sb ??= new StringBuilder();
            sb.Append(_s, start, _i - start);
            _i++;
            if (_i >= _s.Length) Fail("the text ends inside a string");
            char e = _s[_i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                // Gives one UTF-16 unit, so a character written as a surrogate pair arrives
                // through two escapes in turn.
                case 'u': sb.Append(ReadHex4()); break;
                // Steps back so that the reported column is that of the unknown escape letter.
                default: _i--; Fail($"unknown escape '\\{Printable(e)}'"); break;
            }
            start = _i;
        }
    }

    private char ReadHex4()
    {
        // Checked up front so the loop can index without testing for the end.
        if (_i + 4 > _s.Length) Fail("\\u needs four hexadecimal digits");
        int v = 0;
        for (int k = 0; k < 4; k++)
        {
            char h = _s[_i];
            int d = h >= '0' && h <= '9' ? h - '0' : h >= 'a' && h <= 'f' ? h - 'a' + 10 : h >= 'A' && h <= 'F' ? h - 'A' + 10 : -1;
            if (d < 0) Fail("\\u needs four hexadecimal digits");
            v = v * 16 + d;
            _i++;
        }
        return (char)v;
    }

    /// <summary>
    /// Only checks the grammar and keeps the digits as written; conversion waits until JsonValue is
    /// asked for a type, so no precision is lost here.
    /// </summary>
    private JsonValue ReadNumber()
    {
        int start = _i;
        if (Peek() == '-') _i++;
        // A leading zero stands alone. In 012 the number ends after 0, and the caller then rejects
        // the 1.
        if (Peek() == '0') _i++;
        else if (IsDigit(Peek())) while (IsDigit(Peek())) _i++;
        else Fail("a digit was expected in the number");
        if (Peek() == '.')
        {
            _i++;
            if (!IsDigit(Peek())) Fail("a digit was expected after the decimal point");
            while (IsDigit(Peek())) _i++;
        }
        if (Peek() is 'e' or 'E')
        {
            _i++;
            if (Peek() is '+' or '-') _i++;
            if (!IsDigit(Peek())) Fail("a digit was expected in the exponent");
            while (IsDigit(Peek())) _i++;
        }
        return JsonValue.MakeNumber(_s.Substring(start, _i - start));
    }

    private void SkipSpace()
    {
        while (_i < _s.Length)
        {
            char c = _s[_i];
            if (c is ' ' or '\t' or '\n' or '\r') { _i++; continue; }
            if (_lenient && c == '/' && _i + 1 < _s.Length)
            {
                if (_s[_i + 1] == '/')
                {
                    while (_i < _s.Length && _s[_i] != '\n') _i++;
                    // The cursor rests on the newline, which the next turn skips as space.
                    continue;
                }
                if (_s[_i + 1] == '*')
                {
                    int end = _s.IndexOf("*/", _i + 2, StringComparison.Ordinal);
                    if (end < 0) Fail("a /* comment is not closed");
                    _i = end + 2;
                    continue;
                }
            }
            break;
        }
    }

    private void Expect(string word)
    {
        // Text that ends early, such as "tru", simply compares as different. What follows the word
        // is left to the caller, which rejects the x in "truex".
        if (string.CompareOrdinal(_s, _i, word, 0, word.Length) != 0) Fail($"'{word}' was expected");
        _i += word.Length;
    }

    private void Enter()
    {
        if (++_depth > MaxDepth) Fail($"nested deeper than {MaxDepth} levels");
    }

    /// <summary>
    /// Yields '\0' at the end of the text, which matches none of the characters the readers look
    /// for, so truncated input fails their ordinary checks.
    /// </summary>
    private char Peek() => _i < _s.Length ? _s[_i] : '\0';

    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    private static string Printable(char c) => c < ' ' ? $"U+{(int)c:X4}" : c.ToString();

    private void Fail(string message)
    {
        int line = 1, column = 1;
        for (int k = 0; k < _i && k < _s.Length; k++)
        {
            if (_s[k] == '\n') { line++; column = 1; }
            else column++;
        }
        throw new JsonFormatException(message, line, column);
    }
}
