using System.Numerics;

namespace Engine.UI;

/// <summary>What a UI pointer handler is told. One instance is reused for every event, so copy
/// the values you want to keep.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, in screen pixels (bottom-left origin).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>The object whose graphic took the press.</summary>
    public GameObject pointerPress { get; internal set; }
    /// <summary>The object under the pointer (the topmost graphic that takes events), or null.</summary>
    public GameObject pointerCurrent { get; internal set; }
    /// <summary>True between the begin-drag and end-drag events.</summary>
    public bool dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Released over the same element it went down on (and not turned into a drag of another element).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Each frame the pressed pointer moves after a drag began.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told when the element gains or loses the keyboard focus (input fields).</summary>
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
