/*
 * Compiles one instanced shader and uploads two flat-shaded meshes at construction, then redraws a
 * host's current scene with them on each Render call. Render resets the counters and hands the
 * main camera to Draw, which sorts the visible figures by tag into two matrix arrays and submits
 * the ground and both sides through Instanced. The arrays, the material and the counters are
 * reused from frame to frame. raylib's window must be open from construction until after Dispose,
 * because the shader and meshes live in its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Stickmen.Platform;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Stickmen.Bench;

/// <summary>
/// The floor the game's drawing is measured against: the same figures from the same camera, drawn
/// as bare as raylib allows. Each figure is one 96-triangle mesh (a 48-triangle head and six open
/// four-sided limbs) instanced by side colour, on a single ground quad, with a plain lit shader and
/// no interface, effects or scenery.
/// </summary>
public sealed unsafe class BareProbe : IDisposable
{
    public const int FigureTriangles = 96;

    /// <summary>
    /// The matrix arrives as a per-instance attribute, so one call can place a whole side. Its
    /// scale also stretches the normal, which the fragment stage undoes by normalizing.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A face turned away from the light keeps 0.45 of its colour; one facing it squarely gets 0.45
    /// + 0.55 = 1.0. raylib fills colDiffuse from the material's albedo colour.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * lambert), 1.0);
        }
        """;

    readonly Shader _shader;
    RlMaterial _material;
    RlMesh _figure, _ground;
    readonly int _locLight;
    /// <summary>
    /// Grown on demand and kept between frames; entries past the current frame's count are
    /// leftovers and are not drawn.
    /// </summary>
    Matrix4x4[] _player = new Matrix4x4[64], _enemy = new Matrix4x4[64];
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public BareProbe()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        int instance = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        // After a failed compile raylib can return its default shader, whose id is not zero, so
        // the missing attribute is what reveals the failure.
        if (_shader.Id == 0 || instance < 0) throw new InvalidOperationException("the bare probe's shader did not compile");
        // DrawMeshInstanced takes the attribute location for the instance matrices from this slot;
        // without it the figures would not get their transforms.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
        _locLight = RL.GetShaderLocation(_shader, "lightDir");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _figure = Upload(FigureMesh());
        // This winding makes Upload's cross product point to +Y, so the ground is lit from above.
        // Draw scales the unit quad to 400 by 400.
        _ground = Upload(([new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)], [0, 2, 1, 0, 3, 2]));
    }

    /// <summary>A standing figure 1 high: head, body, two arms, two legs.</summary>
    static (List<Vector3> Vertices, List<int> Indices) FigureMesh()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        // Head: 8 around, 4 bands -> 8 * 2 (caps) + 8 * 2 * 2 (middle bands) = 48 triangles.
        var centre = new Vector3(0, 0.9f, 0);
        const float r = 0.1f;
        int top = v.Count; v.Add(centre + new Vector3(0, r, 0));
        int ring0 = v.Count;
        for (int band = 1; band <= 3; band++)
        {
            // The three rings lie 45, 90 and 135 degrees down from the top; vertex k of a ring is
            // at ring0 + (band - 1) * 8 + k.
            float phi = MathF.PI * band / 4;
            for (int k = 0; k < 8; k++)
            {
                float th = MathF.Tau * k / 8;
                v.Add(centre + new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * r);
            }
        }
        int bottom = v.Count; v.Add(centre - new Vector3(0, r, 0));
        for (int k = 0; k < 8; k++)
        {
            // The modulo closes the ring: for k = 7 the neighbour is vertex 0.
            int a = ring0 + k, b = ring0 + (k + 1) % 8;
            t.AddRange([top, b, a]);
            for (int band = 0; band < 2; band++)
            {
                int a0 = a + band * 8, b0 = b + band * 8, a1 = a0 + 8, b1 = b0 + 8;
                t.AddRange([a0, b0, b1, a0, b1, a1]);
            }
            t.AddRange([bottom, ring0 + 16 + k, ring0 + 16 + (k + 1) % 8]);
        }
        // Limbs: open square prisms, 8 triangles each.
        void Limb(Vector3 from, Vector3 to, float w)
        {
            var axis = Vector3.Normalize(to - from);
            // The helper axis must not be parallel to the limb, or the cross product is zero and
            // normalizes to NaN. The upright body takes UnitX; an arm, with an axis Y of about
            // -0.79, takes UnitY.
            var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)) * w;
            var other = Vector3.Normalize(Vector3.Cross(axis, side)) * w;
            int s = v.Count;
            Vector3[] corners = [side, other, -side, -other];
            // Corners are stored in pairs, so s + 2k is the from end and the next index the to
            // end; the side faces below rely on this.
            foreach (var c in corners) { v.Add(from + c); v.Add(to + c); }
            for (int k = 0; k < 4; k++)
            {
                int a0 = s + 2 * k, a1 = a0 + 1, b0 = s + 2 * ((k + 1) % 4), b1 = b0 + 1;
                t.AddRange([a0, b0, b1, a0, b1, a1]);
            }
        }
        Limb(new(0, 0.5f, 0), new(0, 0.8f, 0), 0.04f);       // body
        Limb(new(0, 0.78f, 0), new(-0.18f, 0.55f, 0), 0.025f); // arms
        Limb(new(0, 0.78f, 0), new(0.18f, 0.55f, 0), 0.025f);
        Limb(new(0, 0.5f, 0), new(-0.1f, 0f, 0), 0.03f);       // legs
        Limb(new(0, 0.5f, 0), new(0.1f, 0f, 0), 0.03f);
        Limb(new(0, 0.8f, 0), new(0, 0.82f, 0), 0.02f);     // neck
        // The head's 48 plus six limbs of 8 give 96; changing the shape without the constant fails
        // here at construction.
        if (t.Count / 3 != FigureTriangles) throw new InvalidOperationException($"bare figure has {t.Count / 3} triangles");
        return (v, t);
    }

    static RlMesh Upload((List<Vector3> Vertices, List<int> Indices) m)
    {
        // Flat shaded: every triangle its own corners, so the normals are the faces'.
        int n = m.Indices.Count;
        var mesh = new RlMesh { VertexCount = n, TriangleCount = n / 3 };
        // UnloadMesh frees these buffers with raylib's allocator, so they must come from it too.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A triangle without area has a NaN normal; up is used instead.
            if (!float.IsFinite(normal.X)) normal = Vector3.UnitY;
            Vector3[] p = [a, b, c];
            for (int k = 0; k < 3; k++)
            {
                mesh.Vertices[(i + k) * 3] = p[k].X; mesh.Vertices[(i + k) * 3 + 1] = p[k].Y; mesh.Vertices[(i + k) * 3 + 2] = p[k].Z;
                mesh.Normals[(i + k) * 3] = normal.X; mesh.Normals[(i + k) * 3 + 1] = normal.Y; mesh.Normals[(i + k) * 3 + 2] = normal.Z;
            }
        }
        // The upload writes the buffer ids into the struct, so the copy returned must be taken
        // afterwards.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One frame: clear, the ground, then every figure of the host, from its main camera.</summary>
    public void Render(Host host)
    {
        RL.BeginDrawing();
        var cam = Camera.main;
        RL.ClearBackground(new RlColor(150, 190, 230, 255));
        DrawCalls = 0;
        Triangles = 0;
        // Without a main camera the frame is still cleared and presented, with both counters at
        // zero.
        if (cam != null) Draw(host, cam);
        RL.EndDrawing();
    }

    void Draw(Host host, Camera cam)
    {
        int players = 0, enemies = 0;
        foreach (var go in host.Objects.All)
        {
            if (!go.activeInHierarchy) continue;
            var figure = go.GetComponent<StickFigureRenderer>();
            if (figure == null || !figure.enabled) continue;
            var t = go.transform;
            var s = t.lossyScale * figure.height;
            var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            // raylib wants column-vector matrices: the transpose.
            bool enemy = go.CompareTag("Enemy");
            // The refs alias the field and the counter of the chosen side, so a resize, such as 64
            // to 128, replaces the field itself.
            ref var list = ref enemy ? ref _enemy : ref _player;
            ref int count = ref enemy ? ref enemies : ref players;
            if (count == list.Length) Array.Resize(ref list, count * 2);
            list[count++] = Matrix4x4.Transpose(world);
        }

        var camPos = cam.transform.position;
        var dummy = new Camera3D(camPos, camPos + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(dummy);
        // Remaps clip depth to z' = 2z - w, turning a 0 to 1 range into OpenGL's -1 to 1: 0 gives
        // -1, 0.5 gives 0, 1 gives 1.
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2f;
        depthToGl.M43 = -1f;
        // Must follow BeginMode3D, which loads matrices of its own from the dummy camera.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix * depthToGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.viewMatrix));
        // The limbs have open ends, so their inner faces can show. Culling is global state and is
        // switched back on after the draws.
        Rlgl.DisableBackfaceCulling();
        RL.SetShaderValue(_shader, _locLight, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), ShaderUniformDataType.Vec3);

        var ground = new[] { Matrix4x4.Transpose(Matrix4x4.CreateScale(400f, 1f, 400f)) };
        Instanced(_ground, ground, 1, new RlColor(110, 160, 80, 255));
        Instanced(_figure, _player, players, new RlColor(50, 90, 215, 255));
        Instanced(_figure, _enemy, enemies, new RlColor(215, 50, 50, 255));
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    void Instanced(RlMesh mesh, Matrix4x4[] items, int count, RlColor color)
    {
        // An empty side costs no draw call. Ten players and twelve enemies make 3 calls and 2 + 22
        // * 96 = 2,114 triangles.
        if (count == 0) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        fixed (Matrix4x4* m = items) RL.DrawMeshInstanced(mesh, _material, m, count);
        DrawCalls++;
        Triangles += (long)count * mesh.TriangleCount;
    }

    public void Dispose()
    {
        RL.UnloadMesh(_figure);
        RL.UnloadMesh(_ground);
        // Also unloads the custom shader the material holds, so _shader needs no separate release.
        RL.UnloadMaterial(_material);
    }
}
