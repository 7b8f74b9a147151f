/*
 * Measures the bytes allocated on the test thread while 50 moving sprites are updated and drawn.
 * The scene is built first, then 600 frames run unmeasured, then 300 are measured and must add
 * nothing. The final vertex check makes sure there was real drawing work.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>A steady frame (updates, routines with cached waits, sprites drawn into the list) allocates nothing.</summary>
public class SteadyFrameTests
{
    private sealed class Mover : Component
    {
        /// <summary>
        /// One wait object is shared by all loops; a new one per turn would itself allocate.
        /// </summary>
        private static readonly WaitForSeconds Tick = new(0.1f);
        protected internal override void Start() => StartCoroutine(Loop());
        protected internal override void Update() => transform.localPosition += new Vector3(MathF.Sin(Time.time * 3f) * Time.deltaTime, 0, 0);
        private IEnumerator Loop() { while (true) { yield return Tick; transform.RotateZ(5f); yield return null; } }
    }

    [Fact]
    public void A_steady_frame_allocates_no_bytes()
    {
        using var w = new TestWorld();
        w.Write("art/dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="50" height="50"><circle cx="25" cy="25" r="20" fill="red"/></svg>""");
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var sprite = w.Runtime.Content.Load<Sprite>("art/dot.svg");
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("S" + i);
            // Integer division lays out ten columns and five rows: sprite 49 sits at (4, 2).
            go.transform.position = new Vector3(i % 10 - 5, i / 10 - 2, 0);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            go.AddComponent<Mover>();
        }
        var render = w.Runtime.GetSystem<RenderSystem>();
        // Made once, outside the frame, so that passing it allocates nothing.
        Action draw = () => render.BuildDrawList();
        void Frame() => w.Runtime.Frame(1 / 60.0, draw);
        // Lets lists grow to size and first-use work finish before counting starts.
        for (int i = 0; i < 600; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames");
        // Six vertices a sprite: at least 40 of the 50 must be in the list.
        Assert.True(render.DrawList.VertexCount >= 6 * 40);
    }
}
