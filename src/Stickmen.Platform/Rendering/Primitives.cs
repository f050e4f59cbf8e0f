using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Unit meshes built in code. Triangles follow the engine's winding: seen from outside, the
/// normal Cross(b - a, c - a) points at the viewer. Each call builds a new mesh; keep and share it.
/// </summary>
public static class Primitives
{
    /// <summary>A unit cube centred at the origin (-0.5..0.5), flat shaded: 12 triangles on 24 vertices.</summary>
    public static Mesh Cube(string name = "Cube")
    {
        var b = new Builder();
        // Each face: its normal and two in-face axes with Cross(u, v) = normal.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = b.V(c - (u + v) * 0.5f, n), bb = b.V(c + (u - v) * 0.5f, n), cc = b.V(c + (u + v) * 0.5f, n), d = b.V(c + (v - u) * 0.5f, n);
            b.Quad(a, bb, cc, d);
        }
        return b.Build(name);
    }

    /// <summary>A sphere of radius 1 with smooth normals: 2·segments·(rings − 1) triangles.</summary>
    public static Mesh Sphere(int segments = 8, int rings = 5, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var v = new List<Vector3> { Vector3.UnitY };
        for (int r = 1; r < rings; r++)
        {
            float polar = MathF.PI * r / rings;
            float y = MathF.Cos(polar), rad = MathF.Sin(polar);
            // Alternate rings are twisted by half a segment so the silhouette stays round with few faces.
            float twist = (r & 1) * 0.5f;
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * (s + twist) / segments;
                v.Add(new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad));
            }
        }
        v.Add(-Vector3.UnitY);
        int bottom = v.Count - 1;
        var idx = new List<int>();
        int Ring(int r, int s) => 1 + (r - 1) * segments + ((s % segments) + segments) % segments;
        for (int s = 0; s < segments; s++) Tri(idx, 0, Ring(1, s + 1), Ring(1, s));
        for (int r = 1; r < rings - 1; r++)
        {
            bool odd = (r & 1) != 0;
            for (int s = 0; s < segments; s++)
            {
                int a = Ring(r, s), b = Ring(r, s + 1);
                int c = Ring(r + 1, s), d = Ring(r + 1, s + 1);
                if (odd) { Tri(idx, a, b, d); Tri(idx, a, d, c); }
                else { Tri(idx, a, b, c); Tri(idx, b, d, c); }
            }
        }
        for (int s = 0; s < segments; s++) Tri(idx, bottom, Ring(rings - 1, s), Ring(rings - 1, s + 1));
        return Smooth(name, v, idx, p => p);
    }

    /// <summary>The top half of a sphere of radius 1 (y ≥ 0), open underneath, smooth normals: segments·(2·rings − 1) triangles.</summary>
    public static Mesh Dome(int segments = 8, int rings = 2, string name = "Dome")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var v = new List<Vector3> { Vector3.UnitY };
        for (int r = 1; r <= rings; r++)
        {
            float polar = MathF.PI * 0.5f * r / rings;
            float y = MathF.Cos(polar), rad = MathF.Sin(polar);
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad));
            }
        }
        var idx = new List<int>();
        int Ring(int r, int s) => 1 + (r - 1) * segments + ((s % segments) + segments) % segments;
        for (int s = 0; s < segments; s++) Tri(idx, 0, Ring(1, s + 1), Ring(1, s));
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = Ring(r, s), b = Ring(r, s + 1), c = Ring(r + 1, s), d = Ring(r + 1, s + 1);
                Tri(idx, a, b, d); Tri(idx, a, d, c);
            }
        return Smooth(name, v, idx, p => p);
    }

    /// <summary>An open prism of radius 1 from y = 0 to y = 1 (no caps), smooth radial normals: 2·sides triangles.</summary>
    public static Mesh Prism(int sides = 5, string name = "Prism")
    {
        sides = Math.Max(3, sides);
        var v = new List<Vector3>();
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir);
            v.Add(dir + Vector3.UnitY);
        }
        var idx = new List<int>();
        for (int s = 0; s < sides; s++)
        {
            int a0 = 2 * s, a1 = 2 * s + 1, b0 = 2 * ((s + 1) % sides), b1 = b0 + 1;
            Quad(idx, a0, a1, b1, b0);
        }
        return Smooth(name, v, idx, p => new Vector3(p.X, 0, p.Z));
    }

    /// <summary>A cone with its base (radius 1, capped) at y = 0 and its tip at y = 1, flat sides: 2·sides − 2 triangles.</summary>
    public static Mesh Cone(int sides = 6, string name = "Cone")
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (int s = 0; s < sides; s++)
        {
            var p0 = Ring(s, sides, 0); var p1 = Ring(s + 1, sides, 0);
            var tip = Vector3.UnitY;
            var n = Vector3.Normalize(Vector3.Cross(p1 - tip, p0 - tip));
            b.Tri(b.V(tip, n), b.V(p1, n), b.V(p0, n));
        }
        int first = b.Count;
        for (int s = 0; s < sides; s++) b.V(Ring(s, sides, 0), -Vector3.UnitY);
        for (int s = 1; s < sides - 1; s++) b.Tri(first, first + s, first + s + 1);
        return b.Build(name);
    }

    /// <summary>A capped cylinder of radius 1 from y = 0 to y = 1 (shields, brims, bands), rounded sides: 4·sides − 4 triangles.</summary>
    public static Mesh Disc(int sides = 10, string name = "Disc")
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (int s = 0; s < sides; s++)
        {
            var r = Ring(s, sides, 0);
            b.V(r, r);
            b.V(r + Vector3.UnitY, r);
        }
        for (int s = 0; s < sides; s++)
        {
            int a0 = 2 * s, a1 = a0 + 1, b0 = 2 * ((s + 1) % sides), b1 = b0 + 1;
            b.Quad(a0, a1, b1, b0);
        }
        int top = b.Count;
        for (int s = 0; s < sides; s++) b.V(Ring(s, sides, 1), Vector3.UnitY);
        int bottom = b.Count;
        for (int s = 0; s < sides; s++) b.V(Ring(s, sides, 0), -Vector3.UnitY);
        for (int s = 1; s < sides - 1; s++)
        {
            b.Tri(top, top + s + 1, top + s);
            b.Tri(bottom, bottom + s, bottom + s + 1);
        }
        return b.Build(name);
    }

    static Vector3 Ring(int s, int sides, float y)
    {
        float a = MathF.Tau * s / sides;
        return new Vector3(MathF.Cos(a), y, MathF.Sin(a));
    }

    /// <summary>Vertices with their own normals, shared by index.</summary>
    sealed class Builder
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<ushort> _t = new();
        public int Count => _v.Count;
        public int V(Vector3 p, Vector3 n) { _v.Add(p); _n.Add(n.NormalizedOrZero()); return _v.Count - 1; }
        public void Tri(int a, int b, int c) { _t.Add((ushort)a); _t.Add((ushort)b); _t.Add((ushort)c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        public Mesh Build(string name) => new() { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), triangles = _t.ToArray() };
    }

    /// <summary>A square of side <paramref name="size"/> on the XZ plane facing up (+Y), centred at the origin.</summary>
    public static Mesh Plane(float size = 1f, string name = "Plane")
    {
        float h = size / 2;
        return Mesh.FlatShaded(name, [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)], [0, 2, 1, 0, 3, 2]);
    }

    static void Quad(List<int> idx, int a, int b, int c, int d) { Tri(idx, a, b, c); Tri(idx, a, c, d); }
    static void Tri(List<int> idx, int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

    static Mesh Smooth(string name, List<Vector3> v, List<int> idx, Func<Vector3, Vector3> normalOf)
    {
        var n = new Vector3[v.Count];
        for (int i = 0; i < v.Count; i++) n[i] = normalOf(v[i]).NormalizedOrZero();
        var t = new ushort[idx.Count];
        for (int i = 0; i < idx.Count; i++) t[i] = (ushort)idx[i];
        return new Mesh { name = name, vertices = v.ToArray(), normals = n, triangles = t };
    }
}
