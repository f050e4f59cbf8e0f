/*
 * Turns a list of interface items into raylib calls in three steps: Draw measures each item and
 * records ops with their bounds, AssignPasses gives each op a pass number, and the ops are then
 * drawn sorted by pass. Textures and text layouts are cached per sprite and per text object and
 * stamped with a counter that goes up once per Draw, which Prune uses to drop what has gone
 * unused. Measuring and drawing text share that layout cache and one scratch buffer, so the class
 * is meant for one caller at a time, on the thread that owns the GL context.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Draws the interface draw list. raylib's batch breaks on every switch between shapes and the font
/// atlas, so items go into passes of fills, outlines and text: each item takes the earliest pass of
/// its kind that comes after every earlier item it overlaps. Back-to-front order holds wherever
/// items overlap, and a screen of buttons costs three batches instead of three per button.
/// </summary>
sealed unsafe class UIRenderer(FontSet fonts) : IDisposable
{
    /// <summary>
    /// The values matter: an op's pass number modulo 3 equals its kind, so AssignPasses calculates
    /// with them.
    /// </summary>
    enum OpKind : byte { Fill = 0, Outline = 1, Text = 2 }

    struct Op
    {
        /// <summary>
        /// An image can give two ops, a fill and an outline, both pointing at the same index in the
        /// item list. Bounds are in screen pixels.
        /// </summary>
        public OpKind Kind;
        public int Item;
        public Rect Bounds;
        public int Pass;
    }

    /// <summary>
    /// The wrapped lines of one Text, valid as long as Source, Size, Width and Bold match what is
    /// asked for. Lines holds byte offsets into Utf8, not character indexes, because raylib is
    /// handed UTF-8 bytes.
    /// </summary>
    sealed class TextLayout
    {
        public string? Source;
        public float Size, Width;
        public bool Bold;
        public byte[] Utf8 = new byte[64];
        public readonly List<(int Start, int Length, float Width)> Lines = new();
        public float BlockWidth;
        public long LastUsed;
    }

    /// <summary>
    /// Only the first _opCount entries belong to the current Draw; the arrays are kept between
    /// frames so that drawing does not allocate once they are big enough.
    /// </summary>
    Op[] _ops = new Op[256];
    long[] _keys = new long[256];
    int _opCount;
    readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Sprite, long> _textureUse = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> _dropSprites = new();
    readonly List<Text> _dropTexts = new();
    /// <summary>
    /// Sprites whose pixel data did not fit their size, remembered so that the error is logged once
    /// and not every frame.
    /// </summary>
    readonly HashSet<Sprite> _badSprites = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch for Terminated; its content lasts only until the next call.
    /// </summary>
    byte[] _line = new byte[256];
    long _frame;

    /// <summary>
    /// The highest pass number plus one, so passes that hold nothing count too: a single text lands
    /// in pass 2 and gives 3.
    /// </summary>
    public int Passes { get; private set; }
    public int Ops => _opCount;

    public void Draw(IReadOnlyList<UIDrawItem> items, float scale)
    {
        _frame++;
        _opCount = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var px = Scale(it.CanvasRect, scale);
            // A NaN would make every Overlap comparison false and never match a cached layout
            // width, so such an item is left out before it gets an op.
            if (!float.IsFinite(px.x) || !float.IsFinite(px.y) || !float.IsFinite(px.width) || !float.IsFinite(px.height)) continue;
            switch (it.Graphic)
            {
                case Image img:
                {
                    var fill = FillRect(img, px);
                    // Alpha of 0.002 is about half of one 8-bit step (1/255), too faint to see.
                    // The outline is tested apart from the fill, so a transparent image can still
                    // show its border.
                    if (fill.width > 0 && fill.height > 0 && it.Color.a > 0.002f) AddOp(OpKind.Fill, i, fill);
                    if (it.Outline is { } o && o.effectColor.a > 0.002f)
                    {
                        float t = OutlineWidth(o, scale);
                        // The border lies around the fill, so its bounds grow by its width on each
                        // side; DrawOutline takes the same width off again to find the fill.
                        AddOp(OpKind.Outline, i, new Rect(fill.x - t, fill.y - t, fill.width + 2 * t, fill.height + 2 * t));
                    }
                    break;
                }
                case Text text when !string.IsNullOrEmpty(text.text) && it.Color.a > 0.002f:
                {
                    var layout = Layout(text, px, scale);
                    // A word too wide to wrap, or more lines than fit, can stick out of the
                    // element, so the bounds take the larger of the element and the text block.
                    float w = MathF.Max(px.width, layout.BlockWidth);
                    // Leaves room for what is drawn beside the glyphs: at size 20 the pad is 3
                    // pixels and the shadow is shifted by 1, and an outline adds its own width.
                    float pad = layout.Size * 0.15f + (it.Outline != null ? OutlineWidth(it.Outline, scale) : 0);
                    float h = MathF.Max(px.height, layout.Lines.Count * layout.Size * RaylibTextMeasurer.LineSpacing);
                    AddOp(OpKind.Text, i, new Rect(px.center.X - w / 2 - pad, px.center.Y - h / 2 - pad, w + 2 * pad, h + 2 * pad));
                    break;
                }
            }
        }
        AssignPasses();
        // The pass goes in the upper 32 bits and the op's index in the lower, so plain number
        // sorting orders by pass and keeps list order within one. Overlapping ops of the same kind
        // share a pass and depend on that.
        for (int k = 0; k < _opCount; k++) _keys[k] = ((long)_ops[k].Pass << 32) | (uint)k;
        Array.Sort(_keys, 0, _opCount);
        for (int k = 0; k < _opCount; k++)
        {
            ref readonly var op = ref _ops[(int)(_keys[k] & 0xFFFFFFFF)];
            var it = items[op.Item];
            switch (op.Kind)
            {
                case OpKind.Fill: DrawFill((Image)it.Graphic, it.Color, op.Bounds, scale); break;
                case OpKind.Outline: DrawOutline((Image)it.Graphic, it.Outline!, it.Color.a, op.Bounds, scale); break;
                // Text gets the element's own rectangle again, because its op bounds are padded
                // and would shift the alignment. The unchanged width also lets DrawText reuse the
                // layout measured above.
                case OpKind.Text: DrawText((Text)it.Graphic, it.Color, it.Outline, Scale(it.CanvasRect, scale), scale); break;
            }
        }
        if (_frame % 600 == 0) Prune();
    }

    static Rect Scale(Rect r, float k) => new(r.x * k, r.y * k, r.width * k, r.height * k);

    /// <summary>
    /// The larger of the two offsets in pixels, at least 1 so that a thin line survives a small
    /// scale: (2, -3) at scale 1.5 gives 4.5.
    /// </summary>
    static float OutlineWidth(Outline o, float scale) =>
        MathF.Max(1f, MathF.Max(MathF.Abs(o.effectDistance.X), MathF.Abs(o.effectDistance.Y)) * scale);

    void AddOp(OpKind kind, int item, Rect bounds)
    {
        if (_opCount == _ops.Length)
        {
            // Both arrays grow together, since Draw writes one key per op.
            Array.Resize(ref _ops, _ops.Length * 2);
            Array.Resize(ref _keys, _ops.Length);
        }
        _ops[_opCount++] = new Op { Kind = kind, Item = item, Bounds = bounds };
    }

    /// <summary>
    /// Needs the ops in back-to-front order and compares each with all earlier ones, so the cost
    /// grows with the square of their number.
    /// </summary>
    void AssignPasses()
    {
        int maxPass = 0;
        for (int k = 0; k < _opCount; k++)
        {
            ref var op = ref _ops[k];
            int after = 0;
            for (int j = 0; j < k; j++)
            {
                ref readonly var o = ref _ops[j];
                // Ends as the highest pass among the earlier ops this one overlaps, or 0 if there
                // are none.
                if (o.Pass >= after && Overlap(o.Bounds, op.Bounds)) after = o.Pass;
            }
            int kind = (int)op.Kind;
            // Moves up to the next pass whose remainder is this kind, staying put if it already
            // matches. Text over a fill in pass 0 gets 0 + 2 = 2; a fill over that text gets 2 + 1
            // = 3; a second fill over the first stays in pass 0.
            op.Pass = after + ((kind - after % 3) + 3) % 3;
            maxPass = Math.Max(maxPass, op.Pass);
        }
        Passes = _opCount == 0 ? 0 : maxPass + 1;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, so neighbouring
    /// buttons can share passes.
    /// </summary>
    static bool Overlap(in Rect a, in Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    // ------------------------------------------------------------------ images

    static Rect FillRect(Image img, Rect px)
    {
        // A fill amount that is not a finite number counts as full.
        float fill = Mathf.Clamp01(float.IsFinite(img.fillAmount) ? img.fillAmount : 1f);
        if (img.preserveAspect && img.sprite is { width: > 0, height: > 0 } s)
        {
            float aspect = s.width / (float)s.height;
            float w = px.width, h = px.height;
            // Fits the sprite's shape inside the element and centres it: a 2:1 sprite in a 100x100
            // box becomes 100x50, moved down by 25.
            if (w / MathF.Max(h, 1e-3f) > aspect) w = h * aspect; else h = w / aspect;
            px = new Rect(px.x + (px.width - w) / 2, px.y + (px.height - h) / 2, w, h);
        }
        // Partial fill cuts from the right, after the aspect fit, so a bar empties towards its
        // left edge.
        return new Rect(px.x, px.y, px.width * fill, px.height);
    }

    /// <summary>
    /// The rectangle already has the fill amount applied. A sprite that gives no texture falls
    /// through to the plain or rounded rectangle.
    /// </summary>
    void DrawFill(Image img, Color color, Rect r, float scale)
    {
        var c = RlConvert.ToRl(color);
        if (img.sprite != null && Texture(img.sprite) is { } tex)
        {
            float fill = Mathf.Clamp01(float.IsFinite(img.fillAmount) ? img.fillAmount : 1f);
            // Takes the same fraction of the texture as of the rectangle, so a half-full picture
            // is cut off and not squeezed.
            var src = new RlRect(0, 0, tex.Width * fill, tex.Height);
            RL.DrawTexturePro(tex, src, new RlRect(r.x, r.y, r.width, r.height), Vector2.Zero, 0, c);
            return;
        }
        float radius = img.cornerRadius * scale;
        if (radius > 0.5f)
        {
            var (roundness, segments) = Rounding(radius, r);
            RL.DrawRectangleRounded(new RlRect(r.x, r.y, r.width, r.height), roundness, segments, c);
        }
        else RL.DrawRectangleRec(new RlRect(r.x, r.y, r.width, r.height), c);
    }

    /// <summary>
    /// raylib wants the corner as a fraction of half the shorter side, not in pixels. Radius 10 on
    /// 100x40 gives 20 / 40 = 0.5 and 10 / 2.5 = 4 segments; larger corners get more segments, up
    /// to 16.
    /// </summary>
    static (float Roundness, int Segments) Rounding(float radius, Rect r)
    {
        float shorter = MathF.Max(1f, MathF.Min(r.width, r.height));
        float roundness = MathF.Min(1f, 2f * radius / shorter);
        int segments = Math.Clamp((int)(MathF.Min(radius, shorter / 2) / 2.5f), 3, 16);
        return (roundness, segments);
    }

    void DrawOutline(Image img, Outline o, float alpha, Rect bounds, float scale)
    {
        float t = OutlineWidth(o, scale);
        // Rounding works from the fill's rectangle, not the outer one, so the border follows the
        // same corner as the fill under it.
        var inner = new Rect(bounds.x + t, bounds.y + t, bounds.width - 2 * t, bounds.height - 2 * t);
        var c = RlConvert.ToRl(o.effectColor.WithAlpha(o.effectColor.a * alpha));
        float radius = img.cornerRadius * scale;
        if (radius > 0.5f && img.sprite == null)
        {
            var (roundness, segments) = Rounding(radius, inner);
            // raylib draws the rounded border outside the rectangle, as a border around the fill.
            RL.DrawRectangleRoundedLinesEx(new RlRect(inner.x, inner.y, inner.width, inner.height), roundness, segments, t, c);
        }
        else RL.DrawRectangleLinesEx(new RlRect(bounds.x, bounds.y, bounds.width, bounds.height), t, c);
    }

    /// <summary>
    /// Uploads a sprite on first use and returns the cached texture after that; null means its data
    /// is unusable. The use stamp is set before the lookup so that a cache hit also keeps the
    /// texture from being pruned.
    /// </summary>
    Texture2D? Texture(Sprite s)
    {
        _textureUse[s] = _frame;
        if (_textures.TryGetValue(s, out var tex)) return tex;
        if (_badSprites.Contains(s)) return null;
        // raylib reads width * height * 4 bytes through a bare pointer, so a shorter array must be
        // turned away here.
        if (s.width <= 0 || s.height <= 0 || s.pixels == null || s.pixels.Length < s.width * s.height * 4)
        {
            Debug.LogError($"Sprite \"{s.name}\" has {s.pixels?.Length ?? 0} bytes for {s.width}x{s.height} RGBA; drawn as a plain rectangle");
            _badSprites.Add(s);
            return null;
        }
        // The pixels need to stay pinned only for this call, which copies them to the GPU.
        fixed (byte* p = s.pixels)
        {
            var image = new RlImage { Data = p, Width = s.width, Height = s.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[s] = tex;
        return tex;
    }

    // ------------------------------------------------------------------ text

    Font FontOf(Text t) => t.bold ? fonts.Bold : fonts.Regular;

    /// <summary>
    /// Returns the cached lines or wraps the text anew. The text must not be null, which Draw
    /// checks before it makes a text op.
    /// </summary>
    TextLayout Layout(Text t, Rect px, float scale)
    {
        float size = t.fontSize * scale;
        if (!(size >= 1f)) size = 1f; // also catches NaN
        if (!_layouts.TryGetValue(t, out var l)) _layouts[t] = l = new TextLayout();
        l.LastUsed = _frame;
        // Compares the string by reference, which costs the same for any length; an equal string
        // in a new object only means one more layout.
        if (ReferenceEquals(l.Source, t.text) && l.Size == size && l.Width == px.width && l.Bold == t.bold) return l;
        l.Source = t.text; l.Size = size; l.Width = px.width; l.Bold = t.bold;
        int max = Encoding.UTF8.GetMaxByteCount(t.text.Length);
        if (l.Utf8.Length < max) l.Utf8 = new byte[Math.Max(max, l.Utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(t.text, l.Utf8);
        l.Lines.Clear();
        l.BlockWidth = 0;
        var font = FontOf(t);
        int start = 0;
        // Runs one step past the last byte so that the end closes a paragraph as a newline does:
        // "a\n" gives "a" and an empty line. Searching bytes works because UTF-8 never uses the
        // newline or space value inside a longer character.
        for (int i = 0; i <= len; i++)
        {
            if (i < len && l.Utf8[i] != (byte)'\n') continue;
            Wrap(l, font, start, i - start, size, px.width);
            start = i + 1;
        }
        foreach (var line in l.Lines) l.BlockWidth = MathF.Max(l.BlockWidth, line.Width);
        return l;
    }

    /// <summary>Greedy word wrap of one paragraph to the element's width (a single word wider than that stays whole).</summary>
    void Wrap(TextLayout l, Font font, int start, int length, float size, float width)
    {
        float whole = MeasureBytes(font, l.Utf8, start, length, size);
        // Half a pixel of slack keeps rounding from wrapping text that just fits. An element no
        // wider than the font size is not wrapped at all.
        if (whole <= width + 0.5f || width <= size)
        {
            l.Lines.Add((start, length, whole));
            return;
        }
        int lineStart = start, end = start + length, lastBreak = -1;
        float lastWidth = 0;
        for (int i = start; i <= end; i++)
        {
            if (i < end && l.Utf8[i] != (byte)' ') continue;
            float w = MeasureBytes(font, l.Utf8, lineStart, i - lineStart, size);
            // With words 20 wide, spaces 10 and width 55, "aa bb cc" measures 50 at the second
            // space and 80 at the end, so the line closes at that space and "cc" starts the next.
            // The space at the break is dropped. Without an earlier break in the line, a long word
            // stays whole.
            if (w > width + 0.5f && lastBreak > lineStart)
            {
                l.Lines.Add((lineStart, lastBreak - lineStart, lastWidth));
                lineStart = lastBreak + 1;
                w = MeasureBytes(font, l.Utf8, lineStart, i - lineStart, size);
            }
            lastBreak = i;
            lastWidth = w;
        }
        // If the last break fell on a trailing space nothing is left, and no empty line is added.
        if (lineStart < end || l.Lines.Count == 0) l.Lines.Add((lineStart, end - lineStart, MeasureBytes(font, l.Utf8, lineStart, end - lineStart, size)));
    }

    float MeasureBytes(Font font, byte[] src, int start, int length, float size)
    {
        if (length <= 0) return 0;
        fixed (byte* p = Terminated(src, start, length)) return RL.MeasureTextEx(font, (sbyte*)p, size, FontSet.Spacing(size)).X;
    }

    /// <summary>
    /// Copies a slice and puts a zero after it, because raylib reads text up to a zero byte and the
    /// layout's lines lie one after another in one buffer. Use the result before calling this
    /// again.
    /// </summary>
    byte[] Terminated(byte[] src, int start, int length)
    {
        if (_line.Length < length + 1) _line = new byte[Math.Max(length + 1, _line.Length * 2)];
        Buffer.BlockCopy(src, start, _line, 0, length);
        _line[length] = 0;
        return _line;
    }

    void DrawText(Text t, Color color, Outline? outline, Rect px, float scale)
    {
        var l = Layout(t, px, scale);
        var font = FontOf(t);
        float size = l.Size, spacing = FontSet.Spacing(size), lineH = size * RaylibTextMeasurer.LineSpacing;
        // The last line counts with its bare size, without the gap below it, so centred and
        // bottom-aligned text is not pushed up.
        float blockH = size + (l.Lines.Count - 1) * lineH;
        int a = (int)t.alignment;
        // Alignment values run row by row through a 3x3 grid: 5 gives column 2 and row 1, which is
        // right and middle.
        int col = a % 3, row = a / 3;
        float y = row switch
        {
            0 => px.y,
            1 => px.y + (px.height - blockH) / 2,
            _ => px.yMax - blockH,
        };
        var main = RlConvert.ToRl(color);
        var shadow = RlConvert.ToRl(new Color(0, 0, 0, 0.45f * color.a));
        float shadowOffset = MathF.Max(1f, MathF.Round(size * 0.05f));
        var edge = outline != null ? RlConvert.ToRl(outline.effectColor.WithAlpha(outline.effectColor.a * color.a)) : default;
        float ex = outline != null ? MathF.Max(1f, MathF.Abs(outline.effectDistance.X) * scale) : 0;
        float ey = outline != null ? MathF.Max(1f, MathF.Abs(outline.effectDistance.Y) * scale) : 0;
        foreach (var (start, length, width) in l.Lines)
        {
            float x = col switch
            {
                0 => px.x,
                1 => px.x + (px.width - width) / 2,
                _ => px.xMax - width,
            };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (length > 0)
            {
                fixed (byte* p = Terminated(l.Utf8, start, length))
                {
                    var s = (sbyte*)p;
                    if (outline != null)
                    {
                        // Four copies shifted to the corners make the edge. They come first, then
                        // the shadow, then the text itself, as each covers the one before.
                        RL.DrawTextEx(font, s, pos + new Vector2(-ex, -ey), size, spacing, edge);
                        RL.DrawTextEx(font, s, pos + new Vector2(ex, -ey), size, spacing, edge);
                        RL.DrawTextEx(font, s, pos + new Vector2(-ex, ey), size, spacing, edge);
                        RL.DrawTextEx(font, s, pos + new Vector2(ex, ey), size, spacing, edge);
                    }
                    if (t.shadow) RL.DrawTextEx(font, s, pos + new Vector2(shadowOffset, shadowOffset), size, spacing, shadow);
                    RL.DrawTextEx(font, s, pos, size, spacing, main);
                }
            }
            y += lineH;
        }
    }

    /// <summary>
    /// Runs every 600 Draw calls and drops what has not been used for more than 1200, so an entry
    /// goes at most 1800 calls after its last use. A sprite or text that comes back later is simply
    /// loaded or laid out again.
    /// </summary>
    void Prune()
    {
        long old = _frame - 1200;
        _dropSprites.Clear();
        foreach (var (s, used) in _textureUse) if (used < old) _dropSprites.Add(s);
        foreach (var s in _dropSprites)
        {
            _textureUse.Remove(s);
            // A sprite with unusable data has a use stamp but no texture, so there may be nothing
            // to unload.
            if (_textures.Remove(s, out var tex)) RL.UnloadTexture(tex);
        }
        _dropTexts.Clear();
        foreach (var (t, l) in _layouts) if (l.LastUsed < old) _dropTexts.Add(t);
        foreach (var t in _dropTexts) _layouts.Remove(t);
    }

    /// <summary>
    /// Must run while the window is still open, since unloading textures needs its GL context. The
    /// fonts were passed in and are left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var tex in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        _layouts.Clear();
    }
}
