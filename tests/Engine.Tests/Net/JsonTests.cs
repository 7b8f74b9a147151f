/*
 * Pins down the exact text that Json writes and the two ways it reads text back. The nested types
 * are the samples: they go through Json.ToJson, and the text returns through the strict
 * Json.FromJson, the lenient Json.ReadLenient or the tree from Json.Parse. Strict reading refuses
 * wrong types and loose syntax with a message that says where, while lenient reading turns the
 * same kinds of slip into zeros, empty text and empty lists. The samples' declaration order and
 * starting values are part of the expectations, so changing a sample changes what the tests
 * demand.
 */
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

public class JsonTests
{
    // ---- records used by the tests ----

    public class BaseRecord
    {
        public int baseField = 1;
        public string BaseProp { get; set; } = "b";
    }

    /// <summary>
    /// Fields and properties are interleaved on purpose: the expected text keeps zeta, Alpha, mid
    /// in that order, so a writer that took the fields first and the properties after would fail.
    /// </summary>
    public class OrderRecord : BaseRecord
    {
        public string zeta = "z";
        public int Alpha { get; set; } = 2;
        public float mid = 0.5f;
        /// <summary>
        /// There is no setter, yet the value is written as 3 and a later test reads 30 into it, so
        /// the reader has to reach the storage behind the property.
        /// </summary>
        public int ReadOnlyAuto { get; } = 3;
        public int Computed => 99;                 // a computed value: not written
        [NonSerialized] public int notSaved = 7;   // opted out
        public static int StaticField = 8;         // not part of a record
        /// <summary>
        /// HiddenValue exposes this to the reading test, which checks that it still holds 9
        /// afterwards.
        /// </summary>
        private int hidden = 9;                    // not public
        public int HiddenValue() => hidden;
    }

    public record Positional(string Name, int Count);

    public class Account
    {
        /// <summary>
        /// The order of these fields is the key order expected in the compact text, and their names
        /// appear in the error paths of the strict tests, such as $.Status.
        /// </summary>
        public string UserName = "";
        public string Password = "";
        public string GameName = "";
        public int Status;
        public string Detail = "";
    }

    /// <summary>
    /// The gaps matter: Happy is second in the list but has the value 3, and 300 does not fit in a
    /// byte, so neither a position nor a narrowed value would pass for the real one.
    /// </summary>
    public enum Mood { Calm = 0, Happy = 3, Loud = 300 }

    public struct Point { public int x; public int y; }

    /// <summary>
    /// Holds a member of each type the round trip covers, set to extremes or awkward values so that
    /// a loss of range, sign or precision shows up as a difference.
    /// </summary>
    public class Everything
    {
        public sbyte i8 = sbyte.MinValue;
        public byte u8 = byte.MaxValue;
        public short i16 = short.MinValue;
        public ushort u16 = ushort.MaxValue;
        public int i32 = int.MinValue;
        public uint u32 = uint.MaxValue;
        public long i64 = long.MinValue;
        public ulong u64 = ulong.MaxValue;
        public float f = 0.1f;
        /// <summary>
        /// The smallest positive float, about 1.4E-45. It turns into 0 if too few digits are
        /// written or the reader rounds tiny values away.
        /// </summary>
        public float tiny = float.Epsilon;
        /// <summary>
        /// JSON has no number literal for NaN or the infinities. The tests fix only that they come
        /// back, not the text that carries them.
        /// </summary>
        public float nan = float.NaN;
        public double negInf = double.NegativeInfinity;
        /// <summary>
        /// One third has no finite decimal form, so the writer must give enough digits, up to 17
        /// for a double, for the same bits to return.
        /// </summary>
        public double d = 1.0 / 3.0;
        public decimal money = 12.50m;
        public bool yes = true;
        public char letter = 'ک';
        public Mood mood = Mood.Loud;
        public int? maybe = null;
        public int? surely = 5;
        /// <summary>
        /// Mixes right-to-left letters, quotes, a line break, a backslash and an emoji, which takes
        /// two UTF-16 chars that have to stay together.
        /// </summary>
        public string text = "سلام \"دنیا\"\n\\ ۱۲۳ 😀";
        /// <summary>
        /// Does not survive the trip as null: it is written as empty text and comes back as "".
        /// </summary>
        public string nothing = null;
        public int[] numbers = { 3, 1, 2 };
        public List<string> words = new() { "یک", "", "two" };
        public Point point = new() { x = -4, y = 9 };
        public List<Point> path = new() { new Point { x = 1, y = 2 } };
        public Positional positional = new("نام", 4);
        /// <summary>
        /// Left null here because an initialiser that made another Everything would never stop
        /// making them. The round trip test sets one level itself.
        /// </summary>
        public Everything child;
        public Dictionary<string, int> scores = new() { ["علی"] = 20, ["b"] = -1 };
    }

