/*
 * Checks which object a pointer press reaches and when 3D trigger volumes report entering and
 * leaving. The tap test stacks two cards at the origin, presses at the screen centre and reads
 * each card's Recorder. The volume test moves a box along z towards a sphere and compares the text
 * lines both Recorders collect. Input and transform changes take effect only when a frame runs, so
 * each change is followed by Steps or Frame before its check.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PointerAndVolumeTests
{
    private static GameObject Card(string name, string sortingLayer, int order, float z, bool trigger = false)
    {
        var go = PhysicsWorld.Box(name, Vector2.Zero, new Vector2(2, 2), trigger: trigger);
        go.transform.position = new Vector3(0, 0, z);
        var r = go.AddComponent<SortOnly>();
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = order;
        go.AddComponent<Recorder>();
        return go;
    }

    /// <summary>
    /// The sorting layer decides first, so Foreground 0 beats Default 9. Within one layer the
    /// higher order wins, and at equal order the card nearer the camera, so z -1 beats z 0 with the
    /// camera at -10.
    /// </summary>
    [Theory]
    [InlineData("Default", 1, 0f, "Default", 5, 0f, "B")]
    [InlineData("Foreground", 0, 0f, "Default", 9, 0f, "A")]
    [InlineData("Default", 3, -1f, "Default", 3, 0f, "A")]
    [InlineData("Default", 0, 0f, "Default", 2, 0f, "B")]
    public void A_tap_reaches_the_topmost_of_two_overlapping_objects(string layerA, int orderA, float zA, string layerB, int orderB, float zB, string expected)
    {
        using var w = new PhysicsWorld();
        var cam = new GameObject("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var a = Card("A", layerA, orderA, zA);
        // B is a trigger and A is not, so the rows that B wins also show that triggers receive
        // presses.
        var b = Card("B", layerB, orderB, zB, trigger: true);
        w.Steps(1);

        var input = w.Runtime.Input;
        // The centre of the 1280 by 720 screen, which the camera at x 0, y 0 maps onto both cards.
        input.SetPointerPosition(new Vector2(640, 360));
        input.SetPointerButton(true);
        w.Runtime.Frame(0.02);

        var winner = expected == "A" ? a : b;
        var loser = expected == "A" ? b : a;
        Assert.Equal(1, winner.GetComponent<Recorder>().pointerDown);
        Assert.Equal(0, loser.GetComponent<Recorder>().pointerDown);

        // A press beside both cards reaches neither.
        input.SetPointerButton(false);
        // The release needs a frame of its own, or the next press would look like the button still
        // being held.
        w.Runtime.Frame(0.02);
        input.SetPointerPosition(new Vector2(1200, 700));
        input.SetPointerButton(true);
        w.Runtime.Frame(0.02);
        Assert.Equal(1, winner.GetComponent<Recorder>().pointerDown);
    }

    [Fact]
    public void Volumes_enter_and_leave_by_depth_and_leave_when_switched_off()
    {
        using var w = new PhysicsWorld();
        var hammer = new GameObject("Hammer");
        var box = hammer.AddComponent<BoxCollider3D>();
        box.isTrigger = true;
        box.size = new Vector3(1, 1, 1);
        var hammerEars = hammer.AddComponent<Recorder>();
        hammer.transform.position = new Vector3(0, 0, -5);

        var mole = new GameObject("Mole");
        var sphere = mole.AddComponent<SphereCollider3D>();
        sphere.radius = 0.5f;
        var moleEars = mole.AddComponent<Recorder>();
        w.Steps(2);
        Assert.Empty(hammerEars.heard);

        // Same x and y, different depth: no hit until the hammer comes down in z.
        hammer.transform.position = new Vector3(0, 0, -0.9f);
        w.Steps(2);
        Assert.Equal(new[] { "enter3d Mole" }, hammerEars.heard);
        Assert.Equal(new[] { "enter3d Hammer" }, moleEars.heard);

        // The box now reaches z -1.1 + 0.5 = -0.6 and the sphere starts at -0.5, so they are 0.1
        // apart. At -0.9 they overlapped by 0.1.
        hammer.transform.position = new Vector3(0, 0, -1.1f);
        w.Steps(1);
        Assert.Equal("exit3d Mole", hammerEars.heard[^1]);

        hammer.transform.position = Vector3.Zero;
        hammer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        w.Steps(1);
        Assert.Equal("enter3d Mole", hammerEars.heard[^1]);
        sphere.enabled = false;
        w.Steps(1);
        Assert.Equal("exit3d Mole", hammerEars.heard[^1]);
        // Two enters and two exits in total, so no notice was repeated in the steps between.
        Assert.Equal(4, hammerEars.heard.Count);
    }
}
