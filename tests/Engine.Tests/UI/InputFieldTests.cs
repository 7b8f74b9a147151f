/*
 * Input fields are driven as a player would use them: a tap gives focus, then typed text and
 * editing keys go through the runtime's input. Field builds a field with its text and placeholder,
 * and Edit sends editing keys and runs a step. Typing reaches a field only while it has the focus,
 * so the tests tap before they type. Results are read from the field's text, the text shown on
 * screen, the change and end events and, for the caret, the number of quads drawn.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>Typing into input fields: focus by tap, Persian letters, editing keys, content types, masking, end of edit.</summary>
public class InputFieldTests
{
    private static InputField Field(Canvas canvas, string name, Vector2 position, ContentType type = ContentType.Standard)
    {
        var bg = UIBuild.Image(name, canvas, position, new Vector2(400, 60));
        var field = bg.gameObject.AddComponent<InputField>();
        field.contentType = type;
        var label = UIBuild.Element("Text", bg, Vector2.Zero, Vector2.Zero);
        // The anchors span the whole background, so with a size of zero the label is as large as
        // the field.
        label.anchorMin = Vector2.Zero; label.anchorMax = Vector2.One;
        field.textComponent = label.gameObject.AddComponent<Text>();
        var hint = UIBuild.Element("Placeholder", bg, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        hint.text = "ایمیل";
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// The keys are queued together and handled in their order within one step, so Home followed by
    /// Delete removes the first letter.
    /// </summary>
    private static void Edit(TestWorld w, params TextEditKind[] kinds)
    {
        foreach (var k in kinds) w.Runtime.Input.AddEdit(k);
        w.Step();
    }

    [Fact]
    public void Typed_persian_arrives_and_the_editing_keys_work()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var name = Field(canvas, "Name", new Vector2(0, 100));
        var changes = new List<string>();
        var ends = new List<string>();
        name.onValueChanged.AddListener(changes.Add);
        name.onEndEdit.AddListener(ends.Add);
        w.Step();

        w.Host.Type("سلام"); // nothing focused yet
        Assert.Equal("", name.text);
        Assert.True(name.placeholder.enabled);

        w.Host.TapUI("C/Name");
        Assert.True(name.isFocused);
        w.Host.Type("سلام");
        Assert.Equal("سلام", name.text);
        Assert.Equal("سلام", name.textComponent.text);
        Assert.False(name.placeholder.enabled);
        Assert.Equal("سلام", changes[^1]);

        Edit(w, TextEditKind.Backspace);
        Assert.Equal("سلا", name.text);
        // Home and Delete work in text order: the first letter, which is drawn at the right, is
        // the one removed. The caret stays at 0, so the next letter typed goes in front.
        Edit(w, TextEditKind.Home, TextEditKind.Delete);
        Assert.Equal("لا", name.text);
        w.Host.Type("ب");
        Assert.Equal("بلا", name.text);
        // Left moves one place back in text order, from 3 to 2, although the text is written from
        // right to left. The digit therefore lands before the last letter.
        Edit(w, TextEditKind.End, TextEditKind.Left);
        w.Host.Type("۱");
        Assert.Equal("بل۱ا", name.text);

        // Replacing the reader gives the paste a known text. Its line break is dropped, so
        // "Ali\n2" becomes "Ali2".
        w.Runtime.Input.clipboardReader = () => "Ali\n2";
        Edit(w, TextEditKind.SelectAll, TextEditKind.Paste); // paste replaces the selection, on one line
        Assert.Equal("Ali2", name.text);
        Edit(w, TextEditKind.SelectAll);
        Assert.True(name.hasSelection);
        w.Host.Type("x");
        Assert.Equal("x", name.text);

        Assert.Empty(ends);
        Edit(w, TextEditKind.Submit);
        Assert.Equal(new[] { "x" }, ends);
        Assert.False(name.isFocused);
        // Submitting took the focus away, so this letter must not arrive.
        w.Host.Type("y");
        Assert.Equal("x", name.text);

        // Losing the focus by tapping elsewhere also ends the edit.
        w.Host.TapUI("C/Name");
        Assert.Equal(0, name.caretPosition); // tapped left of the right-aligned "x"
        Edit(w, TextEditKind.End);
        w.Host.Type("z");
        // The tap in the corner of the screen misses the field. The second end event carries the
        // whole text, "xz", and not just what was added.
        w.Host.Tap(new Vector2(20, 20));
        Assert.Equal(new[] { "x", "xz" }, ends);
    }

    [Fact]
    public void A_password_field_shows_only_dots()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var pass = Field(canvas, "Pass", Vector2.Zero, ContentType.Password);
        w.Step();
        w.Host.TapUI("C/Pass");
        w.Host.Type("رمز12a");
        Assert.Equal("رمز12a", pass.text);
        // One dot stands for each of the six characters, while the text property keeps what was
        // typed.
        Assert.Equal("••••••", pass.textComponent.text);
        Edit(w, TextEditKind.Backspace);
        Assert.Equal("•••••", pass.textComponent.text);
        // Setting the text from code must refresh the display and bring the placeholder back, just
        // as editing does.
        pass.text = "";
        Assert.Equal("", pass.textComponent.text);
        Assert.True(pass.placeholder.enabled);
    }

    /// <summary>
    /// A limit of 0 means no limit. For the integer type the leading minus stays, the letter, the
    /// second minus and the point are dropped, and the Persian digit becomes a Latin 4. The email
    /// type drops the spaces and the second @. The last two rows cut the text at 5 and 3
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3۴.5", "-12345")]
    [InlineData(ContentType.EmailAddress, 0, "ali @ex@ample.ir", "ali@example.ir")]
    [InlineData(ContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(ContentType.Password, 3, "سلام", "سلا")]
    public void Content_types_and_the_limit_filter_what_is_typed(ContentType type, int limit, string typed, string expected)
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var f = Field(canvas, "F", Vector2.Zero, type);
        f.characterLimit = limit;
        w.Step();
        w.Host.TapUI("C/F");
        // Typed one character at a time, so the filter has to judge each against the text so far;
        // the assignment below gives it the whole string at once.
        foreach (var c in typed) w.Host.Type(c.ToString());
        Assert.Equal(expected, f.text);
        f.text = typed; // set from code: the same rules
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void The_caret_blinks_on_unscaled_time_while_the_game_is_paused()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var f = Field(canvas, "F", Vector2.Zero);
        f.caretBlinkRate = 1f; // on for half a second, off for half a second
        f.textComponent.text = "";
        w.Step();
        w.Host.TapUI("C/F");
        Time.timeScale = 0f;
        var render = w.Runtime.GetSystem<RenderSystem>();
        // The draw list is rebuilt on each call, so the count shows the present moment. A quad
        // takes 6 vertices.
        int Quads() { render.BuildDrawList(); return render.DrawList.VertexCount / 6; }
        int on = Quads();
        // The caret is lit from 0 to 0.5 s and dark until 1 s. After 0.6 s it is dark; another 0.5
        // s makes 1.1 s, when it is lit again. With the time scale at 0, a caret on game time
        // would not change.
        w.Host.Wait(0.6);
        int off = Quads();
        w.Host.Wait(0.5);
        Assert.Equal(on - 1, off); // the caret is one quad
        Assert.Equal(on, Quads());
    }
}