    // ---- writing ----

    [Fact]
    public void Members_are_written_in_declaration_order_base_class_first()
    {
        // Base members come first although reflection promises no particular order, so the writer
        // has to arrange this itself.
        Assert.Equal("{\"baseField\":1,\"BaseProp\":\"b\",\"zeta\":\"z\",\"Alpha\":2,\"mid\":0.5,\"ReadOnlyAuto\":3}",
            Json.ToJson(new OrderRecord()));
        // A positional record also has a protected EqualityContract property. It is not public and
        // must not appear in the text.
        Assert.Equal("{\"Name\":\"x\",\"Count\":2}", Json.ToJson(new Positional("x", 2)));
    }

    [Fact]
    public void A_record_is_written_compact_with_persian_text_as_utf8()
    {
        // This text is itself JSON, so its quotes are escaped once more inside the outer record.
        // The last assertion shows that one read removes just that one layer.
        var detail = "{\"userName\":\"نام\",\"userAge\":10,\"deviceId\":\"0f3c\"}";
        var account = new Account { UserName = "a.b@example.com", Password = "", GameName = "Game1", Status = -1, Detail = detail };

        string json = Json.ToJson(account);

        Assert.Equal("{\"UserName\":\"a.b@example.com\",\"Password\":\"\",\"GameName\":\"Game1\",\"Status\":-1," +
                     "\"Detail\":\"{\\\"userName\\\":\\\"نام\\\",\\\"userAge\\\":10,\\\"deviceId\\\":\\\"0f3c\\\"}\"}", json);
        // The Persian letters reach the bytes as UTF-8 (ن is D9 86), not as \u escapes.
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        Assert.Contains("\\\"نام\\\"", json);
        Assert.True(IndexOf(bytes, new byte[] { 0xD9, 0x86, 0xD8, 0xA7, 0xD9, 0x85 }) >= 0);
        Assert.Equal(detail, Json.FromJson<Account>(json).Detail);
    }

    [Theory]
    [InlineData("\"", "\"\\\"\"")]
    [InlineData("\\", "\"\\\\\"")]
    [InlineData("\n", "\"\\u000a\"")]
    [InlineData("\r\t", "\"\\u000d\\u0009\"")]
    [InlineData("\u0000\u001f", "\"\\u0000\\u001f\"")]
    [InlineData("a/b", "\"a/b\"")]                   // the slash stays
    [InlineData("\u007f", "\"\u007f\"")]             // DEL is not a JSON control character
    [InlineData("ایمیل وارد شده صحیح نیست", "\"ایمیل وارد شده صحیح نیست\"")]
    [InlineData("می‌خواهم", "\"می‌خواهم\"")]       // the zero-width non-joiner stays
    [InlineData("\u2028😀<>&'", "\"\u2028😀<>&'\"")]
    public void Only_quote_backslash_and_control_characters_are_escaped(string text, string expected)
    {
        Assert.Equal(expected, Json.ToJson(text));
        Assert.Equal(text, Json.FromJson<string>(expected));
    }

