/*
 * Redraws the whole minimap after each frame's updates from the live castle parts and the game
 * model's unit lists. LateUpdate hands out pooled dots in order through Place, which maps world
 * positions to the picture, and then hides the dots left over. A dot belongs to no particular
 * unit, so its place, size and colour are set on every use.
 */
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The castle battle's minimap: a flat picture of the field with a dot per unit and a block per
/// standing castle part, in the sides' colours. Dots are pooled; the pool only grows.
/// </summary>
public class MinimapView : Behaviour
{
    /// <summary>
    /// World corners of the picture; Y here holds the world's Z. The two corners must differ on
    /// both axes, since Place divides by their distance.
    /// </summary>
    public Vector2 worldMin = new(-60, -22);
    public Vector2 worldMax = new(60, 32);
    public Color playerColor = new(0.3f, 0.65f, 1f);
    public Color enemyColor = new(1f, 0.3f, 0.25f);
    public float dotSize = 5f;
    public float castleSize = 12f;

    readonly List<Image> _dots = new();
    readonly List<Castle> _castles = new();
    RectTransform? _area;
    int _used;

    protected override void Start()
    {
        // Castle parts are gathered once, so they must exist by now; Manager's earlier execution
        // order lets it build them first.
        _area = GetComponent<RectTransform>();
        foreach (var tag in new[] { Castle.PlayerTag, Castle.EnemyTag })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
                if (go.GetComponent<Castle>() is { } c) _castles.Add(c);
    }

    protected override void LateUpdate()
    {
        if (_area == null) return;
        var size = _area.sizeDelta;
        _used = 0;
        foreach (var c in _castles)
            if (c && c.lives > 0f) Place(c.transform.position, c.CompareTag(Castle.EnemyTag) ? enemyColor : playerColor, castleSize, size);
        foreach (var unit in GameModel.PlayerAllUnits)
            if (unit) Place(unit.transform.position, playerColor, dotSize, size);
        foreach (var unit in GameModel.EnemyAllUnits)
            if (unit) Place(unit.transform.position, enemyColor, dotSize, size);
        // If 12 dots were used last frame and 9 now, dots 9 to 11 are hidden and kept for later.
        for (int i = _used; i < _dots.Count; i++)
            if (_dots[i].gameObject.activeSelf) _dots[i].gameObject.SetActive(false);
    }

    void Place(Vector3 world, Color color, float pixels, Vector2 size)
    {
        // Positions outside the field are clamped to the edge. With the default corners, X 30 and
        // Z 5 give u = 90 / 120 = 0.75 and v = 27 / 54 = 0.5.
        float u = Math.Clamp((world.X - worldMin.X) / (worldMax.X - worldMin.X), 0f, 1f);
        float v = Math.Clamp((world.Z - worldMin.Y) / (worldMax.Y - worldMin.Y), 0f, 1f);
        var dot = _used < _dots.Count ? _dots[_used] : NewDot();
        _used++;
        var rt = dot.rectTransform;
        // Screen y runs down; the field's far side (+z) is at the top.
        rt.anchoredPosition = new Vector2(u * size.X, (1f - v) * size.Y);
        rt.sizeDelta = new Vector2(pixels, pixels);
        dot.color = color;
        if (!dot.gameObject.activeSelf) dot.gameObject.SetActive(true);
    }

    Image NewDot()
    {
        var go = new GameObject("Dot");
        go.transform.SetParent(transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors share one corner, so anchoredPosition is an offset from it and sizeDelta is
        // the dot's real size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var image = go.AddComponent(new Image { raycastTarget = false, cornerRadius = 2f });
        _dots.Add(image);
        return image;
    }
}
