/*
 * Checks that recorded input can be played back exactly and that damaged recordings are refused
 * with a useful message. The main test applies a list of scripted steps to a live input state,
 * captures each frame as text, then replays that text into a fresh state and compares snapshots
 * frame by frame. On both sides a frame goes in the same order: change the input, take the
 * snapshot, end the frame. The remaining tests feed hand-written lines to the replayer and look
 * for the file, line and field in the error.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace PlayTests.Desktop;

/// <summary>A recording replays into the same input, frame for frame, including the orders that
/// a frame's edges alone would lose (a click inside one frame, a key released and pressed again).</summary>
public class InputRecordingTests
{
    /// <summary>
    /// One frame's input flattened into text, so that a single string comparison covers every field
    /// and a failure shows both versions.
    /// </summary>
    private sealed class Snapshot
    {
        public double dt;
        public Vector2 pointer;
        public bool down, held, up;
        public string keys;
        public string typed;
        public string edits;
        public Vector3 tilt;
        public string pasted;
        public (int, int) size;

        /// <summary>
        /// Must be taken before EndFrame, while the frame's presses, releases and edits can still
        /// be read.
        /// </summary>
        public static Snapshot Of(InputState s, double dt, ScreenInfo screen)
        {
            // Lists only keys with something to report, in enum order rather than the order of
            // pressing. A key that went down and up and is not held reads as "Escape:du".
            var keys = Enum.GetValues<KeyCode>().Where(k => s.GetKeyDown(k) || s.GetKeyUp(k) || s.GetKey(k))
                .Select(k => $"{k}:{(s.GetKeyDown(k) ? "d" : "")}{(s.GetKeyUp(k) ? "u" : "")}{(s.GetKey(k) ? "h" : "")}");
            // The clipboard is read only in a frame with a Paste edit; in other frames pasted
            // stays null, so what the clipboard holds then is not compared.
            return new Snapshot
            {
                dt = dt, pointer = s.pointerPosition, down = s.pointerDown, held = s.pointerHeld, up = s.pointerUp,
                keys = string.Join(",", keys), typed = s.typedText,
                edits = string.Join(",", s.textEdits.Select(e => e.Kind == TextEditKind.Char ? e.Char.ToString() : e.Kind.ToString())),
                tilt = s.acceleration,
                pasted = s.textEdits.Any(e => e.Kind == TextEditKind.Paste) ? s.clipboardReader() : null,
                size = (screen.width, screen.height),
            };
        }

        /// <summary>
        /// The "R" format writes a double so that it reads back to the same value, so a replayed
        /// delta that lost its last digits shows up as a difference.
        /// </summary>
        public override string ToString() =>
            $"dt={dt:R} p={pointer} d={down} h={held} u={up} keys=[{keys}] typed='{typed}' edits=[{edits}] tilt={tilt} paste={pasted} size={size}";
    }

    /// <summary>Mirrors InputState's end of frame for a state the runtime does not own.</summary>
    private static void EndFrame(InputState s) =>
        typeof(InputState).GetMethod("EndFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(s, null);

    // Each step is what a host does to the input before one frame.
    private static readonly Action<InputState, ScreenInfo>[] Script =
    {
        (s, _) => s.SetPointerPosition(new Vector2(10.5f, 700.25f)),
        (s, _) => { s.SetPointerButton(true); s.SetKey(KeyCode.LeftArrow, true); s.acceleration = new Vector3(-0.25f, 0, 0); },
        (s, _) => { s.SetPointerPosition(new Vector2(300, 200)); },
        (s, _) => { s.SetPointerButton(false); s.SetPointerButton(true); },          // released and pressed again within a frame
        (s, _) => { s.SetPointerButton(false); s.SetKey(KeyCode.LeftArrow, false); },
        (s, _) => { s.SetPointerButton(true); s.SetPointerButton(false); },          // a whole click within a frame
        (s, _) => { s.SetKey(KeyCode.Escape, true); s.SetKey(KeyCode.Escape, false); },
        (s, _) => { s.SetKey(KeyCode.A, true); },
        (s, _) => { s.SetKey(KeyCode.A, false); s.SetKey(KeyCode.A, true); },        // key repeat as up and down
        (s, _) => { foreach (var c in "سلام \"x\"\\") s.AddTypedChar(c); s.AddEdit(TextEditKind.Backspace); s.AddTypedChar("😀"[0]); s.AddTypedChar("😀"[1]); },
        (s, _) => { s.clipboardReader = () => "کتاب"; s.AddEdit(TextEditKind.SelectAll); s.AddEdit(TextEditKind.Paste); s.AddEdit(TextEditKind.Submit); },
        (s, screen) => { screen.Resize(800, 600); s.SetKey(KeyCode.A, false); },
        (s, _) => { },
    };

    /// <summary>
    /// One delta for each entry of Script, matched by index: a step added there needs a delta here,
    /// or the test runs off the end of the array. The values include zero, a very small one and
    /// fractions with no exact decimal form.
    /// </summary>
    private static readonly double[] Deltas = { 0, 1 / 60.0, 0.1, 1e-7, 0.033333333333333333, 1.0 / 3, 0.25, 0.016, 0.017, 0.5, 2.0, 1 / 144.0, 0.0123456789012345 };

    [Fact]
    public void A_replay_gives_the_recorded_input_and_deltas_frame_for_frame()
    {
        var live = new InputState();
        var liveScreen = new ScreenInfo { width = 1280, height = 720 };
        var sw = new StringWriter();
        var recorded = new List<string>();
        // The recorder is disposed before its text is read back. A StringWriter still returns its
        // text after it has been closed, so this holds even if the recorder closes it.
        using (var rec = new InputRecorder(sw, new RecordingHeader { scene = "Sandbox", seed = 7, width = 1280, height = 720 }))
        {
            for (int f = 0; f < Script.Length; f++)
            {
                Script[f](live, liveScreen);
                // Capture sees the input after the host's changes and before the frame ends, the
                // same moment the snapshot describes.
                rec.Capture(live, Deltas[f], liveScreen);
                recorded.Add(Snapshot.Of(live, Deltas[f], liveScreen).ToString());
                // EndFrame is looked up by name through reflection, so renaming the method in
                // InputState breaks this when the test runs, not when it compiles.
                EndFrame(live);
            }
        }

        var replayed = new InputState();
        // Starts at the original size on purpose: the change to 800x600 in the twelfth step can
        // reach this screen only through the recording.
        var screen = new ScreenInfo { width = 1280, height = 720 };
        using var rep = new InputReplayer(new StringReader(sw.ToString()), "test.jsonl");
        Assert.Equal("Sandbox", rep.Header.scene);
        Assert.Equal(7, rep.Header.seed);
        Assert.Equal((1280, 720), (rep.Header.width, rep.Header.height));
        for (int f = 0; f < Script.Length; f++)
        {
            Assert.True(rep.TryApply(replayed, out double dt, screen), $"the recording ended at frame {f}");
            Assert.Equal(recorded[f], Snapshot.Of(replayed, dt, screen).ToString());
            EndFrame(replayed);
        }
        // Running out of frames is a normal end: TryApply returns false and does not throw.
        Assert.False(rep.TryApply(replayed, out _, screen));
        Assert.True(rep.Finished);
    }

    /// <summary>
    /// The header is checked in the constructor, before any frame is asked for. The rows are an
    /// empty recording, a frame line where the header belongs, and a version number that is too
    /// high.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"frame\":0}", "line 1")]
    [InlineData("{\"nirvakInput\":99}", "newer")]
    public void A_bad_header_is_refused(string text, string says)
    {
        var e = Assert.Throws<FormatException>(() => new InputReplayer(new StringReader(text), "rec.jsonl"));
        Assert.Contains("rec.jsonl", e.Message);
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// Each row is the line after a good header, with one fault. The two key rows show that a name
    /// needs a sign as well as being known: "+Nope" is refused, and so is "Escape", which is a real
    /// key but has no sign.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2]", "line 2")]
    [InlineData("{\"frame\":0,\"pointer\":[1,2]}", "\"dt\"")]
    [InlineData("{\"frame\":0,\"dt\":-1,\"pointer\":[1,2]}", "\"dt\"")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1]}", "\"pointer\"")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"keys\":[\"+Nope\"]}", "+Nope")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"keys\":[\"Escape\"]}", "Escape")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"button\":[\"sideways\"]}", "sideways")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"edits\":[\"Char\"]}", "\"edits\"")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"mystery\":1}", "mystery")]
    [InlineData("{\"frame\":0,\"dt\":0.1,\"pointer\":[1,2],\"size\":[0,5]}", "\"size\"")]
    public void A_bad_frame_line_names_the_file_line_and_field(string line, string says)
    {
        string text = "{\"nirvakInput\":1,\"size\":[1280,720]}\n" + line + "\n";
        using var rep = new InputReplayer(new StringReader(text), "rec.jsonl");
        // The constructor must accept the good header outside the assertion; the bad line is
        // reported only when its frame is applied.
        var e = Assert.Throws<FormatException>(() => rep.TryApply(new InputState(), out _));
        Assert.Contains("rec.jsonl: line 2", e.Message);
        Assert.Contains(says, e.Message);
    }
}
