/*
 * Exercises UI events end to end: listeners stored in scene JSON, listeners added from code, load
 * errors for bad entries, and the visual states of buttons. Scenes are registered with the
 * TestWorld, booted by name and then driven through simulated taps. Receiver is the target of the
 * stored calls and writes to a static list, so tests clear that list before the action they want
 * to check.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Click and value listeners: from code and stored in scene files, with arguments.</summary>
public class UIEventTests
{
    /// <summary>
    /// Has one method per argument kind a stored listener can pass here: int, string, float, none,
    /// GameObject, and the bool or string of a changed value. The list is static, so calls from any
    /// instance end up together and entries stay until cleared.
    /// </summary>
    public sealed class Receiver : Component
    {
        public static readonly List<string> Calls = new();
        public void Open(int level) => Calls.Add($"open:{level}");
        public void Say(string text) => Calls.Add($"say:{text}");
        public void Volume(float v) => Calls.Add($"volume:{v}");
        public void Ping() => Calls.Add("ping");
        public void Pick(GameObject go) => Calls.Add($"pick:{go.name}");
        public void Changed(bool on) => Calls.Add($"changed:{on}");
        public void Edited(string text) => Calls.Add($"edited:{text}");
    }

    private const string Menu = """
    { "objects": [
      { "name": "Door" },
      { "name": "Logic", "components": [ { "type": "Receiver" } ] },
      { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler", "referenceResolution": [1280, 720] } ],
        "children": [
          { "name": "Play", "components": [
              { "type": "RectTransform", "anchoredPosition": [-200, 0], "sizeDelta": [200, 80] },
              { "type": "Image", "color": "#3080FF" },
              { "type": "Button", "onClick": [
                  { "target": "@Logic:Receiver", "method": "Open", "argument": 3 },
                  { "target": "@Logic:Receiver", "method": "Say", "argument": "سلام" },
                  { "target": "@Logic:Receiver", "method": "Volume", "argument": 0.5 },
                  { "target": "@Logic:Receiver", "method": "Ping" },
                  { "target": "@Logic:Receiver", "method": "Pick", "argument": "@Door" },
                  { "target": "@Door", "method": "SetActive", "argument": false } ] } ] },
          { "name": "Sound", "components": [
              { "type": "RectTransform", "anchoredPosition": [200, 0], "sizeDelta": [80, 80] },
              { "type": "Image" },
              { "type": "Toggle", "isOn": false,
                "onValueChanged": [ { "target": "@Logic:Receiver", "method": "Changed" } ] } ] }
        ] }
    ] }
    """;

    [Fact]
    public void Stored_listeners_from_the_scene_file_run_with_their_arguments()
    {
        using var w = new TestWorld();
        w.Scene("Menu", Menu);
        Receiver.Calls.Clear();
        Assert.True(w.Host.Boot("Menu"));
        w.Step();

        w.Host.TapUI("Canvas/Play");
        // Five of the six stored calls log here, in file order. The sixth, SetActive on Door,
        // leaves no entry and is checked through activeSelf.
        Assert.Equal(new[] { "open:3", "say:سلام", "volume:0.5", "ping", "pick:Door" }, Receiver.Calls);
        Assert.False(w.Host.Find("Door").activeSelf);

        Receiver.Calls.Clear();
        w.Host.TapUI("Canvas/Sound");
        w.Host.TapUI("Canvas/Sound");
        // The toggle starts off, so two taps report True and then False.
        Assert.Equal(new[] { "changed:True", "changed:False" }, Receiver.Calls);

        // Code listeners come after the stored ones; removing all of them keeps the stored calls.
        var play = w.Host.FindComponent<Button>("Canvas/Play");
        var logic = w.Host.FindComponent<Receiver>("Logic");
        // Kept in a variable because RemoveListener below needs the same delegate that was added.
        Action seven = () => logic.Open(7);
        play.onClick.AddListener(seven);
        play.onClick.AddListener(() => throw new InvalidOperationException("a broken listener"));
        play.onClick.AddListener(() => logic.Say("after"));
        Receiver.Calls.Clear();
        w.Host.TapUI("Canvas/Play");
        // "say:after" shows that the exception thrown by the listener before it does not stop the
        // rest. Pick still resolves Door, although the first tap made it inactive.
        Assert.Equal(new[] { "open:3", "say:سلام", "volume:0.5", "ping", "pick:Door", "open:7", "say:after" }, Receiver.Calls);

        play.onClick.RemoveListener(seven);
        // Only code listeners are counted: three added, one removed, and the six stored calls left
        // out.
        Assert.Equal(2, play.onClick.ListenerCount);
        play.onClick.RemoveAllListeners();
        Assert.Equal(0, play.onClick.ListenerCount);
        Receiver.Calls.Clear();
        play.interactable = false;
        w.Host.TapUI("Canvas/Play");
        Assert.Empty(Receiver.Calls);
        play.interactable = true;
        w.Host.TapUI("Canvas/Play");
        Assert.Equal(5, Receiver.Calls.Count);

        // A copy keeps the stored calls but not the code listeners.
        play.onClick.AddListener(() => Receiver.Calls.Add("code"));
        // The copied calls still reach Logic and Door, which lie outside the copied object. Invoke
        // is called directly because the copy covers the same spot as the button it came from.
        var copy = EngineObject.Instantiate(play.gameObject, play.transform.parent);
        Receiver.Calls.Clear();
        copy.GetComponent<Button>().onClick.Invoke();
        Assert.Equal(new[] { "open:3", "say:سلام", "volume:0.5", "ping", "pick:Door" }, Receiver.Calls);
    }

    /// <summary>
    /// Each row is one faulty onClick entry: unknown method, wrong argument type, unknown object,
    /// missing target. Boot must return false and log exactly one error, which names both the
    /// problem and the button's path.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "@Logic:Receiver", "method": "Fly" }""", "no public method 'Fly'")]
    [InlineData("""{ "target": "@Logic:Receiver", "method": "Open", "argument": "three" }""", "argument: expected a number")]
    [InlineData("""{ "target": "@Nowhere:Receiver", "method": "Ping" }""", "no object 'Nowhere'")]
    [InlineData("""{ "method": "Ping" }""", "missing \"target\"")]
    public void A_wrong_stored_listener_stops_the_load_with_a_clear_message(string call, string expected)
    {
        using var w = new TestWorld();
        // With two dollar signs, single braces stay JSON text and only the doubled ones insert the
        // entry under test.
        w.Scene("Bad", $$"""
        { "objects": [
          { "name": "Logic", "components": [ { "type": "Receiver" } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "B", "components": [ { "type": "Image" }, { "type": "Button", "onClick": [ {{call}} ] } ] } ] }
        ] }
        """);
        var errors = new List<string>();
        // Held in a variable so that the same delegate can be unsubscribed. The finally block does
        // that even when the assertion fails, so the sink does not outlive the test.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.Written += sink;
        try { Assert.False(w.Host.Boot("Bad")); }
        finally { Log.Written -= sink; }
        var message = Assert.Single(errors);
        Assert.Contains(expected, message);
        Assert.Contains("Canvas/B", message);
    }

    /// <summary>
    /// Has no animator base type or interface, only a public SetTrigger(string), which is enough
    /// for the button to send it triggers.
    /// </summary>
    public sealed class FakeAnimator : Component
    {
        public readonly List<string> triggers = new();
        public void SetTrigger(string name) => triggers.Add(name);
    }

    [Fact]
    public void Button_states_show_as_tints_on_unscaled_time_or_as_animator_triggers()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var tinted = UIBuild.Button("Tinted", canvas, new Vector2(-200, 0), new Vector2(100, 100));
        var animated = UIBuild.Button("Animated", canvas, new Vector2(200, 0), new Vector2(100, 100));
        animated.transition = Transition.Animation;
        var anim = animated.gameObject.AddComponent<FakeAnimator>();
        var graphic = tinted.GetComponent<Image>();
        // With scaled time stopped, the tints below can only finish if they run on unscaled time.
        Time.timeScale = 0f; // a paused menu
        w.Step();

        w.Host.MovePointer(UIQuery.ScreenCenter("C/Tinted").Value);
        w.Host.Wait(0.3);
        Assert.Equal(SelectionState.Highlighted, tinted.currentState);
        Assert.Equal(tinted.colors.highlightedColor, graphic.tint);
        w.Host.Press(UIQuery.ScreenCenter("C/Tinted").Value);
        w.Host.Wait(0.3);
        Assert.Equal(tinted.colors.pressedColor, graphic.tint);
        w.Host.Release();
        // Moving away matters: a released button still under the pointer would be highlighted, not
        // normal.
        w.Host.MovePointer(new Vector2(5, 5));
        w.Host.Wait(0.3);
        Assert.Equal(tinted.colors.normalColor, graphic.tint);

        w.Host.TapUI("C/Animated");
        // By the end of the tap, the press must be the only state that has sent a trigger.
        Assert.Equal(new[] { "Pressed" }, anim.triggers);
    }
}