    [Fact]
    public void Null_text_is_written_as_empty_text_and_other_nulls_as_null()
    {
        // UserName is declared first, so the start of the text is enough to show how a null string
        // is written.
        var a = new Account { UserName = null };
        Assert.StartsWith("{\"UserName\":\"\",", Json.ToJson(a));
        Assert.Contains("\"child\":null", Json.ToJson(new Everything()));
        Assert.Equal("null", Json.ToJson(null));
    }

    // ---- reading back ----

    [Fact]
    public void Every_supported_member_type_reads_back_as_written()
    {
        // The child differs from its parent in two places: 42 shows that values land in the right
        // object, and the empty list shows that it does not turn into null or keep the three words
        // the constructor put there.
        var original = new Everything { child = new Everything { i32 = 42, words = new List<string>() } };
        string json = Json.ToJson(original);

        var back = Json.FromJson<Everything>(json);

        // Writing the copy again and comparing the texts covers the members that have no assertion
        // of their own, the child's included. It works despite the null string, because null and
        // "" are written alike.
        Assert.Equal(json, Json.ToJson(back));
        Assert.Equal(original.u64, back.u64);
        Assert.Equal(original.i64, back.i64);
        Assert.Equal(original.f, back.f);
        Assert.Equal(original.tiny, back.tiny);
        // NaN is not equal to itself under ==, so it is asked for by name.
        Assert.True(float.IsNaN(back.nan));
        Assert.Equal(double.NegativeInfinity, back.negInf);
        Assert.Equal(original.d, back.d);
        Assert.Equal(12.50m, back.money);
        Assert.Equal('ک', back.letter);
        Assert.Equal(Mood.Loud, back.mood);
        Assert.Null(back.maybe);
        Assert.Equal(5, back.surely);
        Assert.Equal(original.text, back.text);
        Assert.Equal("", back.nothing);
        Assert.Equal(new[] { 3, 1, 2 }, back.numbers);
        Assert.Equal(original.words, back.words);
        // Point is a struct and Positional a record, so both compare by their contents and need no
        // check of each field.
        Assert.Equal(original.point, back.point);
        Assert.Equal(original.path, back.path);
        Assert.Equal(new Positional("نام", 4), back.positional);
        Assert.Equal(42, back.child.i32);
        Assert.Null(back.child.child);
        Assert.Equal(original.scores, back.scores);
        Assert.Contains("\"mood\":300", json); // enumeration values go out as numbers
    }

    [Fact]
    public void Reading_keeps_constructor_values_for_missing_members_and_ignores_unknown_ones()
    {
        // The unknown member holds an object with an array inside, so skipping it means passing
        // over a whole nested value before ReadOnlyAuto can be found.
        var r = Json.FromJson<OrderRecord>("{\"zeta\":\"new\",\"unknown\":{\"deep\":[1,2]},\"ReadOnlyAuto\":30}");
        Assert.Equal("new", r.zeta);
        Assert.Equal(2, r.Alpha);      // not in the text: the constructor's value
        Assert.Equal(30, r.ReadOnlyAuto);
        Assert.Equal(9, r.HiddenValue());
    }

