using System.Reflection;

namespace Engine.UI;

public enum Transition { None, ColorTint, Animation }

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a control's target graphic per state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    /// <summary>Seconds of unscaled time a tint change takes.</summary>
    public float fadeDuration = 0.1f;
}

/// <summary>The animator triggers set when the state changes (an empty name sets nothing).</summary>
[Serializable]
public sealed class AnimationTriggers
{
    public string normalTrigger = "";
    public string highlightedTrigger = "";
    public string pressedTrigger = "Pressed";
    public string disabledTrigger = "";
}

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, input fields): whether it is
/// interactable (its own flag and every <see cref="CanvasGroup"/> above), its state from the
/// pointer, and the state's look: a tint on <see cref="targetGraphic"/> or a trigger on the
/// object's animator.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    /// <summary>The graphic tinted by state; when null the first graphic on this object.</summary>
    public Graphic targetGraphic;
    public ColorBlock colors = new();
    public AnimationTriggers animationTriggers = new();

    [RuntimeOnly] private bool _pointerInside, _pointerDown;
    private SelectionState _state = SelectionState.Normal;
    private bool _stateKnown;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pointerDown = false; RefreshState(false); }
    }

    public SelectionState currentState => _state;
    public bool isPointerInside => _pointerInside;
    public bool isPointerDown => _pointerDown;

    /// <summary>Interactable itself, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.destroyed)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }

    public Graphic Target
    {
        get
        {
            if (targetGraphic != null) return targetGraphic;
            return GetComponent<Graphic>();
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; RefreshState(false); }

    /// <summary>Works out the state and shows it when it changed (the UI checks every frame, so a
    /// canvas group turning the control off shows at once).</summary>
    internal void RefreshState(bool instant)
    {
        var s = !IsInteractable() ? SelectionState.Disabled
            : _pointerDown ? SelectionState.Pressed
            : _pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (s == _state && _stateKnown) return;
        bool first = !_stateKnown;
        _state = s; _stateKnown = true;
        Show(s, instant || first);
    }

    private void Show(SelectionState s, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var g = Target;
                if (g == null) return;
                var c = s switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                float k = colors.colorMultiplier;
                g.CrossFadeColor(new Color(c.R * k, c.G * k, c.B * k, c.A * k), instant ? 0f : colors.fadeDuration);
                break;
            }
            case Transition.Animation:
            {
                if (instant && s == SelectionState.Normal) return;
                string trigger = s switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                };
                if (!string.IsNullOrEmpty(trigger)) AnimatorBridge.SetTrigger(gameObject, trigger);
                break;
            }
        }
    }

    internal override void EngineEnable()
    {
        _stateKnown = false;
        _pointerDown = false;
        Runtime.Current.GetSystem<UISystem>().AddSelectable(this);
    }

    internal override void EngineDisable()
    {
        _pointerDown = false; _pointerInside = false;
        Runtime.Current?.FindSystem<UISystem>()?.RemoveSelectable(this);
    }
}

/// <summary>Sets a trigger on the object's animator without the UI depending on the animation
/// module: the first component with a public <c>SetTrigger(string)</c> method takes it.</summary>
internal static class AnimatorBridge
{
    private static readonly Dictionary<Type, MethodInfo> Methods = new();

    public static bool SetTrigger(GameObject go, string trigger)
    {
        foreach (var c in go.Components)
        {
            if (c.destroyed || !c.enabled) continue;
            var t = c.GetType();
            if (!Methods.TryGetValue(t, out var m))
            {
                m = t.GetMethod("SetTrigger", BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(string) }, null);
                Methods[t] = m;
            }
            if (m == null) continue;
            try { m.Invoke(c, new object[] { trigger }); }
            catch (TargetInvocationException e) { Log.Error($"{t.Name}.SetTrigger(\"{trigger}\") on '{go.transform.Path}' threw {e.InnerException?.Message}"); }
            return true;
        }
        return false;
    }
}

/// <summary>
/// A button: a click (press and release over it) calls <see cref="onClick"/> while the button is
/// interactable. In content, <c>"onClick": [ { "target": "@Menu:MenuController", "method": "Open", "argument": 2 } ]</c>.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a press and release over it would.</summary>
    public void Press()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> (in a group with switching off forbidden,
/// clicking the one that is on keeps it on), shows <see cref="graphic"/> (the check mark) only
/// while on and calls <see cref="onValueChanged"/> with the new value.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    public Graphic graphic;
    [SerializeField] private ToggleGroup _group;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null && isActiveAndEnabled) _group.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        if (value && _group != null) _group.TurnOthersOff(this);
        ShowGraphic();
        if (notify && isActiveAndEnabled) onValueChanged.Invoke(value);
    }

    private void ShowGraphic() { if (graphic != null) graphic.enabled = _isOn; }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        if (_isOn && _group != null && !_group.allowSwitchOff) return;
        isOn = !_isOn;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        _group?.Unregister(this);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one when <see cref="allowSwitchOff"/> is false).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (t.isOn) TurnOthersOff(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle keep)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != keep && _toggles[i].isOn) _toggles[i].isOn = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    /// <summary>Turns every toggle of the group off (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.isOn = false;
    }
}
