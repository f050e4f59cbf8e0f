using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Content;

/// <summary>The battlefield floor: a base plane with a scatter of lighter and darker patches for texture.</summary>
public static class Ground
{
    /// <summary>
    /// Side of the tiles the floor is drawn in, about a fire light's reach: only tiles a light
    /// reaches pay for it, and that pixel cost is the floor's largest.
    /// </summary>
    const float TileSize = 10f;

    public static GameObject Build(Vector2 size, Color color, int seed)
    {
        var root = new GameObject("Ground");
        var plane = Quad(1f);
        // The whole plane's renderer holds the ground material (others recolour it) but draws nothing itself:
        // tiles of it draw, so those out of view are skipped and only those near a fire pay for its light.
        root.AddComponent(new MeshRenderer { mesh = plane, sharedMaterial = new Material("Ground", color), enabled = false });
        root.transform.localScale = new Vector3(size.X, 1, size.Y);
        root.AddComponent(new BoxCollider { size = new Vector3(1, 0.02f, 1), center = new Vector3(0, -0.01f, 0) });
        var groundMaterial = root.GetComponent<MeshRenderer>()!.sharedMaterial!;
        int tilesX = Math.Max(1, (int)MathF.Ceiling(size.X / TileSize)), tilesZ = Math.Max(1, (int)MathF.Ceiling(size.Y / TileSize));
        for (int x = 0; x < tilesX; x++)
        for (int z = 0; z < tilesZ; z++)
        {
            var tile = new GameObject("Tile");
            tile.transform.SetParent(root.transform, false);
            tile.transform.localScale = new Vector3(1f / tilesX, 1, 1f / tilesZ);
            tile.transform.localPosition = new Vector3((x + 0.5f) / tilesX - 0.5f, 0, (z + 0.5f) / tilesZ - 0.5f);
            tile.AddComponent(new MeshRenderer { mesh = TileGrid, sharedMaterial = groundMaterial });
        }

        var rng = new System.Random(seed);
        var baseMaterial = root.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var light = new Material("GroundLight", Color.Lerp(color, Color.white, 0.06f));
        var dark = new Material("GroundDark", Color.Lerp(color, Color.black, 0.07f));
        root.AddComponent(new GroundShades { _base = baseMaterial, _light = light, _dark = dark });
        // Patches only near the middle of the field, where the camera looks; far ones would only shimmer.
        for (int i = 0; i < 90; i++)
        {
            var patch = new GameObject("Patch");
            patch.transform.SetParent(root.transform, false);
            float w = 1f + (float)rng.NextDouble() * 2.5f;
            patch.transform.localScale = new Vector3(w / size.X, 1, w * (0.5f + (float)rng.NextDouble()) / size.Y);
            patch.transform.localPosition = new Vector3(((float)rng.NextDouble() - 0.5f) * MathF.Min(1f, 70f / size.X), 0.002f + i * 0.0001f, ((float)rng.NextDouble() - 0.5f) * MathF.Min(1f, 45f / size.Y));
            patch.transform.localRotation = VectorMath.Euler(0, (float)rng.NextDouble() * 180f, 0);
            patch.AddComponent(new MeshRenderer { mesh = plane, sharedMaterial = i % 2 == 0 ? light : dark });
        }
        return root;
    }

    static Mesh? _quad;

    /// <summary>
    /// A tile's mesh: the unit square in a grid of cells, so no triangle is more than a few units
    /// across in the world. The renderer takes a pixel's distance for its fog from the corners of
    /// its triangle, which holds only where triangles are small against how far away they are.
    /// </summary>
    public static readonly Mesh TileGrid = Grid(3);

    static Mesh Grid(int cells)
    {
        var v = new Vector3[(cells + 1) * (cells + 1)];
        var n = new Vector3[v.Length];
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            v[z * (cells + 1) + x] = new Vector3((float)x / cells - 0.5f, 0, (float)z / cells - 0.5f);
            n[z * (cells + 1) + x] = Vector3.UnitY;
        }
        var t = new ushort[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            ushort a = (ushort)(z * (cells + 1) + x), b = (ushort)(a + 1), d = (ushort)(a + cells + 1), c = (ushort)(d + 1);
            // As the quad's winding: seen from above, outward.
            t[k++] = a; t[k++] = c; t[k++] = b;
            t[k++] = a; t[k++] = d; t[k++] = c;
        }
        return new Mesh { name = "GroundTile", vertices = v, normals = n, triangles = t };
    }

    /// <summary>A unit square on the XZ plane facing up.</summary>
    public static Mesh Quad(float size)
    {
        if (_quad != null && size == 1f) return _quad;
        float h = size / 2;
        var mesh = Mesh.FlatShaded("Quad", [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)], [0, 2, 1, 0, 3, 2]);
        if (size == 1f) _quad = mesh;
        return mesh;
    }
}

/// <summary>Keeps the ground's lighter and darker patches a shade off the ground colour when the battle's choice changes it.</summary>
public sealed class GroundShades : Behaviour
{
    public Material? _base, _light, _dark;
    Color _seen;

    protected override void LateUpdate()
    {
        if (_base == null || _base.color == _seen) return;
        _seen = _base.color;
        if (_light != null) _light.color = Color.Lerp(_seen, Color.white, 0.06f);
        if (_dark != null) _dark.color = Color.Lerp(_seen, Color.black, 0.07f);
    }
}