    /// <summary>
    /// Pairs a faulty text with a piece of the message it must cause. Wrong types are reported by
    /// path, with $ as the root. Several syntax faults are reported by line and column, both
    /// counted from 1: in {"Status":1,} the comma is column 12, and the error names column 13, the
    /// brace where a member should follow. 3000000000 is a whole number but is above int.MaxValue,
    /// 2147483647, so it is refused with the same words.
    /// </summary>
    public static TheoryData<string, string> StrictErrors() => new()
    {
        { "{\"Status\":\"5\"}", "$.Status: expected a whole number" },
        { "{\"Status\":1.5}", "$.Status: expected a whole number" },
        { "{\"Status\":3000000000}", "$.Status: expected a whole number" },
        { "{\"Status\":null}", "$.Status: expected" },
        { "{\"UserName\":5}", "$.UserName: expected a string" },
        { "[]", "$: expected an object" },
        { "{\"Status\":1,}", "line 1, column 13" },
        { "{\"Status\":1 // note\n}", "line 1, column 13" },
        { "{\n  \"UserName\": \"open", "line 2, column 20: the text ends inside a string" },
        { "{\"a\":\"\t\"}", "control character" },
        { "{\"a\":01}", "line 1, column 7" },
        { "{\"a\":1.}", "digit" },
        { "{\"a\":tru}", "'true' was expected" },
        { "{\"a\":\"\\x\"}", "unknown escape" },
        { "{a:1}", "member name" },
        { "{\"a\":1} x", "after the value" },
        { "", "the text ends where a value was expected" },
    };

