using System.Numerics;
using Engine;

namespace Game.Sandbox;

/// <summary>Drags the camera it sits on with the pointer (the world follows the finger), kept
/// inside a horizontal range.</summary>
public sealed class CameraDrag : Component
{
    public float minX = -10f;
    public float maxX = 10f;
    private Vector3 _grabWorld;
    private bool _dragging;

    protected override void Update()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (Input.GetMouseButtonDown(0) && !Input.IsPointerOverUI())
        {
            _grabWorld = cam.ScreenToWorldPoint(Input.mousePosition);
            _dragging = true;
        }
        else if (Input.GetMouseButtonUp(0)) _dragging = false;
        if (!_dragging || !Input.GetMouseButton(0)) return;
        var now = cam.ScreenToWorldPoint(Input.mousePosition);
        var p = transform.position;
        float x = Mathf.Clamp(p.X + (_grabWorld.X - now.X), minX, maxX);
        transform.position = new Vector3(x, p.Y, p.Z);
    }
}
