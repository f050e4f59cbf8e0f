/*
 * Defines the pressable interface elements and keeps the selected object. UISystem.ProcessPointer
 * finds the element under the pointer and calls its OnPointerDown, OnPointerDrag and
 * OnPointerClick, which Button, Toggle and Slider override to raise an event or change a value. An
 * element's state is not stored but worked out on each read from the UI system's hovered and
 * pressed elements, and the drawing pass multiplies the matching tint into the target graphic.
 */
using System.Numerics;

namespace Stickmen.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>An element the pointer can press. Its target graphic is tinted by state.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    public SelectionState state
    {
        get
        {
            // The order matters: disabled wins over pressed, and pressed over highlighted, since a
            // held element is usually hovered too.
            if (!IsInteractable()) return SelectionState.Disabled;
            var ui = Host.Current.UI;
            if (ui.PressedSelectable == this) return SelectionState.Pressed;
            if (ui.HoveredSelectable == this) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Tint multiplied into the target graphic's colour when drawn.</summary>
    public Color stateTint => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    internal virtual void OnPointerDown(Vector2 canvasPoint) { }
    internal virtual void OnPointerDrag(Vector2 canvasPoint) { }
    internal virtual void OnPointerClick() { }
}

public sealed class Button : Selectable
{
    public UIEvent onClick = new();
    internal override void OnPointerClick() => onClick.Invoke();
}

public sealed class Toggle : Selectable
{
    [SerializeField] bool _isOn = true;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            // An equal value ends here without an event, so a listener that writes the same value
            // back does not start a loop.
            if (_isOn == value) return;
            _isOn = value;
            if (graphic != null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Sets the graphic even when the value is unchanged, which brings a graphic assigned later
    /// into line.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; if (graphic != null) graphic.enabled = value; }
    internal override void OnPointerClick() => isOn = !isOn;
}

public sealed class Slider : Selectable
{
    [SerializeField] float _value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Stretched from the left to the value; drawn by its own Image.</summary>
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero. A reversed range works: from 10 down to 0, the value
        // 7.5 gives 0.25.
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + Mathf.Clamp01(value) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Sorted because minValue may be the larger one, while a clamp needs its lower bound
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs before the event, so listeners find the value and the visuals already in step.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        // Without a game object the visuals are left alone; Awake calls this again.
        if (_gameObject == null) return;
        float n = normalizedValue;
        // With no added size the fill spans exactly the share n of its parent's width, while the
        // handle below keeps its own sizeDelta.
        if (fillRect != null) { fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = new(n, 1); fillRect.sizeDelta = Vector2.Zero; fillRect.anchoredPosition = Vector2.Zero; }
        if (handleRect != null) { handleRect.anchorMin = new(n, 0); handleRect.anchorMax = new(n, 1); handleRect.anchoredPosition = Vector2.Zero; }
    }

    /// <summary>
    /// A press moves the value at once, without waiting for a drag.
    /// </summary>
    internal override void OnPointerDown(Vector2 p) => OnPointerDrag(p);

    internal override void OnPointerDrag(Vector2 p)
    {
        var r = GetComponent<RectTransform>()?.rect;
        if (r is not { } rect || rect.width <= 0) return;
        // With the rectangle at x 100 and 200 wide, a pointer at 150 gives 0.25; the setter clamps
        // a pointer outside to an end.
        normalizedValue = (p.X - rect.x) / rect.width;
    }
}

/// <summary>The current selection and the pointer-over-interface test.</summary>
public sealed class EventSystem
{
    public static EventSystem current => Host.Current.UI.Events;
    public GameObject? currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;
    /// <summary>True while the pointer is over an interface element that takes pointer input.</summary>
    public bool IsPointerOverGameObject() => Host.Current.UI.PointerOverUI;
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();
}
