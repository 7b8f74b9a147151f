using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace CoreScript.Character;

/// <summary>
/// A handle the child drags sideways with a finger to answer: it glides back to where it started
/// when let go, unless it was let go over an area tagged "yes" or "no", where it then stays.
/// </summary>
public sealed class Pointer : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How fast it glides back (the interpolation factor per second).</summary>
    public const float ReturnSpeed = 5f;

    [RuntimeOnly] public RectTransform rect;
    [RuntimeOnly] public bool selected;
    /// <summary>Dropped on an answer area; it stays there from then on.</summary>
    [RuntimeOnly] public bool move;
    [RuntimeOnly] public Vector2 firstPos;
    [RuntimeOnly] public Vector2 mousePos;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) firstPos = rect.anchoredPosition;
    }

    public void Click() => selected = true;

    public void UnClick() => selected = false;

    public void OnPointerDown(PointerEventData e) => Click();

    public void OnPointerUp(PointerEventData e) => UnClick();

    protected override void Update()
    {
        if (rect == null) return;
        if (!move) rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, firstPos, Mathf.Clamp01(ReturnSpeed * Time.deltaTime));
        MovePointer();
    }

    // Follows the finger sideways at its own resting height: the pointer's offset from the
    // handle's centre is taken in the handle's own space, so canvas scaling cannot skew it.
    private void MovePointer()
    {
        if (!selected || !Input.GetMouseButton(0)) return;
        var screen = Input.mousePosition;
        mousePos = new Vector2(screen.X, screen.Y);
        if (!rect.ScreenToLocal(mousePos, out var local)) return;
        var p = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(p.X + local.X * transform.localScale.X, firstPos.Y);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (selected || other == null) return;
        var tag = other.gameObject.tag;
        if (tag == "yes" || tag == "no") move = true;
    }
}
