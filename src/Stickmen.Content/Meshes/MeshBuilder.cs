using System.Numerics;

namespace Stickmen.Content;

/// <summary>Collects flat-shaded parts (boxes, jittered stones) into one mesh, so a prop draws in one call.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var unit = UnitCube;
        Append(unit.vertices, unit.triangles, v => center + Vector3.Transform(v * size, rotation));
        return this;
    }

    public MeshBuilder Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    /// <summary>Adds triangles of another mesh through a vertex mapping (its winding kept).</summary>
    public MeshBuilder Append(Vector3[] vertices, ushort[] triangles, Func<Vector3, Vector3> map)
    {
        int start = _positions.Count;
        foreach (var v in vertices) _positions.Add(map(v));
        foreach (var t in triangles) _indices.Add(start + t);
        return this;
    }

    /// <summary>Adds the triangles given as corner triples, each kept only when <paramref name="keep"/> accepts its normal.</summary>
    public MeshBuilder Triangles(IReadOnlyList<Vector3> corners, Func<Vector3, bool> keep)
    {
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            var a = corners[i]; var b = corners[i + 1]; var c = corners[i + 2];
            var normal = Vector3.Cross(b - a, c - a).NormalizedOrZero();
            // Faces squashed flat by a cut carry no area; they are dropped.
            if (normal == Vector3.Zero || !keep(normal)) continue;
            int start = _positions.Count;
            _positions.Add(a); _positions.Add(b); _positions.Add(c);
            _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
        }
        return this;
    }

    public Mesh Build(string name) => Mesh.FlatShaded(name, _positions, _indices);

    static Mesh? _unitCube;
    static Mesh UnitCube => _unitCube ??= Primitives.Cube("UnitCube");
}
