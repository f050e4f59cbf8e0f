using System.Numerics;

namespace Stickmen.Platform;

/// <summary>Triangle mesh as plain data. Backends upload it on first use and again when version changes.</summary>
public sealed class Mesh
{
    static int _nextId;
    public readonly int id = Interlocked.Increment(ref _nextId);
    public string name = "";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public ushort[] triangles = [];
    public int version;

    public int triangleCount => triangles.Length / 3;

    /// <summary>Per-face normals from the triangles (flat shading keeps the low-poly look).</summary>
    public static Mesh FlatShaded(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var v = new Vector3[indices.Count];
        var n = new Vector3[indices.Count];
        var t = new ushort[indices.Count];
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = positions[indices[i]]; var b = positions[indices[i + 1]]; var c = positions[indices[i + 2]];
            var normal = Vector3.Cross(b - a, c - a).NormalizedOrZero();
            for (int k = 0; k < 3; k++) { v[i + k] = positions[indices[i + k]]; n[i + k] = normal; t[i + k] = (ushort)(i + k); }
        }
        return new Mesh { name = name, vertices = v, normals = n, triangles = t };
    }
}

public sealed class Material
{
    public const string MainColor = "_Color";

    public string name;
    public Color color;
    Dictionary<string, Color>? _colors;

    public Material(string name, Color color) { this.name = name; this.color = color; }
    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        if (other._colors != null) _colors = new Dictionary<string, Color>(other._colors, StringComparer.Ordinal);
    }

    /// <summary>A named colour of the material; "_Color" is the main colour the renderer draws with.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == MainColor) { color = value; return; }
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value;
    }

    public Color GetColor(string property) =>
        property == MainColor ? color : _colors != null && _colors.TryGetValue(property, out var c) ? c : default;

    public bool HasColor(string property) => property == MainColor || (_colors?.ContainsKey(property) ?? false);
}

/// <summary>Draws a mesh at the object's transform with a material colour.</summary>
[Poolable]
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material? sharedMaterial;
    Material? _instance;

    /// <summary>This renderer's own material (copied on first access, as engines do).</summary>
    public Material? material
    {
        get
        {
            if (_instance == null && sharedMaterial != null) _instance = new Material(sharedMaterial);
            return _instance ?? sharedMaterial;
        }
        set { _instance = value; sharedMaterial = value; }
    }

    public Color color => (_instance ?? sharedMaterial)?.color ?? Color.white;

    internal override void ResetForReuse() => _instance = null;
}
