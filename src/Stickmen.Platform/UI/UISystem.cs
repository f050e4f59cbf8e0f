/*
 * Turns the canvas tree into flat lists and the mouse into calls on Selectables. Build picks and
 * sorts the outermost canvases, and Collect walks each one depth first, so a parent comes before
 * its children and later entries lie on top. The draw list goes out through BuildDrawList;
 * RaycastTop reads the hit list backwards to find the topmost element. ProcessPointer uses that
 * hit to update the hovered and pressed elements, which the state tints read when a list is next
 * built.
 */
using System.Numerics;

namespace Stickmen.Platform;

/// <summary>One element to draw, in drawing order, with the colour that groups and states give it.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect CanvasRect, Color Color, Outline? Outline, int Depth);

/// <summary>
/// Lays out, orders and hit-tests interface elements, and turns pointer input into presses,
/// drags and clicks. Canvas units are the 1280x720 reference, scaled uniformly to the screen.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    readonly Host _host;
    readonly List<UIDrawItem> _items = new();
    /// <summary>
    /// Build clears and refills the list it is given, so a returned draw list holds only until the
    /// next BuildDrawList. A list of its own keeps a raycast from overwriting it.
    /// </summary>
    readonly List<UIDrawItem> _hitItems = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _allCanvases = new();
    readonly List<GameObject> _roots = new();
    public readonly EventSystem Events = new();

    public Selectable? HoveredSelectable { get; private set; }
    public Selectable? PressedSelectable { get; private set; }
    public bool PointerOverUI { get; private set; }

    internal UISystem(Host host) { _host = host; }

    internal void Add(Canvas c) => _allCanvases.Add(c);
    internal void Remove(Canvas c) => _allCanvases.Remove(c);

    /// <summary>
    /// The smaller ratio makes the whole reference area fit. A 1920x1200 screen gives min(1.5,
    /// 1.67) = 1.5, so the canvas is 1280 wide and 800 high: the other axis gains units instead of
    /// bars.
    /// </summary>
    public static float Scale => MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);
    public static float CanvasWidth => Screen.width / Scale;
    public static float CanvasHeight => Screen.height / Scale;
    public static Vector2 ScreenToCanvas(Vector2 p) => p / Scale;
    public static Vector2 CanvasToScreen(Vector2 p) => p * Scale;

    /// <summary>Every visible element of every active canvas, back to front.</summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList() => Build(_items, forHits: false);

    /// <summary>
    /// The same in the order pointer input meets it, but also with what a group has faded out:
    /// whether an element blocks follows its group's blocks-raycasts flag, never its alpha.
    /// </summary>
    IReadOnlyList<UIDrawItem> BuildHitList() => Build(_hitItems, forHits: true);

    List<UIDrawItem> Build(List<UIDrawItem> into, bool forHits)
    {
        into.Clear();
        _canvases.Clear();
        // A canvas inside another is left out because Collect reaches it through the outer one;
        // listing it here would add its elements twice.
        foreach (var c in _allCanvases)
            if (c.IsShown && c.transform.parent?.GetComponentInParent<Canvas>() == null)
                _canvases.Add(c);
        _canvases.Sort(static (a, b) =>
        {
            // Canvases of a camera's view come first, under the screen's own.
            bool ac = a.worldCamera is not null, bc = b.worldCamera is not null;
            if (ac != bc) return ac ? -1 : 1;
            // List.Sort does not keep the order of equal items, so the instance ID settles ties
            // and stops canvases with the same sortingOrder from swapping between builds.
            return a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.GetInstanceID().CompareTo(b.GetInstanceID());
        });
        foreach (var c in _canvases) Collect(into, forHits, c.gameObject, 1f, 0);
        return into;
    }

    void Collect(List<UIDrawItem> into, bool forHits, GameObject go, float alpha, int depth)
    {
        if (!go.activeInHierarchy) return;
        // Group alphas multiply down the tree: 0.5 inside 0.5 leaves 0.25 for everything below.
        if (go.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
        // Skips the whole subtree when drawing, since no child can be more visible than this
        // product while alphas stay within 0 to 1. Hit lists go on, because blocking does not
        // depend on alpha.
        if (alpha <= 0.001f && !forHits) return;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { enabled: true })
        {
            var color = graphic.material is { } m ? Mul(graphic.color, m.color) : graphic.color;
            var sel = go.GetComponent<Selectable>();
            // The tint applies to a target graphic on the Selectable's own object or on a direct
            // child without a Selectable; one nested deeper gets no tint.
            if (sel != null && sel.targetGraphic == graphic) color = Mul(color, sel.stateTint);
            else if (sel == null && go.transform.parent?.gameObject.GetComponent<Selectable>() is { } ps && ps.targetGraphic == graphic) color = Mul(color, ps.stateTint);
            color.a *= alpha;
            var outline = go.GetComponent<Outline>();
            into.Add(new UIDrawItem(graphic, graphic.rectTransform.rect, color, outline is { enabled: true } ? outline : null, depth));
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(into, forHits, t.GetChild(i).gameObject, alpha, depth + 1);
    }

    static Color Mul(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// One group on the way to the root that is not interactable, or does not block raycasts, is
    /// enough to disable everything below it.
    /// </summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { } g && (!g.interactable || !g.blocksRaycasts)) return false;
        return true;
    }

    /// <summary>
    /// Ignores the interactable flag, unlike GroupsAllowInteraction, so a disabled panel still
    /// stops the pointer from reaching what lies behind it.
    /// </summary>
    static bool GroupsBlockRaycasts(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>The topmost element that takes pointer input at a canvas point, or null.</summary>
    public Graphic? RaycastTop(Vector2 canvasPoint)
    {
        var items = BuildHitList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.raycastTarget) continue;
            if (!it.CanvasRect.Contains(canvasPoint)) continue;
            if (!GroupsBlockRaycasts(it.Graphic.transform)) continue;
            return it.Graphic;
        }
        return null;
    }

    /// <summary>
    /// Hover is settled first because both the press and the release below compare against it.
    /// </summary>
    internal void ProcessPointer()
    {
        var input = _host.Input;
        var p = ScreenToCanvas(input.mousePosition);
        var hit = RaycastTop(p);
        PointerOverUI = hit != null;
        // A hit on a disabled element still sets PointerOverUI but leaves nothing hovered, so it
        // cannot be pressed.
        HoveredSelectable = hit?.GetComponentInParent<Selectable>() is { } s && s.isActiveAndEnabled && s.IsInteractable() ? s : null;

        if (input.GetMouseButtonDown(0))
        {
            // Pressing where nothing is hovered stores null, which also clears the selection.
            PressedSelectable = HoveredSelectable;
            Events.SetSelectedGameObject(PressedSelectable?.gameObject);
            if (PressedSelectable != null) _host.Safe(PressedSelectable, static a => a.s.OnPointerDown(a.p), (s: PressedSelectable, p));
        }
        else if (input.GetMouseButton(0) && PressedSelectable != null && input.mouseDelta != Vector2.Zero)
        {
            // Goes to the pressed element even when the pointer has left it, so a slider keeps
            // following.
            _host.Safe(PressedSelectable, static a => a.s.OnPointerDrag(a.p), (s: PressedSelectable, p));
        }
        if (input.GetMouseButtonUp(0))
        {
            var pressed = PressedSelectable;
            // Cleared before the click runs, so the handler no longer sees its element as pressed.
            PressedSelectable = null;
            // A click needs the release over the element that took the press; sliding off before
            // letting go cancels it.
            if (pressed != null && pressed == HoveredSelectable && pressed.IsInteractable() && pressed.isActiveAndEnabled)
                _host.Safe(pressed, pressed.OnPointerClick);
        }
    }
}
