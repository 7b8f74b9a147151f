/*
 * Checks skeleton animation from JSON file to drawn vertices. Most tests build a small rig with
 * Make, set animations on numbered tracks, advance the world by frames of 0.1 s, and read bones,
 * slots or events, so expected values follow from key times. One test loads the sample rig from
 * the content folder instead, and the last feeds broken files to the loader. Hooks and event
 * handlers are attached before the frames that should trigger them.
 */
using System.Numerics;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world and
    /// disposes it.
    /// </summary>
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// File lengths are in hundredths of a world unit: arm is 1 above root, and hand 1 to the right
    /// of arm. The swing animation has no duration, so its last key makes it 1 s long. The gloved
    /// skin lacks "closed" on purpose, and a defaultMix of 0 makes animations switch without
    /// blending unless a test sets a mix.
    /// </summary>
    private const string Fixture = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "y": 100 },
        { "name": "hand", "parent": "arm", "x": 100 }
      ],
      "slots": [ { "name": "hand", "bone": "hand", "attachment": "open" } ],
      "skins": {
        "default": { "hand": { "open": { "image": "open.svg" }, "closed": { "image": "closed.svg" } } },
        "gloved": { "hand": { "open": { "image": "glove.svg" } } }
      },
      "animations": {
        "swing": { "bones": { "arm": { "rotate": [[0, 0], [1, 90]] } } },
        "rest": { "duration": 1, "bones": { "arm": { "rotate": [[0, 0]] } } },
        "grab": {
          "duration": 1,
          "slots": { "hand": { "attachment": [[0, "open"], [0.5, "closed"]], "color": [[0, "#FFFFFF"], [1, "#FF000080"]] } },
          "events": [ { "time": 0.5, "name": "clap", "int": 2, "float": 0.5, "string": "دست" } ]
        },
        "nudge": { "duration": 1, "bones": { "hand": { "translate": [[0, 0, 0], [0.5, 50, 0, "stepped"], [1, 0, 0]] } } }
      },
      "defaultMix": 0
    }
    """;

    /// <summary>
    /// Images and JSON must be on disk before Load, which reads the rig and checks its images. A
    /// broken rig therefore throws from here.
    /// </summary>
    private SkeletonAnimation Make(string json = Fixture)
    {
        foreach (var n in new[] { "open", "closed", "glove" })
            _w.Write($"rig/{n}.svg", $"<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect width='40' height='20' fill='#{(n == "glove" ? "0000FF" : "FFCC99")}'/></svg>");
        _w.Write("rig/test.skeleton.json", json);
        var go = new GameObject("Kid");
        var s = go.AddComponent<SkeletonAnimation>();
        s.skeletonData = _w.Runtime.Content.Load<SkeletonData>("rig/test.skeleton.json");
        return s;
    }

    /// <summary>
    /// Gives null when the slot shows no attachment.
    /// </summary>
    private static string Image(SkeletonAnimation s, string slot) => s.Skeleton.FindSlot(slot).attachment?.imagePath;

    [Fact]
    public void Completion_is_reported_only_for_non_looping_tracks_and_loops_are_counted_apart()
    {
        var s = Make();
        int complete = 0, loops = 0, ends = 0;
        s.AnimationState.Complete += _ => complete++;
        s.AnimationState.LoopComplete += _ => loops++;
        s.AnimationState.End += _ => ends++;

        s.AnimationState.SetAnimation(0, "swing", true);
        _w.Frames(25, 0.1); // 2.5 s of a 1 s loop
        // The time passes the ends at 1 s and 2 s, so two loops are counted and no completion.
        Assert.Equal((0, 2), (complete, loops));
        Assert.Equal("swing", s.AnimationName);

        var once = s.AnimationState.SetAnimation(0, "swing", false);
        Assert.Equal(1, ends); // the looping entry was replaced
        int onceComplete = 0;
        once.Complete += _ => onceComplete++;
        _w.Frames(12, 0.1);
        // The 1.2 s run passes the end once. Both the state's event and the entry's own event
        // report it, and the loop count stays at 2.
        Assert.Equal((1, 2, 1), (complete, loops, onceComplete));
        _w.Frames(20, 0.1);
        Assert.Equal(1, complete); // once, and the last pose holds
        Assert.Equal(90f, s.FindBone("arm").rotation, 3);
        Assert.Equal("swing", s.AnimationState.GetCurrentName(0));
    }

    [Fact]
    public void Skins_swap_attachments_by_name_and_the_setup_pose_comes_back()
    {
        var s = Make();
        Assert.Equal("open.svg", Image(s, "hand"));
        s.SetSkin("gloved");
        Assert.Equal("glove.svg", Image(s, "hand"));
        s.Skeleton.FindSlot("hand").SetAttachmentByName("closed"); // the skin has none: the default skin's
        Assert.Equal("closed.svg", Image(s, "hand"));
        s.SetSkin(null);
        // The slot stays on "closed", which the default skin supplies, so removing the skin
        // changes nothing here.
        Assert.Equal("closed.svg", Image(s, "hand"));

        s.AnimationState.SetAnimation(0, "swing", false);
        s.AnimationState.SetAnimation(1, "grab", false);
        _w.Frames(8, 0.1);
        // At 0.8 s the arm has turned 0.8 * 90 = 72 degrees. On track 1, grab is past its 0.5 s
        // key, so the hand is closed, and its colour is part of the way to the last key.
        Assert.Equal(72f, s.FindBone("arm").rotation, 2);
        Assert.Equal("closed", s.Skeleton.FindSlot("hand").attachmentName);
        Assert.NotEqual(Color.White, s.Skeleton.FindSlot("hand").color);

        s.SetSlotsToSetupPose();
        Assert.Equal("open", s.Skeleton.FindSlot("hand").attachmentName);
        Assert.Equal(Color.White, s.Skeleton.FindSlot("hand").color);
        Assert.Equal(72f, s.FindBone("arm").rotation, 2); // bones untouched

        s.AnimationState.ClearTracks();
        s.SetToSetupPose();
        Assert.Equal(0f, s.FindBone("arm").rotation);
        // The arm's 1 up plus the hand's 1 to the right, with no rotation left.
        Assert.Equal(new Vector3(1, 1, 0), s.GetBoneWorldPosition("hand"));
        // Unlike null, which is accepted above, an unknown skin name is an error.
        Assert.Throws<ArgumentException>(() => s.SetSkin("nope"));
    }

    [Fact]
    public void A_local_override_after_animation_moves_the_bone_and_its_children()
    {
        var s = Make();
        s.transform.localPosition = new Vector3(5, 0, 0);
        s.AnimationState.SetAnimation(0, "swing", true);
        Vector2 target = new(5, 3); // skeleton space: straight above the arm
        // Runs after the animation has posed the bones and before world transforms are computed,
        // so this rotation replaces the one from swing and the hand follows it.
        s.UpdateLocal += sk =>
        {
            var arm = sk.FindBone("arm");
            arm.rotation = MathF.Atan2(target.Y - arm.y, target.X - arm.x) * Mathf.Rad2Deg;
        };
        _w.Frames(5, 0.1);
        var arm = s.FindBone("arm");
        // The arm's origin is (0, 1), so the direction is (5, 2) and the angle about 21.8 degrees.
        // The root is not rotated, so local and world rotation agree.
        Assert.Equal(Mathf.Atan2(2, 5) * Mathf.Rad2Deg, arm.worldRotation, 2);
        var hand = s.GetBoneWorldPosition("hand").Value;
        // The component stands at x = 5, which puts the arm at (5, 1), with the hand one unit
        // along the direction.
        var expected = new Vector3(5, 1, 0) + Vector3.Normalize(new Vector3(5, 2, 0));
        Assert.True(Vector3.Distance(expected, hand) < 1e-4f, $"hand at {hand}");

        // A world-space hook may place a bone at a point by going through its parent's space.
        s.UpdateWorld += sk =>
        {
            var h = sk.FindBone("hand");
            // The arm is still turned by the first hook, so the skeleton's origin has to be
            // converted into the arm's space before it can be used as the hand's x and y.
            var p = h.SkeletonToParent(new Vector2(0, 0));
            h.x = p.X; h.y = p.Y;
            // World transforms were already computed when this hook runs; without this call the
            // new x and y would not show in the hand's world position.
            sk.Skeleton.UpdateWorldTransform();
        };
        _w.Frames(1, 0.1);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), s.GetBoneWorldPosition("hand").Value) < 1e-4f);
    }

    [Fact]
    public void Queued_animations_follow_mixes_blend_and_events_carry_their_values()
    {
        var s = Make();
        var events = new List<string>();
        s.AnimationState.Event += (e, ev) => events.Add($"{e.name}:{ev.name}:{ev.intValue}:{ev.floatValue}:{ev.stringValue}");
        s.AnimationState.SetAnimation(0, "swing", false);
        s.AnimationState.AddAnimation(0, "grab", false, 0);
        // At 0.9 s swing is still playing. Two more frames pass its 1 s end, where the queued grab
        // takes over with no extra delay.
        _w.Frames(9, 0.1);
        Assert.Equal("swing", s.AnimationName);
        _w.Frames(2, 0.1);
        Assert.Equal("grab", s.AnimationName);
        _w.Frames(10, 0.1);
        Assert.Equal(new[] { "grab:clap:2:0.5:دست" }, events);

        // Mixing out of a held 90° into a rest pose over 0.4 s: halfway at 0.2 s.
        s.AnimationState.SetAnimation(0, "swing", false);
        // Runs past the end so that the arm is held at 90 degrees when the mix begins.
        _w.Frames(12, 0.1);
        // Set before the change to rest, so that the change uses it.
        s.AnimationState.SetMix("swing", "rest", 0.4f);
        s.AnimationState.SetAnimation(0, "rest", true);
        _w.Frames(2, 0.1);
        Assert.Equal(45f, s.FindBone("arm").rotation, 1);
        // Makes 0.5 s in all, past the 0.4 s mix, so only the rest pose is left.
        _w.Frames(3, 0.1);
        Assert.Equal(0f, s.FindBone("arm").rotation, 3);

        // Stepped keys hold; the time scale of the component speeds everything up.
        s.timeScale = 2f;
        s.AnimationState.SetAnimation(1, "nudge", false);
        _w.Frames(3, 0.1); // 0.6 s of animation
        // The hand's own 1 plus the held 50 / 100. Without the stepped key, the value at 0.6 s
        // would already be sliding back and give 1.4.
        Assert.Equal(1.5f, s.FindBone("hand").x, 3);
    }

    [Fact]
    public void The_sample_rig_loads_draws_its_parts_and_changes_shirts()
    {
        string content = FindContent();
        using var w = new AnimationWorld(content);
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.localPosition = new Vector3(0, 1, -10);
        var kid = new GameObject("Kid").AddComponent<SkeletonAnimation>();
        kid.skeletonData = w.Runtime.Content.Load<SkeletonData>("sandbox/rig/kid.skeleton.json");
        kid.initialSkin = "red";
        kid.initialAnimation = "walk";
        // Called directly so that AnimationState exists for the subscription below, before the
        // first frame runs. The skin and animation have to be set first.
        kid.Initialize();
        var steps = new List<string>();
        kid.AnimationState.Event += (_, e) => steps.Add(e.stringValue);

        w.Frames(45, 1 / 60.0); // 0.75 s of a 0.8 s walk cycle
        Assert.Equal(new[] { "left", "right" }, steps);
        var list = w.Runtime.GetSystem<RenderSystem>().BuildDrawList();
        // Six parts of two triangles each, so part n starts at vertex n * 6.
        Assert.Equal(6 * 6, list.VertexCount);
        var b = kid.WorldBounds.Value;
        Assert.InRange(b.height, 1.8f, 2.6f); // about 2.1 world units tall
        Assert.InRange(b.y, -0.2f, 0.2f);

        Assert.Equal("shirt_red.svg", Image(kid, "shirt"));
        kid.SetSkin("blue");
        Assert.Equal("shirt_blue.svg", Image(kid, "shirt"));
        Assert.Equal("arm_blue.svg", Image(kid, "arm_r"));
        Assert.Equal("head.svg", Image(kid, "head"));

        // A colour variant on one instance tints only that slot's triangles.
        kid.SetColorOverride("shirt", new Color(0, 1, 0, 1));
        list = w.Runtime.GetSystem<RenderSystem>().BuildDrawList();
        // The shirt is part 4 in drawing order, and part 5 serves as the untouched neighbour. The
        // mask below compares only two of the four colour bytes.
        var shirtColour = list.Vertices[4 * 6].color;
        Assert.Equal(new Color(0, 1, 0, 1).ToRgba32() & 0xFF00FFu, shirtColour & 0xFF00FFu);
        Assert.NotEqual(shirtColour, list.Vertices[5 * 6].color);

        // Off screen with pausing asked for, it stands still.
        kid.updateWhenInvisible = false;
        kid.transform.localPosition = new Vector3(100, 0, 0);
        // Gives the renderer time to notice that the rig has left the view before the track time
        // is read.
        w.Frames(2);
        float t = kid.AnimationState.GetCurrent(0).trackTime;
        w.Frames(10);
        Assert.Equal(t, kid.AnimationState.GetCurrent(0).trackTime);
        kid.transform.localPosition = Vector3.Zero;
        w.Frames(2);
        Assert.True(kid.AnimationState.GetCurrent(0).trackTime > t);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the sample rig, so it does
    /// not depend on the build output's depth. Running out of parents throws instead of returning
    /// null.
    /// </summary>
    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "sandbox", "rig", "kid.skeleton.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content/sandbox/rig not found above the test folder");
    }

    /// <summary>
    /// Each case breaks one rule: a parent listed after its child, an unknown bone, an attachment
    /// found in no skin, a missing image, an unknown timeline, and key times that run from 1 back
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "b", "parent": "c" }, { "name": "c", "parent": "root" } ] }""", "must come before it")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "nope" } ] }""", "no bone 'nope'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "x" } ] }""", "which no skin has")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "x": { "image": "missing.svg" } } } } }""", "missing.svg")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "spin": [[0, 1]] } } } } }""", "not rotate, translate or scale")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [[1, 0], [0, 1]] } } } } }""", "must not go back")]
    public void Format_mistakes_name_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Make(json));
        Assert.Contains(expected, e.Message);
        Assert.Contains("test.skeleton.json", e.Message);
    }
}
