/*
 * Checks how JSON scenes and prefabs become live objects, and how those objects are then copied
 * and looked up. Door is the component under test: its fields cover the kinds of value the binder
 * must handle, from numbers and enums to assets, lists and references to other objects. The
 * loading tests write files into a temporary world, boot or load a scene by name and read the
 * fields back. The last two tests build their objects in code, without a scene file.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Assets;

/// <summary>
/// The scene files set these fields by their exact names, so renaming one breaks the JSON in the
/// tests below.
/// </summary>
public class Door : Component
{
    public string sceneName;
    public float distance = 1f;
    public GameObject icon;
    public Door partner;
    public Sprite picture;
    public List<Vector2> path = new();
    public Color tint = Color.White;
    public DoorKind kind;
    public Wheel wheel;
}

/// <summary>
/// Filled from a nested JSON object. It carries no [Serializable], and the Instantiate test relies
/// on that.
/// </summary>
public sealed class Wheel { public float radius; public string label; }

public enum DoorKind { Plain, Locked, Bus }

public class ContentLoadingTests
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect width="200" height="100" fill="#f80"/></svg>""";

    [Fact]
    public void Fields_references_and_assets_are_bound_by_name()
    {
        using var w = new TestWorld();
        w.Write("art/door.svg", Svg);
        // Front refers to Back before Back is declared, so references can only be resolved once
        // the objects of the file exist. The comment and the trailing comma are there to show that
        // the reader accepts both.
        w.Scene("Room", """
        // comments are allowed
        { "objects": [
          { "name": "Front", "position": [1, 2], "scale": [-1, 1], "rotation": 90,
            "components": [ { "type": "Door", "sceneName": "Yard", "distance": 2.5, "icon": "@Front/Icon",
                              "partner": "@Back", "picture": "art/door.svg", "path": [[0, 0], [1, 2]],
                              "tint": "#FF000080", "kind": "Locked", "wheel": { "radius": 0.5, "label": "چرخ" } } ],
            "children": [ { "name": "Icon", "active": false } ] },
          { "name": "Back", "components": [ { "type": "Door", "enabled": false } ] },
        ] }
        """);
        Assert.True(w.Host.Boot("Room"));
        var front = w.Host.FindComponent<Door>("Front");
        var back = w.Host.FindComponent<Door>("Back");
        Assert.Equal("Yard", front.sceneName);
        Assert.Equal(2.5f, front.distance);
        // The same "@" path form gives a GameObject here and a component below: the type of the
        // field decides which is bound.
        Assert.Same(w.Host.Find("Front/Icon"), front.icon);
        Assert.Same(back, front.partner);
        Assert.False(back.enabled);
        // The SVG is 200 pixels wide and the sprite 2 units, which makes 100 pixels to a unit.
        Assert.Equal(2f, front.picture.size.X, 3);
        Assert.Equal(new Vector2(1, 2), front.path[1]);
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 = 0.502, which rounds to
        // 0.50.
        Assert.Equal(0.5f, front.tint.A, 2);
        Assert.Equal(DoorKind.Locked, front.kind);
        Assert.Equal("چرخ", front.wheel.label);
        // Two numbers are enough for a position, and z is then 0. A single number for rotation
        // turns about Z.
        Assert.Equal(new Vector3(1, 2, 0), front.transform.localPosition);
        Assert.Equal(-1f, front.transform.localScale.X);
        Assert.Equal(90f, front.transform.localEulerAngles.Z, 2);
        Assert.False(front.icon.activeSelf);
        Assert.False(front.picture.texture.HasPixels); // headless: never rasterized unless drawn
    }

    /// <summary>
    /// Each case pairs a faulty scene with a piece of the message it must log. The match is by
    /// substring, so some cases leave out the file name and check only the object, the field or the
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "scenes/Broken.json: object 'A': unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Door", "colour": 3 } ] } ] }""", "scenes/Broken.json: object 'A', component Door: Door has no field 'colour'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Door", "icon": "@Nope" } ] } ] }""", "object 'A', component Door, field 'icon': no object 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Door", "picture": "art/missing.svg" } ] } ] }""", "field 'picture': asset 'art/missing.svg' (Sprite) does not exist")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Door", "distance": "far" } ] } ] }""", "field 'distance': expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Door", "kind": "Open" } ] } ] }""", "'Open' is not a DoorKind")]
    [InlineData("""{ "objects": [ { "name": "A" } """, "scenes/Broken.json: not valid JSON")]
    [InlineData("""{ "objects": [ { "nmae": "A" } ] }""", "unknown member \"nmae\"")]
    public void A_broken_file_stops_with_an_error_that_names_file_object_and_field_and_never_half_loads(string json, string expected)
    {
        using var w = new TestWorld();
        w.Scene("Good", """{ "objects": [ { "name": "Before", "components": [ { "type": "Probe" } ] } ] }""");
        w.Scene("Broken", json);
        w.Host.Boot("Good");
        w.Step();
        // Cleared after the good scene has started, so that an Awake line found later can only
        // come from the broken load.
        Journal.Clear();
        // A load that fails returns false and writes to the log; the exception does not reach the
        // caller. Object A must be missing even where the fault lies in one of its components.
        Assert.False(w.Runtime.Scenes.LoadSceneNow("Broken"));
        Assert.Contains(Log.Recent, l => l.Contains(expected));
        Assert.Null(w.Host.Find("A"));
        Assert.DoesNotContain(Journal.Lines, l => l.EndsWith("Awake"));
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_keep_their_inner_references()
    {
        using var w = new TestWorld();
        w.Write("prefabs/Door.json", """
        { "name": "Door", "components": [ { "type": "Door", "sceneName": "Nowhere", "icon": "@Icon" } ],
          "children": [ { "name": "Icon", "components": [ { "type": "Probe", "label": "icon" } ] } ] }
        """);
        // An override key names a component on the prefab's root ("Door"), or a child and its
        // component ("Icon:Probe"). Only LeftDoor has overrides, so RightDoor shows that the
        // prefab's own values stay untouched.
        w.Scene("Hall", """
        { "objects": [
          { "prefab": "prefabs/Door", "name": "LeftDoor", "position": [-3, 0],
            "overrides": { "Door": { "sceneName": "Kitchen", "partner": "@RightDoor" }, "Icon:Probe": { "label": "left icon" } } },
          { "prefab": "prefabs/Door", "name": "RightDoor", "position": [3, 0] }
        ] }
        """);
        Assert.True(w.Host.Boot("Hall"));
        var left = w.Host.FindComponent<Door>("LeftDoor");
        var right = w.Host.FindComponent<Door>("RightDoor");
        Assert.Equal("Kitchen", left.sceneName);
        Assert.Equal("Nowhere", right.sceneName);
        Assert.Same(w.Host.Find("LeftDoor/Icon"), left.icon);
        Assert.Same(w.Host.Find("RightDoor/Icon"), right.icon);
        // A reference given in an override is looked up in the scene instead, and may name an
        // object declared later.
        Assert.Same(right, left.partner);
        Assert.Equal("left icon", w.Host.FindComponent<Probe>("LeftDoor/Icon").label);
        Assert.Equal(-3f, left.transform.position.X);
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_inner_references_at_the_copies()
    {
        using var w = new TestWorld();
        var door = new GameObject("Door").AddComponent<Door>();
        var icon = new GameObject("Icon");
        icon.transform.SetParent(door.transform);
        var outside = new GameObject("Outside").AddComponent<Door>();
        // The icon lies inside the hierarchy to be copied and the partner outside it. The first
        // must be redirected to the copied child, the second kept as it is.
        door.icon = icon;
        door.partner = outside;
        door.path.Add(new Vector2(1, 1));
        door.wheel = new Wheel { radius = 2 };
        w.Step();
        Journal.Clear();
        // Passing a component copies its whole GameObject and returns the matching component of
        // the copy.
        var copy = EngineObject.Instantiate(door, new Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(door, copy);
        Assert.Same(copy.transform.Find("Icon").gameObject, copy.icon);
        Assert.Same(outside, copy.partner);
        // The list is a new one with equal elements, so adding a point to one door's path leaves
        // the other's alone.
        Assert.NotSame(door.path, copy.path);
        Assert.Equal(door.path, copy.path);
        Assert.Same(door.wheel, copy.wheel); // plain records without [Serializable] are shared
        Assert.Equal(5f, copy.transform.position.X);
    }

    [Fact]
    public void Lookups_by_interface_in_children_with_and_without_inactive_ones()
    {
        using var w = new TestWorld();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var p = child.AddComponent<Probe>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        // Single fails on more than one match, so this also shows that a lookup by the base type
        // finds the probe and does not return the transforms.
        Assert.Same(p, root.GetComponentsInChildren<Component>(true).Single());
        child.SetActive(true);
        Assert.Same(p, EngineObject.FindObjectOfType<Probe>());
        // The search upwards starts at the object itself: the probe sits on the child, not on its
        // parent.
        Assert.Same(p, child.GetComponentInParent<Component>());
        Assert.Same(child, GameObject.Find("Root/Child"));
    }
}
