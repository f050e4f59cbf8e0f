namespace Stickmen.Platform;

/// <summary>Classic gradient noise over a fixed permutation, so every run flickers the same way.</summary>
static class Perlin
{
    static readonly byte[] P = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (a small LCG), doubled so lookups never wrap.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        uint seed = 2463534242u;
        for (int i = 255; i > 0; i--)
        {
            seed = seed * 1664525u + 1013904223u;
            int j = (int)(seed >> 8) % (i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        double fx = Math.Floor(x), fy = Math.Floor(y);
        int xi = (int)(((long)fx) & 255), yi = (int)(((long)fy) & 255);
        float xf = (float)(x - fx), yf = (float)(y - fy);
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // The raw value lies within about ±1; map it onto 0..1 around 0.5.
        return Lerp(x1, x2, v) * 0.5f + 0.5f;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
