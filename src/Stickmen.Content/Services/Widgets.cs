using System.Numerics;

namespace Stickmen.Content;

/// <summary>Toggles, sliders and full-screen layers for the service screens, in the game's look.</summary>
public static class Widgets
{
    static readonly Color Track = new(0.05f, 0.06f, 0.09f, 1f);
    static readonly Color Box = new(0.93f, 0.94f, 0.96f);

    /// <summary>A check box named <paramref name="name"/> with a label to its right; starts off.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, Vector2 anchor, Vector2 position, float width = 420, float fontSize = 26)
    {
        var row = Ui.Element(name + " row", parent, anchor, position, new Vector2(width, 48));
        var box = Ui.Panel(name, row.transform, Ui.MiddleLeft, new Vector2(22, 0), new Vector2(44, 44), Box, 10);
        box.gameObject.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(2, 2) });
        var check = Ui.Panel("Check", box.transform, Ui.Center, Vector2.Zero, new Vector2(26, 26), new Color(0.2f, 0.62f, 0.28f), 6);
        check.raycastTarget = false;
        var toggle = box.gameObject.AddComponent(new Toggle { targetGraphic = box, graphic = check });
        toggle.SetIsOnWithoutNotify(false);
        Ui.Label("Label", row.transform, label, Ui.MiddleLeft, new Vector2(60 + (width - 60) / 2, 0), new Vector2(width - 60, 44), fontSize, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>A horizontal slider: the track takes presses, the fill and the knob follow the value.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, float width, float min, float max, bool wholeNumbers = false)
    {
        var track = Ui.Panel(name, parent, anchor, position, new Vector2(width, 20), Track, 9);
        var fill = Ui.Panel("Fill", track.transform, Ui.TopLeft, Vector2.Zero, Vector2.Zero, Ui.ButtonColor, 9);
        fill.raycastTarget = false;
        var knob = Ui.Panel("Handle", track.transform, Ui.MiddleLeft, Vector2.Zero, new Vector2(26, 0), Color.white, 12);
        knob.raycastTarget = false;
        knob.rectTransform.sizeDelta = new Vector2(26, 14);
        knob.gameObject.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.45f), effectDistance = new Vector2(2, 2) });
        var slider = track.gameObject.AddComponent(new Slider { targetGraphic = track, minValue = min, maxValue = max, wholeNumbers = wholeNumbers, fillRect = fill.rectTransform, handleRect = knob.rectTransform });
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>A canvas of its own above the scene's interface, so the layer covers everything.</summary>
    public static Transform Layer(string name, int sortingOrder) => Ui.Canvas(name, sortingOrder).transform;

    /// <summary>A full-screen dim that takes every press, so nothing behind reacts.</summary>
    public static Image Dim(Transform parent, float alpha = 0.6f)
    {
        var dim = Ui.Panel("Dim", parent, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, alpha), 0);
        dim.rectTransform.Stretch();
        return dim;
    }

    /// <summary>A stretched, named group under a parent.</summary>
    public static GameObject Group(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }
}
