using System.Numerics;
using CoreScript.Character;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>Keeps a board on the screen over the boy's head: each frame it is moved to the boy's position plus an offset, seen through the main camera. Without a boy in the scene it stays where it is.</summary>
public sealed class RectTransformPositionSet : Component
{
    public RectTransform boardRectTransform;

    /// <summary>World units from the boy's position.</summary>
    public Vector3 offset;

    [RuntimeOnly] public Camera newCamera;

    protected override void OnEnable() => newCamera = Camera.main;

    protected override void Update()
    {
        var boy = Player.Instance;
        if (boy == null || boardRectTransform == null) return;
        if (newCamera == null) newCamera = Camera.main;
        if (newCamera == null) return;
        var p = boy.transform.position + offset;
        var screen = newCamera.WorldToScreenPoint(new Vector3(p.X, p.Y, 0f));
        boardRectTransform.transform.position = new Vector3(screen.X, screen.Y, boardRectTransform.transform.position.Z);
    }
}
