/*
 * Checks when routines run, resume and stop, using the order of lines in the shared Journal. Most
 * tests take a world and an owner component from Make, start the small Log iterator with some
 * wait, step frames, and look for its second line. A frame of the test world lasts 1/60 s, which
 * is where the frame counts come from. The last test builds its own world because it needs two
 * scenes.
 */
using System.Collections;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rule 4: routines run at once to their first wait, resume by their wait, and stop with their owner.</summary>
public class RoutineTests
{
    private sealed class Runner : Component
    {
        /// <summary>
        /// Makes this component the routine's owner, so destroying, deactivating or disabling it
        /// ends the routine.
        /// </summary>
        public Coroutine Run(IEnumerator e) => StartCoroutine(e);
    }

    /// <summary>
    /// The step gets the new component through its first frame, and clearing the journal lets tests
    /// compare exact lists. The caller must dispose the returned world.
    /// </summary>
    private static (TestWorld w, Runner r) Make()
    {
        var w = new TestWorld();
        var r = new GameObject("R").AddComponent<Runner>();
        w.Step();
        Journal.Clear();
        return (w, r);
    }

    /// <summary>
    /// Writes one line before the wait and one after it, so the second line shows that the wait has
    /// ended. A null wait lasts one frame.
    /// </summary>
    private static IEnumerator Log(string before, object wait, string after)
    {
        Journal.Add(before);
        yield return wait;
        Journal.Add(after);
    }

    [Fact]
    public void Start_runs_the_body_at_once_up_to_the_first_wait()
    {
        var (w, r) = Make();
        using var _ = w;
        r.Run(Log("a", null, "b"));
        Assert.Equal(new[] { "a" }, Journal.Lines);
        w.Step();
        Assert.Equal(new[] { "a", "b" }, Journal.Lines);
    }

    [Theory]
    [InlineData(0.0, 1)]      // 0 waits one frame
    [InlineData(0.001, 1)]    // shorter than a frame lasts one frame
    [InlineData(0.1, 6)]      // 0.1 s at 60 frames per second
    public void Seconds_of_game_time(double seconds, int frames)
    {
        var (w, r) = Make();
        using var _ = w;
        r.Run(Log("a", new WaitForSeconds((float)seconds), "b"));
        // Checks every frame before the last one: 0.1 s is 6 frames, so the line must be missing
        // after frames 1 to 5 and present after the 6th. With a count of 1 the loop does not run.
        for (int i = 0; i < frames - 1; i++) { w.Step(); Assert.DoesNotContain("b", Journal.Lines); }
        w.Step();
        Assert.Contains("b", Journal.Lines);
    }

    [Fact]
    public void A_wait_at_time_scale_zero_holds_until_time_moves_but_a_realtime_wait_ends()
    {
        var (w, r) = Make();
        using var _ = w;
        Time.timeScale = 0f;
        r.Run(Log("a", new WaitForSeconds(0.1f), "game"));
        r.Run(Log("b", new WaitForSecondsRealtime(0.1f), "real"));
        // Sixty frames are about one second of real time, ten times the realtime wait, while game
        // time stands still.
        w.Step(60);
        Assert.DoesNotContain("game", Journal.Lines);
        Assert.Contains("real", Journal.Lines);
        Time.timeScale = 1f;
        // The wait needs six frames at 1/60 s; the seventh leaves room for rounding.
        w.Step(7);
        Assert.Contains("game", Journal.Lines);
    }

    [Fact]
    public void A_routine_started_inside_a_routine_runs_at_once_and_can_be_waited_for()
    {
        var (w, r) = Make();
        using var _ = w;
        IEnumerator Inner() { Journal.Add("inner start"); yield return null; yield return null; Journal.Add("inner end"); }
        // Run starts Inner before the yield is reached, so Inner's first line is already written
        // when Outer begins to wait on the returned Coroutine.
        IEnumerator Outer() { Journal.Add("outer start"); yield return r.Run(Inner()); Journal.Add("outer end"); }
        r.Run(Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, Journal.Lines);
        // Inner has two one-frame waits, so it ends on the second step. Outer may need one more
        // frame to notice.
        w.Step(2);
        Assert.Equal("inner end", Journal.Lines[2]);
        w.Step();
        Assert.Equal("outer end", Journal.Lines[^1]);
    }

