/*
 * Each frame LateUpdate counts the active children and calls Layout only when that number differs
 * from the last one laid out; after any other change, such as a new spacing, Layout has to be
 * called directly.
 */
using System.Numerics;

namespace Stickmen.Platform;

/// <summary>Lines its active child elements up in a centred row, each at its own size, re-laid when the row changes.</summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    public float spacing = 10f;
    /// <summary>
    /// No count equals -1, so the first LateUpdate lays the row out.
    /// </summary>
    int _laidOut = -1;

    protected override void LateUpdate()
    {
        int active = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) active++;
        if (active == _laidOut) return;
        _laidOut = active;
        Layout();
    }

    public void Layout()
    {
        float width = 0f;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            width += rt.sizeDelta.X;
            n++;
        }
        width += Math.Max(0, n - 1) * spacing;
        // Widths 100 and 50 with spacing 10 make 160, so x starts at -80 and the centres land at
        // -30 and 55.
        float x = -width / 2f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(x + rt.sizeDelta.X / 2f, 0f);
            x += rt.sizeDelta.X + spacing;
        }
    }
}
