using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Draws a posed stick figure into a small picture for the interface (unit tiles): the same parts
/// the battle draws, seen from the front at a slant, lit from the upper left, with a dark outline
/// so it reads on any tile colour. Software-drawn once, when the picture is built: each part's
/// surface is sampled densely enough for its size on the picture and splatted into a depth buffer.
/// </summary>
public static class FigureSprite
{
    const float Margin = 0.06f;
    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));

    /// <summary>
    /// The figure in its own colours. <paramref name="yawDegrees"/> turns it from facing the viewer
    /// (0) towards its left; the picture is square and the figure fills its height or width.
    /// </summary>
    public static Sprite Render(string name, in FigureLook look, in FigureAnimation animation, int size, float yawDegrees = 30f)
    {
        var pose = new FigurePose();
        // The viewer looks along +Z: the figure turns round (180) to face it, then a little to its left.
        var world = Matrix4x4.CreateRotationY((180f + yawDegrees) * MathF.PI / 180f);
        StickFigurePoser.Pose(look, animation, 1f, world, pose);
        return Rasterize(name, pose, size);
    }

    static Sprite Rasterize(string name, FigurePose pose, int size)
    {
        var points = new List<(Vector3 P, Vector3 N, FigureColor C)>(8192);
        // A first pass at a coarse density only for the bounds; the real one follows once the scale is known.
        foreach (var part in pose.Parts) Sample(part, 6f, points);
        var (min, max) = Bounds(points);
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (extent <= 1e-5f) return new Sprite(name, size, size, new byte[size * size * 4]);
        float scale = size * (1f - 2f * Margin) / extent;
        var offset = new Vector2(size * 0.5f - (min.X + max.X) * 0.5f * scale, size * 0.5f + (min.Y + max.Y) * 0.5f * scale);

        points.Clear();
        foreach (var part in pose.Parts) Sample(part, scale, points);

        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector3[size * size];
        var filled = new bool[size * size];
        foreach (var (p, n, c) in points)
        {
            float sx = offset.X + p.X * scale, sy = offset.Y - p.Y * scale;
            int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
            var rgb = Shade(pose.palette[(int)c], n);
            for (int y = y0; y <= y0 + 1; y++)
                for (int x = x0; x <= x0 + 1; x++)
                {
                    if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
                    int i = y * size + x;
                    if (p.Z >= depth[i]) continue;
                    depth[i] = p.Z;
                    color[i] = rgb;
                    filled[i] = true;
                }
        }

        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x, o = i * 4;
                if (filled[i])
                {
                    rgba[o] = ToByte(color[i].X); rgba[o + 1] = ToByte(color[i].Y); rgba[o + 2] = ToByte(color[i].Z); rgba[o + 3] = 255;
                }
                else if (Touches(filled, size, x, y))
                {
                    rgba[o] = 20; rgba[o + 1] = 22; rgba[o + 2] = 28; rgba[o + 3] = 200;
                }
            }
        return new Sprite(name, size, size, rgba);
    }

    static bool Touches(bool[] filled, int size, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx < (uint)size && (uint)ny < (uint)size && filled[ny * size + nx]) return true;
            }
        return false;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Vector3 Shade(Color c, Vector3 normal)
    {
        float light = 0.55f + 0.5f * MathF.Max(0f, Vector3.Dot(normal, LightDir));
        return new Vector3(c.r, c.g, c.b) * light;
    }

    static (Vector3 Min, Vector3 Max) Bounds(List<(Vector3 P, Vector3 N, FigureColor C)> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (p, _, _) in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>Points on the part's surface (world position, world normal), about one per picture pixel.</summary>
    static void Sample(in FigurePart part, float pixelsPerUnit, List<(Vector3, Vector3, FigureColor)> into)
    {
        var m = part.matrix;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float radius = MathF.Max(ax.Length(), az.Length()) * pixelsPerUnit;
        float length = ay.Length() * pixelsPerUnit;
        int around = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius * 1.3f), 8, 400);
        int along = Math.Clamp((int)MathF.Ceiling(length * 1.3f), 2, 400);
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = part.color;

        void Add(Vector3 local, Vector3 localNormal)
        {
            var n = Vector3.TransformNormal(localNormal, normalMatrix);
            float len = n.Length();
            into.Add((Vector3.Transform(local, m), len > 1e-8f ? n / len : Vector3.UnitY, c));
        }

        switch (part.shape)
        {
            case FigureShape.Sphere or FigureShape.Ball or FigureShape.Dome:
            {
                float radiusY = ay.Length() * pixelsPerUnit;
                int rings = Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Max(radius, radiusY) * 1.3f), 4, 300);
                float top = part.shape == FigureShape.Dome ? MathF.PI / 2 : MathF.PI;
                for (int r = 0; r <= rings; r++)
                {
                    float v = top * r / rings;
                    for (int a = 0; a < around; a++)
                    {
                        float u = MathF.Tau * a / around;
                        var p = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                        Add(p, p);
                    }
                }
                break;
            }
            case FigureShape.Box:
            {
                int steps = Math.Clamp((int)MathF.Ceiling(MathF.Max(MathF.Max(ax.Length(), ay.Length()), az.Length()) * pixelsPerUnit * 1.3f), 2, 300);
                for (int face = 0; face < 6; face++)
                {
                    int axis = face / 2;
                    float sign = face % 2 == 0 ? -0.5f : 0.5f;
                    for (int i = 0; i <= steps; i++)
                        for (int j = 0; j <= steps; j++)
                        {
                            float s = (float)i / steps - 0.5f, t = (float)j / steps - 0.5f;
                            var p = axis switch { 0 => new Vector3(sign, s, t), 1 => new Vector3(s, sign, t), _ => new Vector3(s, t, sign) };
                            var n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
                            Add(p, n);
                        }
                }
                break;
            }
            case FigureShape.Cone:
                for (int k = 0; k <= along; k++)
                {
                    float y = (float)k / along, r = 1f - y;
                    for (int a = 0; a < around; a++)
                    {
                        float u = MathF.Tau * a / around;
                        Add(new Vector3(r * MathF.Cos(u), y, r * MathF.Sin(u)), Vector3.Normalize(new Vector3(MathF.Cos(u), 1f, MathF.Sin(u))));
                    }
                }
                break;
            default: // Limb and Disc: a cylinder of radius 1 from y 0 to 1 (the disc with caps)
                for (int k = 0; k <= along; k++)
                {
                    float y = (float)k / along;
                    for (int a = 0; a < around; a++)
                    {
                        float u = MathF.Tau * a / around;
                        var n = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
                        Add(new Vector3(n.X, y, n.Z), n);
                    }
                }
                if (part.shape == FigureShape.Disc)
                {
                    int rings = Math.Clamp((int)MathF.Ceiling(radius), 1, 200);
                    for (int cap = 0; cap <= 1; cap++)
                        for (int r = 0; r <= rings; r++)
                            for (int a = 0; a < around; a++)
                            {
                                float u = MathF.Tau * a / around, rr = (float)r / rings;
                                Add(new Vector3(rr * MathF.Cos(u), cap, rr * MathF.Sin(u)), new Vector3(0, cap == 0 ? -1 : 1, 0));
                            }
                }
                break;
        }
    }
}
