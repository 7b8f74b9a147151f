using System.Numerics;

namespace Engine.UI;

/// <summary>A corner, edge middle or centre of a rectangle (text alignment, child alignment).</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>Overrides what a layout group takes as a child's size, or leaves the child out.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>Size the group gives the child when it controls the size (negative: the child's current size).</summary>
    public float preferredWidth = -1f, preferredHeight = -1f;
    /// <summary>Share of the spare room when the group expands its children (0: none, negative: an equal share).</summary>
    public float flexibleWidth = -1f, flexibleHeight = -1f;
}

/// <summary>
/// Places the active children of its object in a row or a column, each frame before drawing:
/// <see cref="padding"/> inside the rectangle, <see cref="spacing"/> between children, the block
/// aligned by <see cref="childAlignment"/>. With child size control the group sets the children's
/// sizes (their preferred size from a <see cref="LayoutElement"/>, else 0, plus a share of the spare
/// room when forced to expand); without it children keep their sizes. Children are
/// anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    /// <summary>Lays the children out last to first (a right-to-left row).</summary>
    public bool reverseArrangement;

    internal int depth;
    private readonly List<RectTransform> _children = new();

    protected abstract bool Horizontal { get; }

    internal override void EngineEnable() => Runtime.Current.GetSystem<UISystem>().AddLayout(this);
    internal override void EngineDisable() => Runtime.Current?.FindSystem<UISystem>()?.RemoveLayout(this);

    /// <summary>Lays the children out now (the UI also does it every frame before drawing).</summary>
    public void Apply()
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        _children.Clear();
        foreach (var t in transform.Children)
        {
            if (!t.gameObject.activeSelf) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = t.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            _children.Add(rt);
        }
        int n = _children.Count;
        if (n == 0) return;

        var r = self.rect;
        float innerW = Math.Max(0f, r.width - padding.left - padding.right);
        float innerH = Math.Max(0f, r.height - padding.top - padding.bottom);
        bool h = Horizontal;
        float mainAvail = h ? innerW : innerH, crossAvail = h ? innerH : innerW;
        bool controlMain = h ? childControlWidth : childControlHeight;
        bool controlCross = h ? childControlHeight : childControlWidth;
        bool expandMain = h ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = h ? childForceExpandHeight : childForceExpandWidth;

        float sum = 0f, flexSum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += MainPreferred(_children[i], h, controlMain);
            flexSum += Flexible(_children[i], h);
        }
        float spare = mainAvail - sum - spacing * (n - 1);
        bool share = controlMain && expandMain && spare > 0f && flexSum > 0f;
        float used = share ? mainAvail : sum + spacing * (n - 1);

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignMain = h ? col * 0.5f : row * 0.5f;      // 0 start (left / top), 1 end
        float alignCross = h ? row * 0.5f : col * 0.5f;
        float pos = (mainAvail - used) * alignMain;

        for (int k = 0; k < n; k++)
        {
            var c = _children[reverseArrangement ? n - 1 - k : k];
            float main = MainPreferred(c, h, controlMain);
            if (share) main += spare * Flexible(c, h) / flexSum;
            float cross = controlCross ? (expandCross ? crossAvail : CrossPreferred(c, h)) : (h ? c.rect.height : c.rect.width);
            float crossPos = (crossAvail - cross) * alignCross;

            float x = h ? pos : crossPos, y = h ? crossPos : pos;   // from the inner top-left, y down
            float w = h ? main : cross, ht = h ? cross : main;
            x += padding.left; y += padding.top;
            c.anchorMin = new Vector2(0f, 1f);
            c.anchorMax = new Vector2(0f, 1f);
            c.sizeDelta = new Vector2(w, ht);
            var pv = c.pivot;
            c.anchoredPosition = new Vector2(x + w * pv.X, -(y + ht * (1f - pv.Y)));
            pos += main + spacing;
        }
    }

    private static float MainPreferred(RectTransform c, bool h, bool control)
    {
        var le = c.GetComponent<LayoutElement>();
        float p = le != null && le.enabled ? (h ? le.preferredWidth : le.preferredHeight) : -1f;
        // A controlled child without a preferred size takes only its share of the spare room,
        // so the row can shrink again when the group does.
        if (control) return p >= 0f ? p : 0f;
        return h ? c.rect.width : c.rect.height;
    }

    private static float CrossPreferred(RectTransform c, bool h)
    {
        var le = c.GetComponent<LayoutElement>();
        float p = le != null && le.enabled ? (h ? le.preferredHeight : le.preferredWidth) : -1f;
        return p >= 0f ? p : (h ? c.rect.height : c.rect.width);
    }

    private static float Flexible(RectTransform c, bool h)
    {
        var le = c.GetComponent<LayoutElement>();
        float f = le != null && le.enabled ? (h ? le.flexibleWidth : le.flexibleHeight) : -1f;
        return f < 0f ? 1f : f;
    }
}

/// <summary>Lays its children out in a row, left to right (right to left with <see cref="LayoutGroup.reverseArrangement"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
