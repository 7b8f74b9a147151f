/*
 * Builds canvases, rect elements, images and buttons for the UI tests straight from code. The
 * helpers stack: a button starts as an image and an image as an element, so the parts share one
 * GameObject and one RectTransform.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees made in code.</summary>
internal static class UIBuild
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Element(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point there is no stretch, so sizeDelta is the real size. A
        // stretched element, such as a bar, needs its anchors set apart afterwards.
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size, bool raycast = true)
    {
        var img = Element(name, parent, position, size).gameObject.AddComponent<Image>();
        img.raycastTarget = raycast;
        return img;
    }

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, position, size);
        return img.gameObject.AddComponent<Button>();
    }
}
