namespace Stickmen.Game;

/// <summary>
/// The small pictures of the army controls, drawn as pixel art in code. Each is built once and
/// shared: a sprite is plain pixel data and nothing writes to it.
/// </summary>
public static class CommandSprites
{
    static Sprite? _padlock, _stickman, _swords;

    /// <summary>Host reset, for tests and tools only: the sprites are built again on first use.</summary>
    public static void ResetForNewProcess() => _padlock = _stickman = _swords = null;

    /// <summary>A padlock: grey shackle over a gold body with a dark keyhole. Shown on locked unit types.</summary>
    public static Sprite Padlock => _padlock ??= FromArt("Padlock",
    [
        "................",
        ".....gggggg.....",
        "....ggssssgg....",
        "...gs......sg...",
        "...gs......sg...",
        "...gs......sg...",
        "...gs......sg...",
        "..oooooooooooo..",
        "..oOOOOOOOOOOd..",
        "..oOOOOkkOOOOd..",
        "..oOOOkkkkOOOd..",
        "..oOOOOkkOOOOd..",
        "..oOOOOkkOOOOd..",
        "..oOOOOOOOOOOd..",
        "..oddddddddddd..",
        "................",
    ]);

    /// <summary>A stickman in white, so the player's main button colour can tint it.</summary>
    public static Sprite Stickman => _stickman ??= FromArt("Stickman",
    [
        "................",
        "......####......",
        ".....######.....",
        ".....######.....",
        "......####......",
        ".......##.......",
        "...##########...",
        "..##...##...##..",
        ".##....##....##.",
        ".......##.......",
        ".......##.......",
        "......####......",
        ".....##..##.....",
        "....##....##....",
        "...##......##...",
        "..##........##..",
    ]);

    /// <summary>Two crossed swords in white, tinted with the player's sword button colour.</summary>
    public static Sprite Swords => _swords ??= FromArt("Swords",
    [
        "##............##",
        "###..........###",
        ".###........###.",
        "..###......###..",
        "...###....###...",
        "....###..###....",
        ".....######.....",
        "......####......",
        "......####......",
        ".....######.....",
        "..#.###..###.#..",
        "..####....####..",
        "...##......##...",
        "..####....####..",
        ".##..........##.",
        "##............##",
    ]);

    /// <summary>
    /// Pixels from rows of characters, top row first: '.' clear, '#' white, 'g' grey, 's' light
    /// grey, 'o'/'O'/'d' gold (edge, body, shadow), 'k' keyhole.
    /// </summary>
    public static Sprite FromArt(string name, string[] rows)
    {
        int height = rows.Length, width = height == 0 ? 0 : rows[0].Length;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = rows[y];
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = x < row.Length ? Palette(row[x]) : ((byte)0, (byte)0, (byte)0, (byte)0);
                int i = (y * width + x) * 4;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
            }
        }
        return new Sprite(name, width, height, rgba);
    }

    static (byte, byte, byte, byte) Palette(char c) => c switch
    {
        '#' => (255, 255, 255, 255),
        'g' => (128, 134, 146, 255),
        's' => (196, 202, 212, 255),
        'o' => (214, 160, 36, 255),
        'O' => (246, 196, 64, 255),
        'd' => (170, 120, 24, 255),
        'k' => (48, 36, 20, 255),
        _ => (0, 0, 0, 0),
    };
}