    [Theory]
    [MemberData(nameof(StrictErrors))]
    public void Strict_reading_says_where_and_what_is_wrong(string json, string expected)
    {
        var ex = Assert.Throws<JsonFormatException>(() => Json.FromJson<Account>(json));
        // Looks for a part of the message, so the rest of the wording may change without breaking
        // the rows.
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Nesting_too_deep_is_refused_both_ways()
    {
        // The brackets balance, so the text is valid JSON and its depth of 300 is the one thing to
        // object to. The limit therefore has to stay below 300.
        string deep = new string('[', 300) + new string(']', 300);
        Assert.Throws<JsonFormatException>(() => Json.Parse(deep));

        var loop = new Node();
        // An object that contains itself has no last level, so the writer can end only by counting
        // depth. The exception differs from the reader's because the fault lies in the object and
        // not in a text.
        loop.next = loop;
        Assert.Throws<InvalidOperationException>(() => Json.ToJson(loop));
    }

    public class Node { public Node next; }

    // ---- the lenient reader ----

    public class Level
    {
        /// <summary>
        /// None of these members has an initialiser, so a plain constructor leaves the string, the
        /// array and the lists null. The empty text and empty lists that the tests expect are
        /// therefore supplied by the lenient reader.
        /// </summary>
        public int size;
        public int startX;
        public int startY;
        public float speed;
        public bool locked;
        public string title;
        public Mood mood;
        public Cell[] cells;
        public List<int> marks;
        /// <summary>
        /// A nested object stays null when it is absent, unlike the array, the list and the string
        /// above.
        /// </summary>
        public Cell bonus;
    }

    public class Cell { public int kind; public int x; public int y; public int turn; }

    public class LevelFile { public List<Level> levels; }

    /// <summary>
    /// Each level tests a different slip. The first has the right meaning in a loose form: numbers
    /// and a flag as text, padding spaces, an enumeration by name and trailing commas. The second
    /// has values of the wrong type, and the third has nothing at all. Both comment styles appear
    /// too. The counts and positions asserted below depend on this text.
    /// </summary>
    private const string LevelSample = """
        // levels made by hand
        {
          "version": 2,                       /* unknown: ignored */
          "levels": [
            { "size": 3, "startX": "-1", "startY": " 2 ", "speed": "1.5", "locked": "true",
              "title": "مرحله ۱", "mood": "Happy",
              "cells": [ { "kind": 1, "x": 0, "y": 0, "turn": 2 }, { "kind": "3", "x": 2 }, ],
              "marks": [1, "2", 3.9, "x", null], },
            { "size": 4.7, "startX": null, "startY": [1], "title": 12, "cells": null, "bonus": { "kind": 6 } },
            { }
          ]
        }
        """;

    [Fact]
    public void The_lenient_reader_fills_what_is_missing_and_takes_numbers_as_text()
    {
        var file = Json.ReadLenient<LevelFile>(LevelSample);

        Assert.Equal(3, file.levels.Count);
        var a = file.levels[0];
        Assert.Equal((3, -1, 2), (a.size, a.startX, a.startY));
        Assert.Equal(1.5f, a.speed);
        Assert.True(a.locked);
        Assert.Equal("مرحله ۱", a.title);
        Assert.Equal(Mood.Happy, a.mood);
        // The comma after the second cell must not add a third, empty one.
        Assert.Equal(2, a.cells.Length);
        Assert.Equal((1, 0, 0, 2), (a.cells[0].kind, a.cells[0].x, a.cells[0].y, a.cells[0].turn));
        // This cell names only kind, as the text "3", and x. The two members it leaves out read as
        // 0.
        Assert.Equal((3, 2, 0, 0), (a.cells[1].kind, a.cells[1].x, a.cells[1].y, a.cells[1].turn));
        // Traced by element: 1 stays 1, "2" becomes 2, 3.9 is cut to 3, and "x" and null become 0.
        // Unreadable elements keep their place, so the later ones do not shift.
        Assert.Equal(new[] { 1, 2, 3, 0, 0 }, a.marks);
        Assert.Null(a.bonus);

        var b = file.levels[1];
        Assert.Equal((4, 0, 0), (b.size, b.startX, b.startY)); // cut towards zero; null and an array read as 0
        // A number where text is wanted is taken as its digits, the reverse of reading "1.5" as a
        // speed.
        Assert.Equal("12", b.title);
        // An explicit null for an array gives an empty array, just as a missing one does, so
        // callers can loop without a null check.
        Assert.Empty(b.cells);
        Assert.Equal(6, b.bonus.kind);

        var c = file.levels[2];                                 // an empty object: all defaults
        Assert.Equal((0, 0f, false, "", Mood.Calm), (c.size, c.speed, c.locked, c.title, c.mood));
        Assert.Empty(c.cells);
        Assert.Empty(c.marks);

        Assert.Empty(Json.ReadLenient<LevelFile>("{}").levels);
        // Lenient does not mean that a cut-off text is accepted: the list and the outer object are
        // never closed here, and that is still an error.
        Assert.Throws<JsonFormatException>(() => Json.ReadLenient<LevelFile>("{\"levels\": [ {\"size\": 3 }"));
    }

    [Fact]
    public void The_parsed_tree_reads_missing_parts_as_zero()
    {
        var root = Json.Parse(LevelSample, lenient: true);

        Assert.Equal(3, root["levels"][0]["size"].AsInt());
        Assert.Equal(-1, root["levels"][0]["startX"].AsInt());
        // There are three levels, so index 7 is past the end. It gives a missing node, not an
        // exception, and AsInt turns that into 0.
        Assert.Equal(0, root["levels"][7]["size"].AsInt());
        // A missing node can be indexed again by name or number, so a long path needs no check at
        // each step.
        Assert.Equal(0, root["nothing"]["deeper"][3].AsInt());
        // Missing and Null are kept apart: "none" is not in the text, while "cells" is there with
        // the value null, although both read as nothing much.
        Assert.Equal(JsonKind.Missing, root["levels"][1]["none"].Kind);
        Assert.Equal(JsonKind.Null, root["levels"][1]["cells"].Kind);
        // Counts the nine members of the first level, and Members keeps them in the order of the
        // text, so size comes first.
        Assert.Equal(9, root["levels"][0].Count);
        Assert.Equal("size", root["levels"][0].Members[0].Key);
        Assert.Equal("", root["levels"][0]["cells"].AsString());
        Assert.Equal(2, root["version"].AsLong());
        // The same Parse without the lenient flag refuses the trailing comma, so strict is the
        // default.
        Assert.Throws<JsonFormatException>(() => Json.Parse("{\"a\":1,}"));
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        // The last start tried is hay.Length - needle.Length, which keeps the slice inside the
        // array. A needle longer than the hay skips the loop and gives -1.
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