    [Fact]
    public void A_yielded_iterator_is_run_as_a_nested_routine()
    {
        var (w, r) = Make();
        using var _ = w;
        IEnumerator Inner() { yield return null; Journal.Add("inner"); }
        // Yields the bare iterator without starting it; the engine has to run it and resume Outer
        // when it is done.
        IEnumerator Outer() { yield return Inner(); Journal.Add("outer"); }
        r.Run(Outer());
        w.Step(3);
        Assert.Equal(new[] { "inner", "outer" }, Journal.Lines);
    }

    [Fact]
    public void Conditions_end_of_frame_and_fixed_step_waits()
    {
        var (w, r) = Make();
        using var _ = w;
        // Both conditions capture this variable, so setting it to true ends the WaitUntil and the
        // WaitWhile together.
        bool flag = false;
        r.Run(Log("u0", new WaitUntil(() => flag), "until"));
        r.Run(Log("w0", new WaitWhile(() => !flag), "while"));
        r.Run(Log("e0", WaitForEndOfFrame.Instance, "end"));
        w.Runtime.Frame(1 / 60.0, () => Journal.Add("draw"));
        Assert.True(Journal.IndexOf("draw") < Journal.IndexOf("end"));
        w.Step(3);
        Assert.DoesNotContain("until", Journal.Lines);
        flag = true;
        w.Step();
        Assert.Contains("until", Journal.Lines);
        Assert.Contains("while", Journal.Lines);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void A_routine_stops_with_its_owner(string how)
    {
        var (w, r) = Make();
        using var _ = w;
        // The wait is 3 frames long, so the 10 steps below would run well past it if the routine
        // were still alive.
        r.Run(Log("a", new WaitForSeconds(0.05f), "b"));
        switch (how)
        {
            case "destroy": EngineObject.Destroy(r.gameObject); break;
            case "deactivate": r.gameObject.SetActive(false); break;
            default: r.enabled = false; break;
        }
        w.Step(10);
        // Turning the owner back on shows that the routine was ended and not just paused. A
        // destroyed owner has nothing to turn on.
        if (how != "destroy") { if (how == "deactivate") r.gameObject.SetActive(true); else r.enabled = true; }
        w.Step(10);
        Assert.DoesNotContain("b", Journal.Lines);
    }

    [Fact]
    public void Routines_on_the_persistent_object_survive_a_scene_change()
    {
        using var w = new TestWorld();
        w.Scene("One", """{ "objects": [ { "name": "Thing" } ] }""");
        w.Scene("Two", """{ "objects": [ { "name": "Other" } ] }""");
        w.Host.Boot("One");
        var keep = new GameObject("Keep").AddComponent<Runner>();
        // Only this object is marked to survive. Both routines wait 0.2 s, about 12 frames, so the
        // scene has been replaced before either could finish.
        EngineObject.DontDestroyOnLoad(keep.gameObject);
        var lose = new GameObject("Lose").AddComponent<Runner>();
        w.Step();
        Journal.Clear();
        keep.Run(Log("k", new WaitForSeconds(0.2f), "kept"));
        lose.Run(Log("l", new WaitForSeconds(0.2f), "lost"));
        w.Runtime.Scenes.LoadSceneAsync("Two");
        w.Step(30);
        Assert.Equal("Two", w.Host.CurrentScene);
        Assert.Contains("kept", Journal.Lines);
        Assert.DoesNotContain("lost", Journal.Lines);
    }
}
