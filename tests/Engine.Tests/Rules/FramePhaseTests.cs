/*
 * Records one line per engine phase in the shared Journal during a single frame and compares the
 * whole list. Phases covers the component hooks and three kinds of routine wait, AnimateProbe
 * covers the system hooks, and Everything makes the pointer hit the test object. The frame must
 * contain exactly one physics step and one pointer press for the list to match.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rule 2: physics steps, input, updates, routines, animation, late updates, drawing, end of frame.</summary>
public class FramePhaseTests
{
    private sealed class Phases : Component
    {
        /// <summary>
        /// Each loop waits before it writes, so starting them adds nothing to the journal.
        /// </summary>
        protected internal override void Start() { StartCoroutine(EveryFrame()); StartCoroutine(EndOfFrames()); StartCoroutine(FixedSteps()); }
        protected internal override void FixedUpdate() => Journal.Add("fixed");
        protected internal override void OnPointerDown() => Journal.Add("pointer");
        protected internal override void Update() => Journal.Add("update");
        protected internal override void LateUpdate() => Journal.Add("late");
        private IEnumerator EveryFrame() { while (true) { yield return null; Journal.Add("routine"); } }
        private IEnumerator EndOfFrames() { while (true) { yield return WaitForEndOfFrame.Instance; Journal.Add("endOfFrame"); } }
        private IEnumerator FixedSteps() { while (true) { yield return WaitForFixedUpdate.Instance; Journal.Add("afterStep"); } }
    }

    private sealed class AnimateProbe : EngineSystem
    {
        protected internal override void Animate(float dt, float u) => Journal.Add("animate");
        protected internal override void FixedStep(float dt) => Journal.Add("step");
    }

    private sealed class Everything : IPointerRaycaster
    {
        public GameObject Target;
        public int Priority => 50;
        public bool IsUserInterface => false;
        /// <summary>
        /// Ignores the screen point, so the press lands on Target wherever the pointer is.
        /// </summary>
        public GameObject Raycast(Vector2 screen) => Target;
    }

    [Fact]
    public void Phases_run_in_the_engine_order()
    {
        using var w = new TestWorld();
        var go = new GameObject("P");
        go.AddComponent<Phases>();
        // Asking for the system is enough to bring its hooks into the frame.
        w.Runtime.GetSystem<AnimateProbe>();
        w.Runtime.AddPointerRaycaster(new Everything { Target = go });
        // Physics advances in steps of 0.02 s, so a frame of this length holds one.
        w.Host.FrameSeconds = 0.02;
        w.Step(2);
        // The two warm-up frames have run Start and left the routines at their waits; their lines
        // are dropped here.
        Journal.Clear();
        w.Runtime.Input.SetPointerButton(true);
        w.Runtime.Frame(0.02, () => Journal.Add("draw"));
        Assert.Equal(new[] { "fixed", "step", "afterStep", "pointer", "update", "routine", "animate", "late", "draw", "endOfFrame" }, Journal.Lines);
    }
}
