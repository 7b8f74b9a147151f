/*
 * Checks what happens to objects when a scene is replaced or when they are destroyed. Loads and
 * destroys are only requested by the call and carried out as the frame runs, so the tests assert
 * once right after the call and again after a step. Probe lines in the shared Journal show the
 * order of the hooks. References taken beforehand show that a destroyed object compares equal to
 * null although the variable still holds it.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rule 5: loading a scene replaces every object except those marked to survive; the old
/// ones get their disable and destroy hooks; a destroyed object reads as absent.</summary>
public class SceneReplacementTests
{
    [Fact]
    public void Loading_replaces_the_scene_and_keeps_the_persistent_object()
    {
        using var w = new TestWorld();
        w.Scene("One", """{ "objects": [ { "name": "Old", "components": [ { "type": "Probe" } ] }, { "name": "Keeper", "components": [ { "type": "Probe" } ] } ] }""");
        w.Scene("Two", """{ "objects": [ { "name": "New", "components": [ { "type": "Probe" } ] } ] }""");
        w.Host.Boot("One");
        var keeper = w.Host.Find("Keeper");
        // Must come before the load request, which otherwise takes Keeper away with the rest of
        // scene One.
        EngineObject.DontDestroyOnLoad(keeper);
        var old = w.Host.Find("Old");
        var oldProbe = old.GetComponent<Probe>();
        w.Step();
        Journal.Clear();

        var req = w.Runtime.Scenes.LoadSceneAsync("Two");
        Assert.False(req.isDone);
        Assert.True(old == w.Host.Find("Old"), "the old scene stays until the end of the frame");
        w.Step();
        Assert.True(req.isDone && req.succeeded);
        Assert.True(Journal.IndexOf("Old.OnDisable") < Journal.IndexOf("Old.OnDestroy"));
        // The old scene is fully taken down before the first object of the new one is created.
        Assert.True(Journal.IndexOf("Old.OnDestroy") < Journal.IndexOf("New.Awake"));
        Assert.DoesNotContain("Keeper.OnDestroy", Journal.Lines);
        Assert.True(old == null);
        Assert.True(oldProbe == null);
        // The conversion to bool must agree with the comparison to null.
        Assert.False(oldProbe);
        Assert.NotNull(w.Host.Find("New"));
        Assert.True(keeper != null && keeper.activeInHierarchy);
        Assert.Null(w.Host.Find("Old"));
    }

    [Fact]
    public void A_missing_scene_is_reported_and_the_current_scene_stays()
    {
        using var w = new TestWorld();
        w.Scene("One", """{ "objects": [ { "name": "Old" } ] }""");
        w.Host.Boot("One");
        var req = w.Runtime.Scenes.LoadSceneAsync("Nowhere");
        w.Step();
        // A failed load still finishes, so code waiting on isDone does not hang; succeeded tells
        // the two outcomes apart.
        Assert.True(req.isDone);
        Assert.False(req.succeeded);
        Assert.Equal("One", w.Host.CurrentScene);
        Assert.Contains(Log.Recent, l => l.Contains("'Nowhere' does not exist"));
    }

    [Fact]
    public void Destroy_takes_effect_after_the_phase_and_the_object_then_reads_as_absent()
    {
        using var w = new TestWorld();
        var go = new GameObject("Gone");
        var p = go.AddComponent<Probe>();
        var child = new GameObject("Child");
        // Only the parent is destroyed below; the child must go with it through this link.
        child.transform.SetParent(go.transform);
        w.Step();
        EngineObject.Destroy(go);
        Assert.True(go != null);
        w.Step();
        Assert.True(go == null && child == null && p == null);
        // Reading a member of a destroyed component must give false and not throw.
        Assert.False(p.isActiveAndEnabled);
        Assert.Null(w.Host.Find("Gone"));
    }

    [Fact]
    public void A_delayed_destroy_waits_game_time()
    {
        using var w = new TestWorld();
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.5f);
        // At 1/60 s a frame, 20 frames are 0.33 s, short of the 0.5 s delay; 15 more make 0.58 s
        // and pass it.
        w.Step(20);
        Assert.True(go != null);
        w.Step(15);
        Assert.True(go == null);
    }
}
