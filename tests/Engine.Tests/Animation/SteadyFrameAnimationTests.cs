/*
 * Runs a small sandbox scene by hand and measures the bytes the thread allocates over 200 frames,
 * after 200 frames of warm-up. Five animators share one controller, twenty skeletons share one
 * data asset, and one particle system emits steadily; the local Step advances them and then builds
 * the draw list. Setup has to finish before the first reading of the counter, or its objects would
 * be counted as a frame cost.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Particles;
using Engine.Skeleton;

namespace Engine.Tests.Animation;

/// <summary>Animators, skeletons and particles together allocate nothing once running
/// (the frame budget of the sandbox bench depends on it).</summary>
public sealed class SteadyFrameAnimationTests
{
    [Fact]
    public void Running_animators_skeletons_and_particles_allocate_nothing_per_frame()
    {
        // Climbs from the folder the tests run in towards the root and stops at the first folder
        // that holds content/sandbox/rig. If none does, content stays null.
        string content = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && content == null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "sandbox", "rig"))) content = Path.Combine(d.FullName, "content");
        using var w = new AnimationWorld(content);
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.localPosition = new Vector3(0, 1, -10);

        var controller = AnimatorController.FromJson(SceneFile.ParseJson("""
        { "parameters": [ { "name": "Fast", "type": "Bool" } ],
          "states": [
            { "name": "Bob", "clip": { "length": 0.5, "loop": true, "tracks": [
              { "property": "position", "keys": [[0, [0, 0]], [0.25, [0, 0.2]], [0.5, [0, 0]]] },
              { "property": "rotation", "keys": [[0, -5], [0.5, 5]] } ] } },
            { "name": "Spin", "clip": { "length": 0.5, "loop": true, "tracks": [ { "property": "rotation", "keys": [[0, 0], [0.5, 360]] } ] } } ],
          "transitions": [ { "from": "Bob", "to": "Spin", "conditions": [ "Fast" ], "duration": 0.2 },
                           { "from": "Spin", "to": "Bob", "conditions": [ "!Fast" ], "duration": 0.2 } ] }
        """, "steady"), "steady", w.Runtime.Content);
        var animators = new List<Animator>();
        for (int i = 0; i < 5; i++)
        {
            var a = new GameObject("Bobber").AddComponent<Animator>();
            a.controller = controller;
            animators.Add(a);
        }
        var data = w.Runtime.Content.Load<SkeletonData>("sandbox/rig/kid.skeleton.json");
        var kids = new List<SkeletonAnimation>();
        for (int i = 0; i < 20; i++)
        {
            var kid = new GameObject("Kid").AddComponent<SkeletonAnimation>();
            kid.skeletonData = data;
            kid.initialSkin = i % 2 == 0 ? "red" : "blue";
            kid.initialAnimation = "walk";
            kid.transform.localPosition = new Vector3(i * 0.3f - 3f, 0, 0);
            kid.Initialize();
            kids.Add(kid);
        }
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.emission.rateOverTime = 200f;
        sparks.startLifetime = 1f;
        sparks.colorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(1, Color.Clear));
        sparks.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);

        var render = w.Runtime.GetSystem<RenderSystem>();
        void Step(int frame)
        {
            float dt = 1 / 60f;
            // Fast flips at every 40th frame, about 0.67 s apart, which leaves the 0.2 s
            // transitions time to finish. The measured frames flip it at 200, 240, 280, 320 and
            // 360, so both directions are covered.
            foreach (var a in animators) { if (frame % 40 == 0) a.SetBool("Fast", !a.GetBool("Fast")); a.Advance(dt); }
            foreach (var k in kids) k.Advance(dt);
            sparks.Simulate(dt);
            render.BuildDrawList();
        }
        for (int i = 0; i < 200; i++) Step(i); // warm up: pools, bindings, draw list capacity

        // The counter only grows and covers this thread alone, so a collection in between cannot
        // hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Step(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 sparks a second living 1 s settle at about 200, so the zero below does not come from
        // an idle emitter. Both checks follow the second reading, which keeps their own
        // allocations out of it.
        Assert.InRange(sparks.particleCount, 190, 210);
        Assert.Equal(0, allocated);
    }
}
