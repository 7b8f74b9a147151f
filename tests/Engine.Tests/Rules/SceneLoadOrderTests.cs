/*
 * Checks the order of the hooks that Probe writes to the shared Journal as "name.Hook" lines. The
 * tests cover objects from a scene file, an object shown later, a component added during an
 * update, and one enabled late. Each clears the journal at the point from which order matters,
 * then compares positions or whole lists. AddsProbeOnce, at the end, is the component that adds a
 * probe from inside its own Update.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rule 1: every created, then every enabled, then the scene-loaded notice, then Start before the first frame.</summary>
public class SceneLoadOrderTests
{
    /// <summary>
    /// C is nested under B to show that children keep to the same phases as top-level objects.
    /// Hidden starts inactive, so none of its hooks may run at load.
    /// </summary>
    private const string TwoObjects = """
    { "objects": [
        { "name": "A", "components": [ { "type": "Probe" } ] },
        { "name": "B", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "C", "components": [ { "type": "Probe" } ] } ] },
        { "name": "Hidden", "active": false, "components": [ { "type": "Probe" } ] }
    ] }
    """;

    [Fact]
    public void Created_then_enabled_then_loaded_notice_then_start_before_first_update()
    {
        using var w = new TestWorld();
        w.Scene("Order", TwoObjects);
        Journal.Clear();
        // Subscribes before Boot, because the notice belongs to the load that Boot asks for.
        w.Runtime.Scenes.sceneLoaded += s => Journal.Add("loaded:" + s.name);
        Assert.True(w.Host.Boot("Order"));
        w.Step();

        var l = Journal.Lines;
        // Comparing the latest line of one phase with the earliest of the next proves that the
        // phases do not interleave: A.Awake, A.OnEnable, B.Awake would fail, since B.Awake comes
        // after A.OnEnable.
        int lastAwake = new[] { "A.Awake", "B.Awake", "C.Awake" }.Max(Journal.IndexOf);
        int firstEnable = new[] { "A.OnEnable", "B.OnEnable", "C.OnEnable" }.Min(Journal.IndexOf);
        int lastEnable = new[] { "A.OnEnable", "B.OnEnable", "C.OnEnable" }.Max(Journal.IndexOf);
        int loaded = Journal.IndexOf("loaded:Order");
        int firstStart = new[] { "A.Start", "B.Start", "C.Start" }.Min(Journal.IndexOf);
        int lastStart = new[] { "A.Start", "B.Start", "C.Start" }.Max(Journal.IndexOf);
        int firstUpdate = new[] { "A.Update", "B.Update", "C.Update" }.Min(Journal.IndexOf);
        Assert.True(lastAwake < firstEnable, string.Join(" ", l));
        Assert.True(lastEnable < loaded);
        Assert.True(loaded < firstStart);
        Assert.True(lastStart < firstUpdate);
        Assert.DoesNotContain("Hidden.Awake", l);
    }

    [Fact]
    public void A_hidden_object_is_created_when_first_shown_and_starts_before_its_next_frame()
    {
        using var w = new TestWorld();
        w.Scene("Order", TwoObjects);
        w.Host.Boot("Order");
        w.Step();
        Journal.Clear();
        w.Host.Find("Hidden").SetActive(true);
        // Checked before any step, so both hooks must have run inside SetActive itself.
        Assert.Equal(new[] { "Hidden.Awake", "Hidden.OnEnable" }, Journal.Lines);
        w.Step();
        Assert.True(Journal.IndexOf("Hidden.Start") < Journal.IndexOf("Hidden.Update"));
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_next_frame_not_during_this_one()
    {
        using var w = new TestWorld();
        w.Scene("Empty", """{ "objects": [ { "name": "Host", "components": [ { "type": "AddsProbeOnce" } ] } ] }""");
        w.Host.Boot("Empty");
        Journal.Clear();
        w.Step();
        // The probe was added during this frame's Update, so it has been created and enabled but
        // neither started nor updated.
        Assert.Equal(new[] { "Added.Awake", "Added.OnEnable" }, Journal.Lines);
        w.Step();
        // FixedUpdate lines are left out because a 1/60 s frame may or may not hold a 0.02 s
        // physics step.
        Assert.Equal(new[] { "Added.Awake", "Added.OnEnable", "Added.Start", "Added.Update", "Added.LateUpdate" }, Journal.Lines.Where(x => !x.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Start_runs_after_every_enable_even_when_enabled_late_and_never_twice()
    {
        using var w = new TestWorld();
        var go = new GameObject("P");
        var p = go.AddComponent<Probe>();
        // Disabled before the first frame, so Start is still owed when the journal is cleared.
        // After that it is enabled twice, which must give two OnEnable lines but a single Start.
        p.enabled = false;
        w.Step();
        Journal.Clear();
        p.enabled = true;
        w.Step();
        p.enabled = false;
        p.enabled = true;
        w.Step();
        Assert.Equal(1, Journal.Lines.Count(x => x == "P.Start"));
        Assert.Equal(2, Journal.Lines.Count(x => x == "P.OnEnable"));
    }
}

/// <summary>
/// Scene JSON names this type as a component. It creates its probe in the middle of the update
/// phase, and the flag keeps later frames from adding more.
/// </summary>
public class AddsProbeOnce : Component
{
    private bool _done;
    protected internal override void Update()
    {
        if (_done) return;
        _done = true;
        var go = new GameObject("Added");
        go.AddComponent<Probe>();
    }
}
