using System.Numerics;
using CoreScript.GameCamera;
using Engine;
using Engine.Physics;
using Game.Tests.Core;

namespace Game.Tests.StoryCamera;

/// <summary>
/// A story camera in an otherwise empty scene: bounds 30 by 12 around the origin, a stand-in for
/// the boy, a first and a target point and one foreground sprite. The window is 1280 by 720, so at
/// size 5 the view is 17.8 wide.
/// </summary>
public sealed class CameraRig
{
    public const float BoundHalfWidth = 15f;
    public static readonly float ViewHalfWidth = 5f * 1280f / 720f;

    public GameObject CameraObject { get; }
    public Engine.Camera Camera { get; }
    public CameraController Controller { get; }
    public GameObject Boy { get; }
    public GameObject Door { get; }
    public GameObject First { get; }
    public GameObject Target { get; }
    public GameObject FarLayer { get; }
    public SpriteRenderer Front { get; }

    public CameraRig(GameWorld world, CameraType type = CameraType.Follower, float firstX = -3f, float targetX = 4f, float cameraX = 0f)
    {
        var bounds = new GameObject("CameraBounds");
        var box = bounds.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2 * BoundHalfWidth, 12f);
        box.enabled = false;

        Boy = new GameObject("Boy");
        Boy.transform.position = new Vector3(0f, -3.6f, 0f);
        Door = new GameObject("Door");
        Door.transform.position = new Vector3(4f, -1f, 0f);
        First = new GameObject("First");
        First.transform.position = new Vector3(firstX, 0f, 0f);
        Target = new GameObject("Target");
        Target.transform.position = new Vector3(targetX, 0f, 0f);
        FarLayer = new GameObject("Far");
        FarLayer.transform.position = new Vector3(1f, 2f, 0f);
        var front = new GameObject("Front");
        Front = front.AddComponent<SpriteRenderer>();

        // The controller is added last, with its object switched off, so that its fields are set before it wakes.
        CameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        CameraObject.SetActive(false);
        CameraObject.transform.position = new Vector3(cameraX, 0f, -10f);
        Camera = CameraObject.AddComponent<Engine.Camera>();
        Controller = CameraObject.AddComponent<CameraController>();
        Controller.cameraType = type;
        Controller.nextTypeAfterMoving = CameraType.Follower;
        Controller.fallowTarget = Boy;
        Controller.cameraBound = box;
        Controller.firstPosition = First;
        Controller.targetPosition = Target;
        Controller.hasParallaxView = true;
        Controller.background = new[] { FarLayer };
        Controller.backgroundRange = 0.5f;
        Controller.transparentForeground = true;
        Controller.foregroundSpriteRenderers = new[] { Front };
        CameraObject.SetActive(true);
        world.Host.Step();
    }

    public float X => CameraObject.transform.position.X;
    public float Size => Camera.orthographicSize;

    public void MoveBoy(float x) => Boy.transform.position = new Vector3(x, -3.6f, 0f);
}
