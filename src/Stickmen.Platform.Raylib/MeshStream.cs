using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Small shapes drawn as a few big meshes made again every frame: each shape's vertices moved into
/// the world on the CPU, its colour on every vertex. Software GL pays for every instance of an
/// instanced draw almost as for a draw of its own, and a figure is a dozen small shapes; one draw
/// of all of them costs a fraction of that.
/// </summary>
sealed unsafe class MeshStream : IDisposable
{
    /// <summary>A unit shape's vertices, normals and triangles, read from the CPU mesh once.</summary>
    public sealed class Shape
    {
        public readonly Vector3[] Positions;
        public readonly Vector3[] Normals;
        public readonly ushort[] Indices;

        public Shape(Mesh mesh, Vector3[] normals)
        {
            Positions = mesh.vertices;
            Normals = normals;
            Indices = mesh.triangles;
        }

        public Shape(Mesh mesh) : this(mesh, mesh.normals.Length == mesh.vertices.Length ? mesh.normals : new Vector3[mesh.vertices.Length]) { }

        public int TriangleCount => Indices.Length / 3;
    }

    // Indices are 16-bit: a chunk holds at most 65,536 vertices. A chunk is one draw, and the
    // figures' draws are handed to the rasteriser one by one: a few thousand triangles each.
    const int ChunkVertices = 12_000, ChunkIndices = 6 * ChunkVertices;
    /// <summary>Meshes up to this size go into streams; bigger ones are cheaper drawn where they are.</summary>
    public const int MaxShapeVertices = 4096;

    sealed class Chunk
    {
        public RlMesh Mesh;
        public int Vertices, Indices;
    }

    readonly List<Chunk> _chunks = new();
    int _current = -1;

    public int Triangles { get; private set; }
    public bool IsEmpty => _current < 0 || (_current == 0 && _chunks[0].Indices == 0);

    public void Clear()
    {
        for (int i = 0; i <= _current && i < _chunks.Count; i++) { _chunks[i].Vertices = 0; _chunks[i].Indices = 0; }
        _current = -1;
        Triangles = 0;
    }

    /// <summary>Adds a unit shape placed by a row-vector unit-to-world matrix, in one colour.</summary>
    public void Add(Shape shape, in Matrix4x4 m, RlColor color)
    {
        int nv = shape.Positions.Length, ni = shape.Indices.Length;
        if (nv == 0 || ni == 0 || nv > ChunkVertices || ni > ChunkIndices) return;
        var chunk = Reserve(nv, ni);
        ref var mesh = ref chunk.Mesh;
        int v0 = chunk.Vertices;
        FigureMath.ToWorld(shape.Positions, shape.Normals, m, new Span<Vector3>((Vector3*)mesh.Vertices + v0, nv), new Span<Vector3>((Vector3*)mesh.Normals + v0, nv));
        new Span<RlColor>((RlColor*)mesh.Colors + v0, nv).Fill(color);
        var idx = mesh.Indices + chunk.Indices;
        var src = shape.Indices;
        for (int i = 0; i < ni; i++) idx[i] = (ushort)(src[i] + v0);
        chunk.Vertices += nv;
        chunk.Indices += ni;
        Triangles += ni / 3;
    }

    /// <summary>Adds a quad in one colour, its corners in order round it, with no normals (for unlit draws).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        var chunk = Reserve(4, 6);
        ref var mesh = ref chunk.Mesh;
        int v0 = chunk.Vertices;
        var pos = (Vector3*)mesh.Vertices + v0;
        pos[0] = a; pos[1] = b; pos[2] = c; pos[3] = d;
        new Span<Vector3>((Vector3*)mesh.Normals + v0, 4).Clear();
        new Span<RlColor>((RlColor*)mesh.Colors + v0, 4).Fill(color);
        var idx = mesh.Indices + chunk.Indices;
        idx[0] = (ushort)v0; idx[1] = (ushort)(v0 + 1); idx[2] = (ushort)(v0 + 2);
        idx[3] = (ushort)v0; idx[4] = (ushort)(v0 + 2); idx[5] = (ushort)(v0 + 3);
        chunk.Vertices += 4;
        chunk.Indices += 6;
        Triangles += 2;
    }

    /// <summary>The chunk with room for this many more vertices and indices, a new one when the current is full.</summary>
    Chunk Reserve(int vertices, int indices)
    {
        var chunk = _current >= 0 ? _chunks[_current] : null;
        if (chunk == null || chunk.Vertices + vertices > ChunkVertices || chunk.Indices + indices > ChunkIndices)
        {
            _current++;
            if (_current == _chunks.Count) _chunks.Add(NewChunk());
            chunk = _chunks[_current];
        }
        return chunk;
    }

    /// <summary>Uploads what was added and draws it, calling <paramref name="afterEach"/> after each draw; returns the draw calls made.</summary>
    public int Draw(RlMaterial material, Action? afterEach = null)
    {
        int calls = 0;
        for (int i = 0; i <= _current && i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Indices == 0) continue;
            var mesh = c.Mesh;
            RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, c.Vertices * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(mesh, 2, mesh.Normals, c.Vertices * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, c.Vertices * 4, 0);
            RL.UpdateMeshBuffer(mesh, 6, mesh.Indices, c.Indices * sizeof(ushort), 0);
            mesh.TriangleCount = c.Indices / 3;
            RL.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
            afterEach?.Invoke();
        }
        return calls;
    }

    static Chunk NewChunk()
    {
        var mesh = new RlMesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
        RL.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            // UnloadMesh frees the CPU arrays too.
            RL.UnloadMesh(c.Mesh);
        }
        _chunks.Clear();
        _current = -1;
    }
}
