using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Draws the 3D view with the engine camera's own matrices: mesh renderers and stick figures as
/// instanced draws, one call per mesh and colour, lit by the first light with fog; particles as
/// shaded cubes in raylib's batch.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public bool Valid;
        public Vector3 Center, Size;
        public float Radius;
        public long LastUsed;
        public string Name = "";
        /// <summary>The CPU side for the streams, for meshes small enough to go there.</summary>
        public MeshStream.Shape? Shape;
    }

    sealed class Bucket(GpuMesh gpu, int meshId, Color color)
    {
        public GpuMesh Gpu = gpu;
        public readonly int MeshId = meshId;
        public readonly Color Color = color;
        public Matrix4x4[] Items = new Matrix4x4[32];
        /// <summary>Each instance's bounding sphere (centre, radius), for the point lights' reach.</summary>
        public Vector4[] Bounds = new Vector4[32];
        public int Count;
        public long LastUsed;

        public void Add(in Matrix4x4 rowVectorWorld)
        {
            if (Count == Items.Length) { Array.Resize(ref Items, Items.Length * 2); Array.Resize(ref Bounds, Items.Length); }
            var m = rowVectorWorld;
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            Bounds[Count] = new Vector4(Vector3.Transform(Gpu.Center, m), Gpu.Radius * scale);
            // raylib keeps matrices column-vector style: the transpose of System.Numerics' row-vector form.
            Items[Count++] = Matrix4x4.Transpose(rowVectorWorld);
        }
    }

    // rlgl's rlCullMode values.
    const int CullFront = 0, CullBack = 1;

    /// <summary>One compiled variant of the lit shader, its material and uniform locations.</summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public RlMaterial Material;
        public int ViewPos, LightDir, LightColor, Ambient, FogColor, FogParams, PointCount, PointPos, PointColor;

        public static LitProgram? Load(string fragment, bool instanced = true)
        {
            var shader = RL.LoadShaderFromMemory(instanced ? Shaders.LitInstancedVertex : Shaders.WorldColoredVertex, fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Debug.LogError("3D shader did not compile; the 3D view stays empty");
                return null;
            }
            if (instanced)
            {
                int instance = RL.GetShaderLocationAttrib(shader, "instanceTransform");
                if (instance < 0)
                {
                    Debug.LogError("3D shader has no instanceTransform attribute; the 3D view stays empty");
                    RL.UnloadShader(shader);
                    return null;
                }
                // DrawMeshInstanced feeds the per-instance matrices to the model-matrix location.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
            }
            var p = new LitProgram
            {
                Shader = shader,
                ViewPos = RL.GetShaderLocation(shader, "viewPos"),
                LightDir = RL.GetShaderLocation(shader, "lightDir"),
                LightColor = RL.GetShaderLocation(shader, "lightColor"),
                Ambient = RL.GetShaderLocation(shader, "ambient"),
                FogColor = RL.GetShaderLocation(shader, "fogColor"),
                FogParams = RL.GetShaderLocation(shader, "fogParams"),
                PointCount = RL.GetShaderLocation(shader, "pointCount"),
                PointPos = RL.GetShaderLocation(shader, "pointPos"),
                PointColor = RL.GetShaderLocation(shader, "pointColor"),
                Material = RL.LoadMaterialDefault(),
            };
            p.Material.Shader = shader;
            return p;
        }

        public void SetScene(Vector3 camPos, Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector4 fogParams)
        {
            RL.SetShaderValue(Shader, ViewPos, camPos, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, LightDir, toLight, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, LightColor, lightColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, FogParams, fogParams, ShaderUniformDataType.Vec4);
        }
    }

    // Lit with the point lights, and the same without them for whatever no point light reaches;
    // the same pair again for the streams, whose vertices are in the world already. One such set
    // for each fog mode, compiled when a scene first asks for that mode.
    LitProgram? _lit, _plain, _streamPlain;
    readonly LitProgram?[]?[] _programSets = new LitProgram?[]?[4];
    int _fogMode;
    readonly bool[] _programSetFailed = new bool[4];
    bool _ready;
    int _pointCount;
    Matrix4x4[] _reached = new Matrix4x4[32], _unreached = new Matrix4x4[32];
    const int MaxPointLights = 4;
    readonly List<Light> _pointLights = new();
    // Position and range; the shaders get the range's inverse.
    readonly Vector4[] _pointPos = new Vector4[MaxPointLights], _pointUpload = new Vector4[MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[MaxPointLights];

    readonly Dictionary<int, GpuMesh> _meshes = new();
    readonly Dictionary<(int Mesh, Color Color), Bucket> _meshBuckets = new();
    readonly List<Bucket> _frameBuckets = new();
    readonly List<int> _evict = new();
    readonly List<(int, Color)> _evictBuckets = new();

    // Streams by see-through (opaque, translucent) and by the set of point lights that reach what
    // is in them (bit i for light i): a pixel pays for each light in its draw, so each draw gets
    // only the lights that can reach it. Made when first needed.
    readonly MeshStream?[,] _streams = new MeshStream?[2, 1 << MaxPointLights];
    // The unit shapes of figures: each shape, then each shape's coarse stand-in.
    readonly MeshStream.Shape?[] _figureShapes = new MeshStream.Shape?[2 * FigureMeshes.ShapeCount];
    readonly FigurePose _pose = new();

    readonly List<MeshRenderer> _renderers = new();
    readonly List<StickFigureRenderer> _figures = new();
    readonly List<ParticleSystem> _particles = new();
    readonly Vector4[] _planes = new Vector4[6];
    long _frame;

    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }
    public long TrianglesDrawn { get; private set; }
    public int FiguresDrawn { get; private set; }

    public bool Init()
    {
        // Linear fog is every scene's default: compiled now, not in a scene's first frame.
        _ready = UseProgramSet(0) && UseProgramSet((int)FogMode.Linear);
        return _ready;
    }

    // A set's programs: the instanced ones with any number of point lights and without, the
    // streams' without, then the streams' with exactly 1, 2, 3 or 4 lights. A software rasteriser
    // pays for a loop over the lights even where it runs no turn, so the streams' count is fixed
    // when compiled; those four are compiled when first needed.
    const int InstancedLit = 0, InstancedPlain = 1, StreamPlain = 2, StreamLitFirst = 3;

    static LitProgram? LoadProgram(int fogMode, int kind) => kind switch
    {
        InstancedLit => LitProgram.Load(Shaders.LitFragmentFor(fogMode, Shaders.AnyPointLights, vertexColored: false)),
        InstancedPlain => LitProgram.Load(Shaders.LitFragmentFor(fogMode, 0, vertexColored: false)),
        StreamPlain => LitProgram.Load(Shaders.LitFragmentFor(fogMode, 0, vertexColored: true), instanced: false),
        _ => LitProgram.Load(Shaders.LitFragmentFor(fogMode, kind - StreamLitFirst + 1, vertexColored: true), instanced: false),
    };

    /// <summary>Makes the programs of a fog mode current, compiling them the first time; false if they do not compile.</summary>
    bool UseProgramSet(int fogMode)
    {
        var set = _programSets[fogMode];
        if (set == null && !_programSetFailed[fogMode])
        {
            set = new LitProgram?[StreamLitFirst + MaxPointLights];
            for (int kind = 0; kind < StreamLitFirst; kind++)
            {
                var p = LoadProgram(fogMode, kind);
                if (p == null)
                {
                    for (int k = 0; k < kind; k++) RL.UnloadMaterial(set[k]!.Material);
                    _programSetFailed[fogMode] = true;
                    return false;
                }
                set[kind] = p;
            }
            _programSets[fogMode] = set;
        }
        if (set == null) return false;
        (_lit, _plain, _streamPlain) = (set[InstancedLit], set[InstancedPlain], set[StreamPlain]);
        _fogMode = fogMode;
        return true;
    }

    /// <summary>The current fog mode's stream program for exactly <paramref name="lights"/> point lights; null if it does not compile.</summary>
    LitProgram? StreamLit(int lights)
    {
        var set = _programSets[_fogMode]!;
        int kind = StreamLitFirst + Math.Clamp(lights, 1, MaxPointLights) - 1;
        if (set[kind] == null && !_streamLitFailed[_fogMode, kind - StreamLitFirst])
        {
            set[kind] = LoadProgram(_fogMode, kind);
            if (set[kind] == null) _streamLitFailed[_fogMode, kind - StreamLitFirst] = true;
            else SetScene(set[kind]!);
        }
        return set[kind];
    }

    readonly bool[,] _streamLitFailed = new bool[4, MaxPointLights];

    /// <summary>The fog mode the shaders are compiled for: 0 without fog; out-of-range modes as the nearest.</summary>
    static int FogModeIndex => !RenderSettings.fog || (int)RenderSettings.fogMode <= 0 ? 0 : Math.Min((int)RenderSettings.fogMode, 3);

    /// <summary>Finds what to draw this frame in one pass: the main camera, the first light, renderers and emitters.</summary>
    public Camera? Collect(Host host, out Light? light)
    {
        _renderers.Clear();
        _figures.Clear();
        _particles.Clear();
        _pointLights.Clear();
        light = null;
        Camera? tagged = null, any = null;
        var all = host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.activeInHierarchy) continue;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                var comp = comps[k];
                if (!EngineObject.IsAlive(comp)) continue;
                switch (comp)
                {
                    case MeshRenderer { enabled: true, mesh: not null } mr: _renderers.Add(mr); break;
                    case StickFigureRenderer { enabled: true } fr: _figures.Add(fr); break;
                    case ParticleSystem { enabled: true, particleCount: > 0 } ps: _particles.Add(ps); break;
                    case Light { enabled: true, type: LightType.Point } p: _pointLights.Add(p); break;
                    case Light { enabled: true } l: light ??= l; break;
                    case Camera { enabled: true } c:
                        if (tagged == null && go.tag == "MainCamera") tagged = c;
                        any ??= c;
                        break;
                }
            }
        }
        return tagged ?? any;
    }

    /// <summary>The engine's projection with depth mapped to OpenGL's −1..1 (x and y untouched).</summary>
    public static Matrix4x4 GlProjection(Camera cam)
    {
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2f;
        depthToGl.M43 = -1f;
        return cam.projectionMatrix * depthToGl;
    }

    /// <summary>
    /// The camera's view: its sky (the cleared background and the sky band), then the world.
    /// <paramref name="allowLayer"/>: still meshes may come from the cached layer (not with
    /// multisampling, whose window buffer a plain copy cannot fill).
    /// </summary>
    public void Draw(Camera cam, Light? light, int width, int height, bool allowLayer = true)
    {
        _frame++;
        DrawCalls = 0; InstancesDrawn = 0; TrianglesDrawn = 0; FiguresDrawn = 0;
        LayerUsed = false; LayerRebuilt = false;
        if (!_ready) { DrawBackground(cam, width, height); return; }

        var view = cam.viewMatrix;
        var proj = GlProjection(cam);
        ExtractPlanes(view * cam.projectionMatrix);
        var camPos = cam.transform.position;

        Vector3 toLight = Vector3.Zero, lightColor = Vector3.Zero;
        if (light != null && light.type == LightType.Directional)
        {
            toLight = -light.transform.forward.NormalizedOrZero();
            lightColor = new Vector3(light.color.r, light.color.g, light.color.b) * MathF.Max(0, light.intensity);
        }
        var amb = RenderSettings.ambientLight;
        var ambient = new Vector3(amb.r, amb.g, amb.b) * MathF.Max(0f, RenderSettings.ambientIntensity * RenderSettings.ambientBrightness);
        var fc = RenderSettings.fogColor;
        var fogColor = new Vector3(fc.r, fc.g, fc.b);
        int fogMode = FogModeIndex;
        // A fog mode whose shaders would not compile draws without fog rather than not at all.
        if (!UseProgramSet(fogMode)) { fogMode = 0; UseProgramSet(0); }
        var fogParams = new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity,
            1f / MathF.Max(RenderSettings.fogEndDistance - RenderSettings.fogStartDistance, 1e-4f));
        _scene = (camPos, toLight, lightColor, ambient, fogColor, fogParams);
        foreach (var program in _programSets[_fogMode]!)
            if (program != null) SetScene(program);
        SetPointLights(camPos);

        foreach (var stream in _streams) stream?.Clear();
        foreach (var stream in _fieldStreams) stream?.Clear();
        foreach (var stream in _relitStreams) stream?.Clear();
        bool layer = allowLayer && !_layerTarget.Failed;
        var layerView = new LayerView(view, proj, width, height, toLight, lightColor, ambient, fogMode, fogColor, fogParams, cam.backgroundColor, cam.horizonColor);
        if (layer) _layerPlan.BeginFrame(layerView);
        GatherMeshRenderers(cam, layer);
        var decision = layer ? _layerPlan.Decide() : StillLayerPlan.Decision.Direct;
        if (decision == StillLayerPlan.Decision.Rebuild)
            decision = BuildLayer(cam, view, proj, width, height, layerView) ? StillLayerPlan.Decision.Use : StillLayerPlan.Decision.Direct;
        if (decision == StillLayerPlan.Decision.Use && !_layerTarget.CopyToScreen())
        {
            _layerPlan.Drop();
            decision = StillLayerPlan.Decision.Direct;
        }
        if (decision == StillLayerPlan.Decision.Direct) DrawBackground(cam, width, height);
        else LayerUsed = true;

        Begin3D(cam, view, proj);
        EmitMeshRenderers(skipLayer: decision == StillLayerPlan.Decision.Use);
        if (decision == StillLayerPlan.Decision.Use) DrawRelit(view * cam.projectionMatrix, width, height);
        foreach (var b in _frameBuckets)
            if (b.Color.a >= 0.999f) DrawBucket(b);
        for (int mask = 0; mask < _fieldStreams.Length; mask++) DrawStream(_fieldStreams[mask], mask);
        // The rasteriser's threads start on the field while this thread poses the figures.
        FlushToRasteriser();
        CollectFigures(cam);
        // Each chunk of the figures goes to the rasteriser's threads once it is set up, so they fill
        // it in while this thread sets up the next, instead of all of them after the frame's end. A
        // level's few figures are one short draw, and a flush after each of its streams costs more
        // than it overlaps.
        var afterEach = FigureTriangles() >= FlushFiguresFrom ? _flushToRasteriser : null;
        for (int mask = 0; mask < _streams.GetLength(1); mask++) DrawStream(_streams[0, mask], mask, afterEach);
        Rlgl.EnableColorBlend();
        foreach (var b in _frameBuckets)
            if (b.Color.a < 0.999f) DrawBucket(b);
        for (int mask = 0; mask < _streams.GetLength(1); mask++) DrawStream(_streams[1, mask], mask);
        foreach (var b in _frameBuckets) b.Count = 0;
        _frameBuckets.Clear();

        if (_particles.Count > 0) DrawParticles(camPos, toLight, lightColor, ambient, fogColor);
        if (_weaponRenderers.Count > 0) DrawWeaponView(cam, view);
        End3D();
        if (_frame % 600 == 0) Evict();
    }

    static void DrawBackground(Camera cam, int width, int height, bool upsideDown = false)
    {
        RL.ClearBackground(RlConvert.ToRl(cam.backgroundColor));
        SkyBackdrop.Draw(cam, width, height, upsideDown);
    }

    void Begin3D(Camera cam, Matrix4x4 view, Matrix4x4 proj, bool upsideDown = false)
    {
        var camPos = cam.transform.position;
        var dummy = new Camera3D(camPos, camPos + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The engine is left-handed: outward faces reach the screen clockwise, so cull the other side
        // (upside down, they turn the other way).
        Rlgl.SetCullFace(upsideDown ? CullBack : CullFront);
        // Opaque first; see-through colours after, so what they cover is already there. Opaque
        // pixels skip blending: it would give the same colour and costs a read of every pixel.
        Rlgl.DisableColorBlend();
    }

    static void End3D()
    {
        RL.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
    }

    // ------------------------------------------------------------------ still layer

    readonly StillLayerPlan _layerPlan = new();
    readonly StillLayerTarget _layerTarget = new();
    readonly MeshStream _layerStream = new();

    /// <summary>The last frame copied its still meshes from the cached layer.</summary>
    public bool LayerUsed { get; private set; }
    /// <summary>The last frame drew the cached layer again.</summary>
    public bool LayerRebuilt { get; private set; }
    public int LayerMembers => _layerPlan.Members;

    /// <summary>Draws the sky and the candidates of this frame into the layer; false if it could not.</summary>
    bool BuildLayer(Camera cam, Matrix4x4 view, Matrix4x4 proj, int width, int height, in LayerView layerView)
    {
        if (!_layerTarget.Ensure(width, height)) { _layerPlan.Built(layerView, false); return false; }
        _layerStream.Clear();
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            e.InLayer = false;
            if (!e.Candidate) continue;
            _layerPlan.Join(e.Renderer);
            e.InLayer = true;
            if (e.Gpu.Shape != null && e.Color.a >= 0.999f) _layerStream.Add(e.Gpu.Shape, e.World, RlConvert.ToRl(e.Color));
            else AddToBucket(e.Renderer.mesh!, e.Gpu, e.Color, e.World);
        }
        _layerTarget.Begin();
        DrawBackground(cam, width, height, upsideDown: true);
        Begin3D(cam, view, proj * Matrix4x4.CreateScale(1f, -1f, 1f), upsideDown: true);
        // As a direct frame draws them: opaque first, see-through over them, blended.
        foreach (var b in _frameBuckets)
            if (b.Color.a >= 0.999f) DrawBucket(b);
        DrawStream(_layerStream, 0);
        Rlgl.EnableColorBlend();
        foreach (var b in _frameBuckets)
            if (b.Color.a < 0.999f) DrawBucket(b);
        foreach (var b in _frameBuckets) b.Count = 0;
        _frameBuckets.Clear();
        End3D();
        _layerTarget.End();
        _layerPlan.Built(layerView, true);
        LayerRebuilt = true;
        return true;
    }

    /// <summary>The nearest point lights to the camera (fires beyond them would hardly show).</summary>
    void SetPointLights(Vector3 camPos)
    {
        if (_pointLights.Count > MaxPointLights)
            _pointLights.Sort((a, b) => Vector3.DistanceSquared(a.transform.position, camPos).CompareTo(Vector3.DistanceSquared(b.transform.position, camPos)));
        int n = Math.Min(MaxPointLights, _pointLights.Count);
        for (int i = 0; i < n; i++)
        {
            var l = _pointLights[i];
            var p = l.transform.position;
            _pointPos[i] = new Vector4(p, MathF.Max(0.01f, l.range));
            _pointUpload[i] = new Vector4(p, 1f / _pointPos[i].W);
            _pointColor[i] = new Vector3(l.color.r, l.color.g, l.color.b) * MathF.Max(0f, l.intensity);
        }
        _pointCount = n;
        var lit = _lit!;
        RL.SetShaderValue(lit.Shader, lit.PointCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (Vector4* pos = _pointUpload) RL.SetShaderValueV(lit.Shader, lit.PointPos, pos, ShaderUniformDataType.Vec4, n);
        fixed (Vector3* col = _pointColor) RL.SetShaderValueV(lit.Shader, lit.PointColor, col, ShaderUniformDataType.Vec3, n);
    }

    (Vector3 CamPos, Vector3 ToLight, Vector3 LightColor, Vector3 Ambient, Vector3 FogColor, Vector4 FogParams) _scene;

    void SetScene(LitProgram p) => p.SetScene(_scene.CamPos, _scene.ToLight, _scene.LightColor, _scene.Ambient, _scene.FogColor, _scene.FogParams);

    readonly Vector4[] _maskPos = new Vector4[MaxPointLights];
    readonly Vector3[] _maskColor = new Vector3[MaxPointLights];

    /// <summary>Gives a stream program just the lights of a mask, in their order.</summary>
    void SetStreamLights(LitProgram lit, int mask)
    {
        int n = 0;
        for (int i = 0; i < _pointCount; i++)
            if ((mask & (1 << i)) != 0) { _maskPos[n] = _pointUpload[i]; _maskColor[n] = _pointColor[i]; n++; }
        fixed (Vector4* pos = _maskPos) RL.SetShaderValueV(lit.Shader, lit.PointPos, pos, ShaderUniformDataType.Vec4, n);
        fixed (Vector3* col = _maskColor) RL.SetShaderValueV(lit.Shader, lit.PointColor, col, ShaderUniformDataType.Vec3, n);
    }

    MeshStream Stream(bool seeThrough, int lightMask) => _streams[seeThrough ? 1 : 0, lightMask] ??= new MeshStream();

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    bool _noGlFlush;

    /// <summary>Figure triangles from which each figure draw is flushed on its own: a few hundred figures.</summary>
    const int FlushFiguresFrom = 16_000;

    int FigureTriangles()
    {
        int n = 0;
        for (int mask = 0; mask < _streams.GetLength(1); mask++) n += _streams[0, mask]?.Triangles ?? 0;
        return n;
    }
    Action? _flushToRasteriserAction;
    Action _flushToRasteriser => _flushToRasteriserAction ??= FlushToRasteriser;

    /// <summary>glFlush: hands what was drawn so far to the rasteriser's threads, which work on it while more is drawn.</summary>
    void FlushToRasteriser()
    {
        if (_noGlFlush) return;
        Rlgl.DrawRenderBatchActive();
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noGlFlush = true; }
    }

    // The opaque mesh renderers' streams (the field), by the lights that reach them; drawn before the figures are posed.
    readonly MeshStream?[] _fieldStreams = new MeshStream?[1 << MaxPointLights];

    MeshStream FieldStream(int lightMask) => _fieldStreams[lightMask] ??= new MeshStream();

    // The layer's members a point light reaches, by the lights that reach them: drawn again with the lights over the copied layer.
    readonly MeshStream?[] _relitStreams = new MeshStream?[1 << MaxPointLights];

    // Per light: the box its relit meshes take up within its reach (empty: min above max).
    readonly (Vector3 Min, Vector3 Max)[] _relitBox = Enumerable.Repeat((new Vector3(float.MaxValue), new Vector3(float.MinValue)), MaxPointLights).ToArray();

    MeshStream RelitStream(int lightMask) => _relitStreams[lightMask] ??= new MeshStream();

    /// <summary>A layer member some point light reaches: into the relit stream of its lights, its box (within each light's reach) into theirs.</summary>
    void Relight(in Entry e)
    {
        RelitStream(e.Mask).Add(e.Gpu.Shape!, e.World, RlConvert.ToRl(e.Color));
        for (int i = 0; i < _pointCount; i++)
        {
            if ((e.Mask & (1 << i)) == 0) continue;
            var p = _pointPos[i];
            var centre = new Vector3(p.X, p.Y, p.Z);
            var reach = new Vector3(p.W);
            var min = Vector3.Max(e.Centre - e.Half, centre - reach);
            var max = Vector3.Min(e.Centre + e.Half, centre + reach);
            ref var box = ref _relitBox[i];
            box = (Vector3.Min(box.Min, min), Vector3.Max(box.Max, max));
        }
    }

    /// <summary>
    /// The copied layer's members a point light reaches, drawn again with the lights, light by
    /// light inside the pixels that light can change (a scissor box): at the same depth they
    /// replace their unlit pixels with exactly what a direct draw gives, and a pixel two lights
    /// share is just drawn twice. Outside its range a light adds nothing, so the rest of a mesh
    /// stays as the layer has it.
    /// </summary>
    void DrawRelit(in Matrix4x4 viewProjection, int width, int height)
    {
        for (int light = 0; light < _pointCount; light++)
        {
            int bit = 1 << light;
            var (min, max) = _relitBox[light];
            _relitBox[light] = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) continue;
            if (!LightReach.ScreenRect(min, max, viewProjection, width, height, out int x, out int y, out int w, out int h)) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            for (int mask = 1; mask < _relitStreams.Length; mask++)
                if ((mask & bit) != 0) DrawStream(_relitStreams[mask], mask);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    readonly List<MeshRenderer> _weaponRenderers = new();

    /// <summary>A mesh renderer in view this frame, with what drawing it needs.</summary>
    struct Entry
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public Matrix4x4 World;
        public Color Color;
        /// <summary>The world box around the mesh.</summary>
        public Vector3 Centre, Half;
        public int Mask;
        public bool InLayer, Candidate;
    }

    Entry[] _entries = new Entry[256];
    int _entryCount;

    /// <summary>Finds the mesh renderers in view, their point lights and (with the layer) which are still.</summary>
    void GatherMeshRenderers(Camera cam, bool layer)
    {
        _weaponRenderers.Clear();
        _entryCount = 0;
        var camTransform = cam.transform;
        foreach (var r in _renderers)
        {
            if (r.gameObject.layer == Camera.WeaponViewLayer)
            {
                // Only the drawing camera's own weapon, in the pass after the world.
                if (r.transform.IsChildOf(camTransform)) _weaponRenderers.Add(r);
                continue;
            }
            var mesh = r.mesh!;
            var gpu = Gpu(mesh);
            if (gpu == null) continue;
            var world = r.transform.localToWorldMatrix;
            var centre = Vector3.Transform(gpu.Center, world);
            float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
            var color = r.color;
            bool shown = color.a > 0.001f && Visible(centre, gpu.Radius * scale);
            var half = LightReach.WorldHalfSize(gpu.Size, world);
            int mask = shown ? ReachMask(centre, half) : 0;
            bool inLayer = false, candidate = false;
            if (layer) inLayer = _layerPlan.Offer(r, world, color, mesh.id, mesh.version, shown && StillLayerPlan.MayJoin(color.a >= 0.999f, mask != 0, gpu.Shape != null), out candidate);
            if (!shown) continue;
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_entryCount++] = new Entry { Renderer = r, Gpu = gpu, World = world, Color = color, Centre = centre, Half = half, Mask = mask, InLayer = inLayer, Candidate = candidate };
        }
    }

    /// <summary>This frame's mesh renderers into the field streams and the buckets, those in the copied layer left out.</summary>
    void EmitMeshRenderers(bool skipLayer)
    {
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly var e = ref _entries[i];
            if (skipLayer && e.InLayer)
            {
                if (e.Mask != 0) Relight(e);
                continue;
            }
            if (e.Color.a >= 0.999f && e.Gpu.Shape != null)
            {
                // Opaque small meshes join the figures' streams; see-through ones keep their order in the buckets.
                FieldStream(e.Mask).Add(e.Gpu.Shape, e.World, RlConvert.ToRl(e.Color));
                continue;
            }
            AddToBucket(e.Renderer.mesh!, e.Gpu, e.Color, e.World);
        }
        // The entries hold renderers: let go of them until the next frame.
        Array.Clear(_entries, 0, _entryCount);
    }

    void AddToBucket(Mesh mesh, GpuMesh gpu, Color color, in Matrix4x4 world)
    {
        var key = (mesh.id, color);
        if (!_meshBuckets.TryGetValue(key, out var bucket)) _meshBuckets[key] = bucket = new Bucket(gpu, mesh.id, color);
        bucket.Gpu = gpu;
        if (bucket.Count == 0) _frameBuckets.Add(bucket);
        bucket.LastUsed = _frame;
        bucket.Add(world);
    }

    /// <summary>
    /// Figures shorter than this on screen draw with coarse stand-ins (three-sided limbs, a low ball
    /// for the head) and without their small details: the rasteriser's cost is triangles. The
    /// quality level picks the height (level 3, the default, is 80 pixels; the top level never coarsens).
    /// </summary>
    static readonly float[] LodPixelsByQuality = [400f, 200f, 120f, 80f, 40f, 0f];

    static float LodPixels => LodPixelsByQuality[Math.Clamp(QualitySettings.GetQualityLevel(), 0, LodPixelsByQuality.Length - 1)];

    void CollectFigures(Camera cam)
    {
        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;
        float focal = Screen.height / (2f * MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f));
        for (int s = 0; s < FigureMeshes.ShapeCount; s++)
        {
            _figureShapes[s] ??= new MeshStream.Shape(FigureMeshes.Of((FigureShape)s));
            _figureShapes[FigureMeshes.ShapeCount + s] ??= new MeshStream.Shape(FigureMeshes.CoarseOf((FigureShape)s));
        }
        Span<RlColor> colors = stackalloc RlColor[(int)FigureColor.Count];
        Span<bool> hidden = stackalloc bool[(int)FigureColor.Count];
        Span<bool> seeThrough = stackalloc bool[(int)FigureColor.Count];
        float lodPixels = LodPixels;
        foreach (var f in _figures)
        {
            var t = f.transform;
            var ls = t.lossyScale;
            float size = MathF.Max(0.01f, f.height) * MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
            var pos = t.position;
            // Weapons, hats and mounts reach past the body; a generous sphere keeps them from popping.
            var centre = pos + t.up * (size * 0.5f);
            float radius = size * (f.body == FigureBody.Rider ? 1.9f : 1.6f);
            if (!Visible(centre, radius)) continue;
            float depth = Vector3.Dot(pos - camPos, camFwd);
            bool coarse = depth > 0 && size * focal / depth < lodPixels;
            f.BuildPose(_pose);
            FiguresDrawn++;
            var pal = _pose.palette;
            for (int c = 0; c < colors.Length; c++)
            {
                colors[c] = RlConvert.ToRl(pal[c]);
                hidden[c] = pal[c].a <= 0.001f;
                seeThrough[c] = pal[c].a < 0.999f;
            }
            // A point light adds exactly nothing beyond its reach: only figures it reaches pay for it.
            int lights = ReachMask(new Vector4(centre, radius));
            var parts = _pose.Parts;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var part = ref parts[i];
                int c = (int)part.color;
                if (hidden[c] || (coarse && part.detail)) continue;
                int mesh = coarse ? FigureMeshes.ShapeCount + (int)part.shape : (int)part.shape;
                Stream(seeThrough[c], lights).Add(_figureShapes[mesh]!, part.matrix, colors[c]);
            }
        }
    }

    void DrawStream(MeshStream? stream, int lightMask, Action? afterEach = null)
    {
        if (stream == null || stream.IsEmpty) return;
        var program = lightMask == 0 ? _streamPlain! : StreamLit(BitOperations.PopCount((uint)lightMask)) ?? _streamPlain!;
        if (program != _streamPlain) SetStreamLights(program, lightMask);
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        int calls = stream.Draw(program.Material, afterEach);
        DrawCalls += calls;
        TrianglesDrawn += stream.Triangles;
        DrawLog?.Add($"stream {stream.Triangles}t x{calls} lights{lightMask} stream");
    }

    /// <summary>
    /// A bucket in one or two instanced draws: the instances some point light reaches with the
    /// point lights, the rest without them (a light adds exactly nothing beyond its range).
    /// </summary>
    void DrawBucket(Bucket b)
    {
        if (b.Count == 0 || !b.Gpu.Valid) return;
        int reached = 0, unreached = 0;
        if (_pointCount == 0) unreached = b.Count;
        else
        {
            if (_reached.Length < b.Count) { _reached = new Matrix4x4[b.Items.Length]; _unreached = new Matrix4x4[b.Items.Length]; }
            for (int i = 0; i < b.Count; i++)
            {
                if (Reached(b.Bounds[i])) _reached[reached++] = b.Items[i];
                else _unreached[unreached++] = b.Items[i];
            }
        }
        var color = RlConvert.ToRl(b.Color);
        if (reached == 0) Instanced(b, _plain!, b.Items, b.Count, color);
        else if (unreached == 0) Instanced(b, _lit!, b.Items, b.Count, color);
        else
        {
            Instanced(b, _plain!, _unreached, unreached, color);
            Instanced(b, _lit!, _reached, reached, color);
        }
        b.Gpu.LastUsed = _frame;
    }

    bool Reached(Vector4 sphere) => ReachMask(sphere) != 0;

    /// <summary>The point lights whose reach touches a bounding sphere, bit i for light i.</summary>
    int ReachMask(Vector4 sphere)
    {
        var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
        int mask = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            var p = _pointPos[i];
            float reach = p.W + sphere.W;
            if (Vector3.DistanceSquared(c, new Vector3(p.X, p.Y, p.Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// The point lights whose reach touches a mesh's world box, bit i for light i. A light adds
    /// exactly nothing beyond its range, so a mesh it does not reach looks the same drawn without
    /// it; for the flat ground tiles a box is far tighter than a sphere.
    /// </summary>
    int ReachMask(Vector3 centre, Vector3 halfSize)
    {
        int mask = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            var p = _pointPos[i];
            if (LightReach.Touches(new Vector3(p.X, p.Y, p.Z), p.W, centre, halfSize)) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Set to collect one line per instanced draw of the next frames (mesh, colour, shader, instances, triangles).</summary>
    public List<string>? DrawLog;

    void Instanced(Bucket b, LitProgram program, Matrix4x4[] items, int count, RlColor color)
    {
        DrawLog?.Add($"{b.Gpu.Name} {b.Gpu.Mesh.TriangleCount}t x{count} {(program == _lit ? "lit" : "plain")} {color.R},{color.G},{color.B},{color.A}");
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        fixed (Matrix4x4* m = items) RL.DrawMeshInstanced(b.Gpu.Mesh, program.Material, m, count);
        DrawCalls++;
        InstancesDrawn += count;
        TrianglesDrawn += (long)count * b.Gpu.Mesh.TriangleCount;
    }

    // ------------------------------------------------------------------ meshes

    GpuMesh? Gpu(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.id, out var g) && g.Version == mesh.version)
        {
            g.LastUsed = _frame;
            return g.Valid ? g : null;
        }
        if (g is { Valid: true }) RL.UnloadMesh(g.Mesh);
        g ??= new GpuMesh();
        g.Version = mesh.version;
        g.LastUsed = _frame;
        g.Name = mesh.name;
        g.Valid = Upload(mesh, g);
        _meshes[mesh.id] = g;
        return g.Valid ? g : null;
    }

    static bool Upload(Mesh m, GpuMesh g)
    {
        var v = m.vertices ?? [];
        var t = m.triangles ?? [];
        int n = v.Length;
        string Name() => m.name.Length > 0 ? m.name : "#" + m.id;
        if (n == 0 || t.Length < 3) { Debug.LogWarning($"Mesh {Name()} has no triangles; not drawn"); return false; }
        if (t.Length % 3 != 0 || n > ushort.MaxValue) { Debug.LogError($"Mesh {Name()} is malformed ({n} vertices, {t.Length} indices); not drawn"); return false; }
        foreach (var i in t)
            if (i >= n) { Debug.LogError($"Mesh {Name()} indexes vertex {i} of {n}; not drawn"); return false; }
        foreach (var p in v)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { Debug.LogError($"Mesh {Name()} has a non-finite vertex; not drawn"); return false; }
        var normals = m.normals is { } mn && mn.Length == n ? mn : ComputeNormals(v, t);

        var rm = new RlMesh { VertexCount = n, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Indices = (ushort*)RL.MemAlloc((uint)(t.Length * sizeof(ushort)));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = v[i];
            var q = normals[i];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = q.X; rm.Normals[i * 3 + 1] = q.Y; rm.Normals[i * 3 + 2] = q.Z;
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        for (int i = 0; i < t.Length; i++) rm.Indices[i] = t[i];
        RL.UploadMesh(ref rm, false);
        g.Mesh = rm;
        g.Shape = n <= MeshStream.MaxShapeVertices ? new MeshStream.Shape(m, normals) : null;
        g.Center = (min + max) * 0.5f;
        g.Size = max - min;
        g.Radius = MathF.Max(1e-4f, (max - min).Length() * 0.5f);
        return true;
    }

    static Vector3[] ComputeNormals(Vector3[] v, ushort[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].NormalizedOrZero();
        return n;
    }

    void Evict()
    {
        // Meshes and colours nobody drew for a while (old scenes, faded colours) give their memory back.
        long old = _frame - 1200;
        _layerPlan.Prune(1200);
        _evictBuckets.Clear();
        foreach (var (key, b) in _meshBuckets) if (b.LastUsed < old) _evictBuckets.Add(key);
        foreach (var key in _evictBuckets) _meshBuckets.Remove(key);
        _evict.Clear();
        foreach (var (id, g) in _meshes) if (g.LastUsed < old) _evict.Add(id);
        foreach (var id in _evict)
        {
            if (_meshes.Remove(id, out var g) && g.Valid) { RL.UnloadMesh(g.Mesh); g.Valid = false; }
        }
    }

    // ------------------------------------------------------------------ culling

    void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector clip = v · M: planes come from the columns (depth 0..w, as the engine's projection gives).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 1e-12f ? p / len : p;
        }
    }

    bool Visible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ particles

    static readonly Vector3[] CubeNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// The weapon in front of the first-person camera: drawn after the world with its own near
    /// planes and its depth squeezed in front of everything, so it never sinks into a unit or a rock.
    /// </summary>
    void DrawWeaponView(Camera cam, Matrix4x4 view)
    {
        var near = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(cam.fieldOfView * Mathf.Deg2Rad, cam.aspect, 0.02f, 20f);
        var proj = WeaponViewProjection(near);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        foreach (var r in _weaponRenderers)
        {
            var gpu = Gpu(r.mesh!);
            if (gpu == null || r.color.a <= 0.001f) continue;
            var key = (r.mesh!.id, r.color);
            if (!_meshBuckets.TryGetValue(key, out var bucket)) _meshBuckets[key] = bucket = new Bucket(gpu, r.mesh.id, r.color);
            bucket.Gpu = gpu;
            if (bucket.Count == 0) _frameBuckets.Add(bucket);
            bucket.LastUsed = _frame;
            bucket.Add(r.transform.localToWorldMatrix);
        }
        foreach (var b in _frameBuckets) DrawBucket(b);
        foreach (var b in _frameBuckets) b.Count = 0;
        _frameBuckets.Clear();
    }

    /// <summary>The weapon camera's projection with OpenGL depth squeezed into the nearest thousandth (−1 … −0.998).</summary>
    public static Matrix4x4 WeaponViewProjection(Matrix4x4 engineProjection)
    {
        // Engine depth runs 0..1 (z/w); GL wants −1..1. Map it onto −1 + 0.002·depth: z' = 0.002·z − w,
        // in row-vector form a new third column from the third (z) and fourth (w) ones.
        var m = engineProjection;
        m.M13 = engineProjection.M13 * 0.002f - engineProjection.M14;
        m.M23 = engineProjection.M23 * 0.002f - engineProjection.M24;
        m.M33 = engineProjection.M33 * 0.002f - engineProjection.M34;
        m.M43 = engineProjection.M43 * 0.002f - engineProjection.M44;
        return m;
    }

    // Particles as shaded cubes, their colours worked out here, drawn unlit in one or a few draws.
    readonly MeshStream _particleStream = new();
    RlMaterial _unlit;
    bool _unlitLoaded;

    void DrawParticles(Vector3 camPos, Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor)
    {
        Span<Vector3> shade = stackalloc Vector3[6];
        for (int f = 0; f < 6; f++)
        {
            var n = CubeNormals[f];
            shade[f] = ambient * (0.8f + 0.2f * n.Y) + lightColor * MathF.Max(0, Vector3.Dot(n, toLight));
        }
        _particleStream.Clear();
        foreach (var ps in _particles)
        {
            var list = ps.particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                float h = p.size * 0.5f;
                if (h <= 0 || !Visible(p.position, h * 1.8f)) continue;
                var col = ps.ColorOf(p);
                if (col.a <= 0.004f) continue;
                var toCam = camPos - p.position;
                float fog = RenderSettings.FogVisibility(toCam.Length());
                for (int f = 0; f < 6; f++)
                {
                    var n = CubeNormals[f];
                    if (Vector3.Dot(n, toCam) <= 0) continue;
                    var lit = new Vector3(col.r, col.g, col.b) * shade[f];
                    lit = Vector3.Lerp(fogColor, lit, fog);
                    Face(p.position, n, h, new RlColor(RlConvert.Byte(lit.X), RlConvert.Byte(lit.Y), RlConvert.Byte(lit.Z), RlConvert.Byte(col.a)));
                }
            }
        }
        if (_particleStream.IsEmpty) return;
        if (!_unlitLoaded) { _unlit = RL.LoadMaterialDefault(); _unlitLoaded = true; }
        Rlgl.DisableBackfaceCulling();
        DrawCalls += _particleStream.Draw(_unlit);
        TrianglesDrawn += _particleStream.Triangles;
        Rlgl.EnableBackfaceCulling();
    }

    void Face(Vector3 c, Vector3 n, float h, RlColor color)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        var o = c + n * h;
        u *= h; v *= h;
        _particleStream.AddQuad(o - u - v, o + u - v, o + u + v, o - u + v, color);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) if (g.Valid) RL.UnloadMesh(g.Mesh);
        _meshes.Clear();
        _meshBuckets.Clear();
        foreach (var stream in _streams) stream?.Dispose();
        Array.Clear(_streams);
        foreach (var stream in _fieldStreams) stream?.Dispose();
        Array.Clear(_fieldStreams);
        foreach (var stream in _relitStreams) stream?.Dispose();
        Array.Clear(_relitStreams);
        _particleStream.Dispose();
        _layerStream.Dispose();
        _layerTarget.Dispose();
        if (_unlitLoaded) { RL.UnloadMaterial(_unlit); _unlitLoaded = false; }
        if (_ready)
        {
            // UnloadMaterial also unloads its (non-default) shader.
            foreach (var set in _programSets)
                if (set != null) foreach (var p in set) if (p != null) RL.UnloadMaterial(p.Material);
            Array.Clear(_programSets);
            Array.Clear(_programSetFailed);
            Array.Clear(_streamLitFailed);
            _lit = _plain = _streamPlain = null;
            _ready = false;
        }
    }
}

static class RlConvert
{
    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
}
