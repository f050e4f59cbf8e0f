using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The eight colour sets an army can wear, in colour-index order, and the scene object that
/// publishes them (<see cref="MaterialsSettings"/>). Blue and red come first: a new player is
/// blue and the first opponents red.
/// </summary>
public static class TeamColors
{
    public const string ObjectName = "MaterialsSettings";

    public readonly record struct ColorSet(string Name, Color Body, Color Blade);

    public static readonly ColorSet[] Sets =
    [
        new("Blue", Hex("#2F6BEA"), Hex("#7FD4FF")),
        new("Red", Hex("#E03A32"), Hex("#FF8A7A")),
        new("Green", Hex("#1FA84A"), Hex("#9CFF8A")),
        new("Yellow", Hex("#F4C41C"), Hex("#FFF08A")),
        new("Purple", Hex("#8A4FD8"), Hex("#D9A8FF")),
        new("Orange", Hex("#F27C1A"), Hex("#FFC07A")),
        new("Cyan", Hex("#19BCD2"), Hex("#A8F6FF")),
        new("Pink", Hex("#EC5FA6"), Hex("#FFB0DA")),
    ];

    public static int Count => Sets.Length;

    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;

    static Sprite[]? _bladeSprites;

    /// <summary>A glowing blade per set: a white core fading out into the set's blade colour.</summary>
    public static Sprite[] BladeSprites => _bladeSprites ??= Sets.Select(s => BladeSprite(s.Name, s.Blade)).ToArray();

    static Sprite BladeSprite(string name, Color glow)
    {
        const int w = 12, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float d = MathF.Abs(x - (w - 1) / 2f) / (w / 2f);
            float core = Mathf.Clamp01(1f - d * 3f);
            float alpha = Mathf.Clamp01(1.15f - d) * (y < 3 ? y / 3f : 1f);
            var c = Color.Lerp(glow, Color.white, core);
            int i = (y * w + x) * 4;
            px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(alpha * 255);
        }
        return new Sprite("LightSaber" + name, w, h, px);
    }

    /// <summary>A scene object carrying the colour tables; every battle and colour scene has one.</summary>
    public static MaterialsSettings CreateMaterialsSettings(Transform? parent = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent(new MaterialsSettings
        {
            Materials = Sets.Select(s => new Material("Unit" + s.Name, s.Body)).ToArray(),
            LightSaberSprites = BladeSprites,
            ButtonCharacterMainColors = Sets.Select(s => s.Body).ToArray(),
            ButtonCharacterSwordColors = Sets.Select(s => s.Blade).ToArray(),
        });
    }
}
