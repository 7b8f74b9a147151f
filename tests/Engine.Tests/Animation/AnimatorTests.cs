/*
 * Plays animator controllers, written as JSON in the tests, on a headless runtime that is stepped
 * frame by frame, and checks states, triggers, events and animated values after chosen numbers of
 * frames. Controller writes the JSON to a content file and loads it, Make puts the result on a new
 * object, and Run or the world's Frames moves time on. The small component and behaviour classes
 * at the top are found by name from the JSON and record what reaches them. Expected values follow
 * from the frame count times the step, and a transition takes up a frame of its own before the new
 * clip starts to play.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Writes what a state behaviour hears, in order.</summary>
public sealed class RecordingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Behaviours are created from the controller's JSON, so a test holds no reference to them and
    /// reads this shared list instead. It outlives a test, so a test that reads it must clear it
    /// first.
    /// </summary>
    public static readonly List<string> Heard = new();
    /// <summary>
    /// Filled from the "label" member in the JSON. It stays null when the behaviour is given as a
    /// bare name, and the state's name is recorded instead.
    /// </summary>
    public string label;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => Heard.Add("enter " + (label ?? stateInfo.name));
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => Heard.Add("exit " + (label ?? stateInfo.name));
}

/// <summary>Receives clip events.</summary>
public sealed class EventReceiver : Component
{
    public readonly List<string> calls = new();
    public void Tick() => calls.Add("tick");
    public void Hit(int power) => calls.Add("hit " + power);
    public void Say(string text) => calls.Add("say " + text);
}

/// <summary>
/// Has only a private Tick, which shows that events also reach non-public methods, and that a
/// component without Hit or Say is passed over without an error.
/// </summary>
public sealed class SecondReceiver : Component
{
    public int ticks;
    private void Tick() => ticks++;
}

/// <summary>A component with numbers for clips to animate by name.</summary>
public sealed class Gauge : Component
{
    public float fill;
    /// <summary>
    /// A property holding a struct: to animate "size.y", the whole vector has to be written back
    /// through the setter, since a change to the returned copy would be lost.
    /// </summary>
    public Vector2 size { get; set; } = Vector2.One;
    public AnimationCurve curve;
}

/// <summary>
/// xUnit creates a new instance for each test case, so each one gets its own runtime and content
/// folder, removed again by Dispose.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The GUID gives each controller a content path of its own. The "anim/c" prefix matters too:
    /// the test of controller mistakes looks for it in the error message.
    /// </summary>
    private AnimatorController Controller(string json)
    {
        string rel = _w.Write($"anim/c{Guid.NewGuid():N}.controller.json", json);
        return _w.Runtime.Content.Load<AnimatorController>(rel);
    }

    private Animator Make(string json, string name = "Thing")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.controller = Controller(json);
        return a;
    }

    /// <summary>The states the animator was in after each frame, with repeats folded.</summary>
    private List<string> Run(Animator a, int frames)
    {
        // Only neighbouring repeats are folded, so a state that is left and entered again is
        // listed twice. States are read once after each frame; one entered and left within a
        // single frame would not show.
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            _w.Runtime.Frame(1 / 60.0);
            string s = a.GetCurrentStateName();
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        return seen;
    }

    /// <summary>
    /// For Walk, the "Go" transition is listed before the any-state one, so when both triggers are
    /// set, Hurt can win only by the priority of "*" and not by its place in the list.
    /// </summary>
    private const string TriggerMachine = """
    {
      "parameters": [ { "name": "Go", "type": "Trigger" }, { "name": "Hit", "type": "Trigger" } ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "clip": { "length": 1, "loop": true } },
        { "name": "Walk", "clip": { "length": 1, "loop": true } },
        { "name": "Hurt", "clip": { "length": 0.25 } }
      ],
      "transitions": [
        { "from": "Idle", "to": "Walk", "conditions": [ "Go" ] },
        { "from": "Walk", "to": "Idle", "conditions": [ "Go" ] },
        { "from": "*", "to": "Hurt", "conditions": [ "Hit" ] },
        { "from": "Hurt", "to": "Idle", "exitTime": 1 }
      ]
    }
    """;

    [Fact]
    public void A_trigger_is_used_once_and_any_state_transitions_come_first()
    {
        var a = Make(TriggerMachine);
        Assert.Equal(new[] { "Idle" }, Run(a, 1));

        // One trigger takes one transition: Walk does not bounce back to Idle on the same trigger.
        a.SetTrigger("Go");
        Assert.Equal(new[] { "Walk" }, Run(a, 5));

        // Both set while walking: the any-state transition wins, and Go stays set until a
        // transition uses it (after Hurt returns to Idle, Idle → Walk takes it).
        a.SetTrigger("Go");
        a.SetTrigger(Animator.StringToHash("Hit"));
        // Hurt lasts 0.25 s, about 15 frames, so 30 frames leave room for the return to Idle and
        // for the waiting Go to lead on to Walk.
        Assert.Equal(new[] { "Hurt", "Idle", "Walk" }, Run(a, 30));

        // A reset trigger takes nothing.
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        Assert.Equal(new[] { "Walk" }, Run(a, 5));
        Assert.True(a.IsInState("Walk"));
        Assert.True(a.IsInState(Animator.StringToHash("Walk")));
    }

    [Fact]
    public void Behaviours_hear_enter_when_a_fade_starts_and_exit_when_it_ends()
    {
        RecordingBehaviour.Heard.Clear();
        // With no "defaultState" the animator starts in Idle, the first state listed. The two
        // behaviours use both accepted forms, an object with members and a bare type name.
        var a = Make("""
        {
          "parameters": [ { "name": "Press", "type": "Trigger" } ],
          "states": [
            { "name": "Idle", "behaviours": [ { "type": "RecordingBehaviour", "label": "idle" } ] },
            { "name": "Pressed", "clip": { "length": 0.5 }, "behaviours": [ "RecordingBehaviour" ] }
          ],
          "transitions": [
            { "from": "Idle", "to": "Pressed", "conditions": [ "Press" ], "duration": 0.1 },
            { "from": "Pressed", "to": "Idle", "exitTime": 1 }
          ]
        }
        """);
        _w.Frames(2);
        Assert.Equal(new[] { "enter idle" }, RecordingBehaviour.Heard);

        a.SetTrigger("Press");
        _w.Frames(1);
        Assert.Equal(new[] { "enter idle", "enter Pressed" }, RecordingBehaviour.Heard);
        Assert.True(a.IsInTransition);
        // During a fade the old state remains the current one and the incoming state is the next
        // one, although the new behaviour has already heard its enter.
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.Equal("Pressed", a.GetNextStateName());

        _w.Frames(7); // past the 0.1 s fade
        Assert.False(a.IsInTransition);
        Assert.Equal("Pressed", a.GetCurrentStateName());
        Assert.Equal(new[] { "enter idle", "enter Pressed", "exit idle" }, RecordingBehaviour.Heard);

        _w.Frames(30); // the clip ends: an instant return leaves before it enters
        Assert.Equal(new[] { "enter idle", "enter Pressed", "exit idle", "exit Pressed", "enter idle" }, RecordingBehaviour.Heard);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    public void Unscaled_animators_play_on_while_the_game_is_paused(AnimatorUpdateMode mode, bool plays)
    {
        RecordingBehaviour.Heard.Clear();
        var a = Make("""
        {
          "parameters": [ { "name": "Press", "type": "Trigger" } ],
          "states": [
            { "name": "Idle" },
            { "name": "Press", "clip": { "tracks": [ { "property": "position.x", "keys": [[0, 0], [0.5, 1]] } ] },
              "behaviours": [ "RecordingBehaviour" ] }
          ],
          "transitions": [
            { "from": "Idle", "to": "Press", "conditions": [ "Press" ] },
            { "from": "Press", "to": "Idle", "exitTime": 1 }
          ]
        }
        """);
        a.updateMode = mode;
        // Paused time has no length, but transitions are still evaluated: both modes reach Press,
        // and only the unscaled one moves through its clip.
        Time.timeScale = 0f;
        a.SetTrigger("Press");
        _w.Frames(15); // the first frame takes the transition, the next 14 play 0.23 s of the clip
        Assert.Equal("Press", a.GetCurrentStateName());
        // The keys climb from 0 to 1 in 0.5 s, which is 2 units a second, so 14 frames give 14/60
        // × 2, about 0.467.
        Assert.Equal(plays ? 14 / 60f * 2f : 0f, a.transform.localPosition.X, 3);

        // This makes 34 frames of play, 0.57 s in all. The clip states no length, so it ends at
        // its last key, 0.5 s, and the unscaled animator is back in Idle.
        _w.Frames(20);
        Assert.Equal(plays ? "Idle" : "Press", a.GetCurrentStateName());
        Assert.Equal(plays, RecordingBehaviour.Heard.Contains("exit Press"));
    }

    /// <summary>
    /// The clip lasts 0.5 s, or 30 frames at speed 1. Double speed halves that to 15 and half speed
    /// doubles it to 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Exit_time_returns_to_run_after_the_clip_played_at_the_parameter_speed(float speed, int expectedFrames)
    {
        var a = Make("""
        {
          "parameters": [ { "name": "Jump", "type": "Trigger" }, { "name": "Speed", "type": "Float", "default": 1 } ],
          "defaultState": "Run",
          "states": [
            { "name": "Run", "clip": { "length": 0.4, "loop": true } },
            { "name": "Jump", "clip": { "length": 0.5 }, "speedParameter": "Speed" }
          ],
          "transitions": [
            { "from": "Run", "to": "Jump", "conditions": [ "Jump" ] },
            { "from": "Jump", "to": "Run", "exitTime": 1 }
          ]
        }
        """);
        a.SetFloat("Speed", speed);
        a.SetTrigger("Jump");
        // This frame only takes the transition, so the count below starts with Jump at the
        // beginning of its clip.
        _w.Frames(1);
        Assert.Equal("Jump", a.GetCurrentStateName());
        int frames = 0;
        // The limit of 200 turns a Jump that never ends into a failed range check instead of an
        // endless loop.
        while (a.IsInState("Jump") && frames < 200) { _w.Frames(1); frames++; }
        // Sums of 1/60 are not exact, so the end of the clip may fall one frame to either side.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Clip_events_call_methods_by_name_on_every_component_each_loop()
    {
        var a = Make("""
        {
          "states": [ { "name": "Loop", "clip": { "length": 0.5, "loop": true, "events": [
            { "time": 0, "function": "Tick" },
            { "time": 0.25, "function": "Hit", "int": 3 },
            { "time": 0.25, "function": "Say", "string": "سلام" } ] } } ]
        }
        """);
        // The receivers must be in place before the first frame, or the event at time 0 would find
        // nobody to call.
        var r = a.gameObject.AddComponent<EventReceiver>();
        var second = a.gameObject.AddComponent<SecondReceiver>();
        // The events fall at 0 and 0.25 s, then at 0.5 and 0.75 s in the second loop. The third
        // tick, due at 1 s, is not reached.
        _w.Frames(55); // 0.92 s: two loops' worth of each event
        Assert.Equal(new[] { "tick", "hit 3", "say سلام", "tick", "hit 3", "say سلام" }, r.calls);
        Assert.Equal(2, second.ticks);
    }

    [Fact]
    public void Clips_animate_transform_colour_sprite_active_flag_and_named_members()
    {
        _w.Write("art/a.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><circle cx='50' cy='50' r='40'/></svg>");
        _w.Write("art/b.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='50' height='100'><rect width='50' height='100'/></svg>");
        // A track with a "path" drives the child of that name, and one without drives the
        // animator's own object. Members outside the built-in properties, such as fill, need the
        // "component" that holds them.
        var a = Make("""
        {
          "states": [ { "name": "Show", "clip": { "length": 1, "tracks": [
            { "property": "position", "keys": [[0, [0, 0]], [1, [2, 4]]] },
            { "property": "rotation", "keys": [[0, 0], [1, 90]] },
            { "path": "Icon", "property": "alpha", "keys": [[0, 1], [0.5, 0.2, "constant"], [1, 0]] },
            { "path": "Icon", "property": "sprite", "keys": [[0, "art/a.svg"], [0.5, "art/b.svg"]] },
            { "path": "Badge", "property": "active", "keys": [[0, true], [0.6, false]] },
            { "component": "Gauge", "property": "fill", "keys": [[0, 0], [1, 10]] },
            { "component": "Gauge", "property": "size.y", "keys": [[0, 1], [1, 3]] }
          ] } } ]
        }
        """);
        var root = a.gameObject;
        // The position keys hold only x and y, so a Z of 5 shows that the track leaves the depth
        // as it was.
        root.transform.localPosition = new Vector3(0, 0, 5);
        var gauge = root.AddComponent<Gauge>();
        var icon = new GameObject("Icon").AddComponent<SpriteRenderer>();
        icon.transform.SetParent(root.transform, false);
        var badge = new GameObject("Badge");
        badge.transform.SetParent(root.transform, false);

        _w.Frames(5, 0.05); // 0.25 s
        // Halfway from 1 to 0.2 the alpha is 0.6. Sprites cannot be blended, so the first stays
        // until the key at 0.5 s.
        Assert.Equal(0.6f, icon.color.A, 3);
        Assert.Equal("a", icon.sprite.name);
        _w.Frames(5, 0.05); // 0.5 s
        Assert.True(Vector3.Distance(new Vector3(1, 2, 5), root.transform.localPosition) < 1e-4f);
        Assert.Equal(45f, root.transform.localEulerAngles.Z, 2);
        Assert.Equal(5f, gauge.fill, 3);
        Assert.Equal(2f, gauge.size.Y, 4);
        Assert.True(badge.activeSelf);
        _w.Frames(5, 0.05); // 0.75 s
        // The "constant" key holds 0.2 until the key at 1 s; blending would have given 0.1 here.
        Assert.Equal(0.2f, icon.color.A, 3);
        Assert.Equal("b", icon.sprite.name);
        Assert.False(badge.activeSelf);

        // Disabled, it holds its pose and its time; enabled, it goes on from there.
        a.enabled = false;
        float t = a.normalizedTime;
        _w.Frames(10, 0.05);
        Assert.Equal(t, a.normalizedTime);
        // The clip stood at 0.75 s when it was disabled, so fill stays at 7.5 through ten frames.
        Assert.Equal(7.5f, gauge.fill, 2);
        a.enabled = true;
        _w.Frames(2, 0.05);
        // Two frames of 0.05 s add 0.1 s, and fill goes from 7.5 to 8.5. Had the disabled time
        // counted, the clip would be 0.5 s further on.
        Assert.Equal(8.5f, gauge.fill, 2);
    }

    [Fact]
    public void A_crossfade_blends_the_new_state_over_the_old()
    {
        // The two poses are constant at 0 and 10, so the x position is ten times the weight of the
        // new state.
        var a = Make("""
        {
          "parameters": [ { "name": "Far", "type": "Bool" } ],
          "states": [
            { "name": "Near", "clip": { "loop": true, "tracks": [ { "property": "position.x", "keys": [[0, 0]] } ] } },
            { "name": "Far", "clip": { "loop": true, "tracks": [ { "property": "position.x", "keys": [[0, 10]] } ] } }
          ],
          "transitions": [ { "from": "Near", "to": "Far", "conditions": [ "Far" ], "duration": 0.5 } ]
        }
        """);
        _w.Frames(1, 0.05);
        a.SetBool("Far", true);
        _w.Frames(1, 0.05); // the fade starts
        _w.Frames(5, 0.05); // 0.25 s into it
        // Halfway through the 0.5 s fade both states weigh the same, which gives 5.
        Assert.Equal(5f, a.transform.localPosition.X, 1);
        // Eleven frames of 0.05 s make 0.55 s, just past the end of the fade, so only Far is left.
        _w.Frames(6, 0.05);
        Assert.Equal(10f, a.transform.localPosition.X, 3);
        Assert.Equal("Far", a.GetCurrentStateName());
    }

    [Fact]
    public void Scene_files_give_animators_their_controller_by_path_and_components_their_curves()
    {
        _w.Write("anim/door.controller.json", """
        { "parameters": [ { "name": "Open", "type": "Bool" } ],
          "defaultState": "Shut",
          "states": [ { "name": "Shut" }, { "name": "Open", "clip": "anim/open.clip.json" } ],
          "transitions": [ { "from": "Shut", "to": "Open", "conditions": [ "Open" ] },
                           { "from": "Open", "to": "Shut", "conditions": [ "!Open" ] } ] }
        """);
        _w.Write("anim/open.clip.json", """{ "tracks": [ { "property": "scale.x", "keys": [[0, 1], [0.5, 2]] } ] }""");
        // The controller is named without its ".controller.json" ending, which loading has to add,
        // and Gauge is found by its type name.
        _w.Write("scenes/Yard.json", """
        { "objects": [ { "name": "Door", "components": [
            { "type": "Animator", "controller": "anim/door", "updateMode": "UnscaledTime" },
            { "type": "Gauge", "curve": { "keys": [[0, 0, 0, 2], [1, 2, 2, 0]], "postWrapMode": "Loop" } } ] } ] }
        """);
        Assert.True(_w.Runtime.Boot("Yard"));
        var door = GameObject.Find("Door");
        var a = door.GetComponent<Animator>();
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, a.updateMode);
        // The slopes of 2 make the curve a straight line from 0 to 2. Looping turns 1.5 into 0.5,
        // where the value is 1.
        Assert.Equal(1f, door.GetComponent<Gauge>().curve.Evaluate(1.5f), 3);

        _w.Frames(1);
        Assert.Equal("Shut", a.GetCurrentStateName());
        a.SetBool("Open", true);
        // One frame takes the transition and the other 30 play the 0.5 s clip to its end, where
        // the scale is 2.
        _w.Frames(31);
        Assert.Equal("Open", a.GetCurrentStateName());
        Assert.Equal(2f, door.transform.localScale.X, 3);
        // The "!Open" condition holds while the Bool is false. The transition has no exit time, so
        // the very next frame takes it.
        a.SetBool("Open", false);
        _w.Frames(1);
        Assert.Equal("Shut", a.GetCurrentStateName());
    }

    /// <summary>
    /// Each row has a single mistake: a target state that does not exist, a transition with neither
    /// condition nor exit time, a Float used as a bare condition, an unknown behaviour type, and an
    /// unknown property with no component.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "no state 'B'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "needs at least one condition")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Float" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ "F" ] } ] }""", "does not apply")]
    [InlineData("""{ "states": [ { "name": "A", "behaviours": [ "NoSuchBehaviour" ] } ] }""", "NoSuchBehaviour")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "tracks": [ { "property": "wobble", "keys": [[0, 1]] } ] } } ] }""", "must name its \"component\"")]
    public void Controller_mistakes_are_reported_with_the_place(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Controller(json));
        Assert.Contains(expected, e.Message);
        // The message must also name the file, so that an author with many controllers can find
        // the faulty one.
        Assert.Contains("anim/c", e.Message);
    }
}
