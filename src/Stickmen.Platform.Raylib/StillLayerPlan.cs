using System.Numerics;

namespace Stickmen.Platform.Raylib;

/// <summary>What the still layer's picture depends on besides its meshes: camera, screen, light, fog and sky.</summary>
public readonly record struct LayerView(
    Matrix4x4 View, Matrix4x4 Projection, int Width, int Height,
    Vector3 ToLight, Vector3 LightColor, Vector3 Ambient, int FogMode, Vector3 FogColor, Vector4 FogParams,
    Color Background, Color? Horizon)
{
    /// <summary>
    /// The sun may turn this far before the layer is drawn again: its shading then moves by less
    /// than one step of a colour channel.
    /// </summary>
    public const float SunToleranceDegrees = 0.2f;
    static readonly float SunToleranceCos = MathF.Cos(SunToleranceDegrees * MathF.PI / 180f);

    public bool SameCamera(in LayerView o) => View == o.View && Projection == o.Projection && Width == o.Width && Height == o.Height;

    /// <summary>True when a layer drawn for <paramref name="o"/> still looks right for this view.</summary>
    public bool SamePicture(in LayerView o)
    {
        if (!SameCamera(o) || LightColor != o.LightColor || Ambient != o.Ambient || FogMode != o.FogMode
            || FogColor != o.FogColor || FogParams != o.FogParams || Background != o.Background || Horizon != o.Horizon) return false;
        if (ToLight == o.ToLight) return true;
        float a = ToLight.Length(), b = o.ToLight.Length();
        return a > 1e-6f && b > 1e-6f && Vector3.Dot(ToLight, o.ToLight) >= SunToleranceCos * a * b;
    }
}

/// <summary>
/// Decides, frame by frame, which still opaque meshes are drawn once into a cached layer (colour
/// and depth) that each frame copies to the screen before the moving things are drawn over it, and
/// when that layer must be drawn again: the camera, the screen, the light, the fog or the sky
/// changed, or a mesh in it moved, changed colour, was reached by a point light or went away.
/// A mesh joins only after it has stood still for <see cref="JoinAfterFrames"/> frames and never
/// moved since it was first seen, so units, bars and fading marks do not redraw the layer again
/// and again; a redraw for newcomers waits at least <see cref="RejoinFrames"/> frames after the last.
/// </summary>
public sealed class StillLayerPlan
{
    public enum Decision { Direct, Use, Rebuild }

    sealed class Track
    {
        public Matrix4x4 World;
        public Color Color;
        public int Mesh, Version;
        public long Seen;
        public int Still;
        public bool Moved;
        public long Layer;
    }

    /// <summary>
    /// Which meshes in view the layer may hold. It is drawn without the point lights; what one
    /// reaches is drawn again with them over the copy each frame (a fire flickers), so an opaque
    /// mesh a light reaches may join if it goes into a stream (<paramref name="streamed"/>), which
    /// that pass draws. A see-through mesh joins only out of every light's reach: drawn over the
    /// opaque ones in the layer it keeps its depth there, so what is drawn again under it stays
    /// under it, and a light adds nothing there.
    /// </summary>
    public static bool MayJoin(bool opaque, bool lit, bool streamed) => opaque ? !lit || streamed : !lit;

    public int JoinAfterFrames = 30;
    public int RejoinFrames = 30;
    /// <summary>
    /// A picture the sun, the light, the fog or the sky made stale (the camera still) is drawn
    /// again once it has been copied this many frames, not <see cref="RejoinFrames"/>: the sun
    /// turns it stale about every half second, and at a still screen's idle rate of 30 frames
    /// a second the longer wait left every other half second drawn directly.
    /// </summary>
    public int RelightFrames = 8;

    readonly Dictionary<object, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _gone = new();
    long _frame, _layerId, _builtAt = long.MinValue / 2;
    LayerView _previous, _layerView;
    bool _hasPrevious, _hasLayer, _cameraStill, _lightAged;
    int _members, _membersSeen, _joiners, _candidates;

    /// <summary>Meshes in the current layer.</summary>
    public int Members => _hasLayer ? _members : 0;

    public void BeginFrame(in LayerView view)
    {
        _frame++;
        _cameraStill = _hasPrevious && view.SameCamera(_previous);
        _previous = view;
        _hasPrevious = true;
        if (_hasLayer && !view.SamePicture(_layerView))
        {
            _hasLayer = false;
            _lightAged = view.SameCamera(_layerView);
        }
        _membersSeen = 0;
        _joiners = 0;
        _candidates = 0;
    }

    /// <summary>
    /// One mesh renderer's state this frame; <paramref name="eligible"/>: opaque, in view and
    /// reached by no point light. True if it is in the layer (drawn there, not again this frame,
    /// should the layer be used); <paramref name="candidate"/>: it may join a layer drawn now.
    /// </summary>
    public bool Offer(object renderer, in Matrix4x4 world, Color color, int mesh, int version, bool eligible, out bool candidate)
    {
        if (!_tracks.TryGetValue(renderer, out var t))
        {
            _tracks[renderer] = t = new Track { World = world, Color = color, Mesh = mesh, Version = version, Seen = _frame };
        }
        else
        {
            bool same = t.World == world && t.Color == color && t.Mesh == mesh && t.Version == version;
            if (!same)
            {
                t.Moved = true;
                t.World = world; t.Color = color; t.Mesh = mesh; t.Version = version;
                t.Layer = 0;
            }
            t.Still = same && t.Seen == _frame - 1 ? t.Still + 1 : 0;
            t.Seen = _frame;
        }
        bool inLayer = _hasLayer && t.Layer == _layerId && eligible;
        if (inLayer) _membersSeen++;
        candidate = eligible && !t.Moved && t.Still >= JoinAfterFrames;
        if (candidate) { _candidates++; if (!inLayer) _joiners++; }
        return inLayer;
    }

    /// <summary>After every renderer was offered: copy the layer, draw it again first, or draw everything directly.</summary>
    public Decision Decide()
    {
        // A member not seen as it was (moved, gone, lit, hidden) leaves a stale picture.
        if (_hasLayer && _membersSeen != _members) _hasLayer = false;
        if (!_cameraStill) { _hasLayer = false; return Decision.Direct; }
        bool soon = _frame - _builtAt < (_lightAged ? RelightFrames : RejoinFrames);
        if (_hasLayer) return _joiners == 0 || soon ? Decision.Use : Decision.Rebuild;
        return _candidates == 0 || soon ? Decision.Direct : Decision.Rebuild;
    }

    /// <summary>During a rebuild: this renderer (a candidate) is drawn into the new layer.</summary>
    public void Join(object renderer)
    {
        if (!_tracks.TryGetValue(renderer, out var t)) return;
        if (!_building) { _building = true; _layerId++; _members = 0; }
        t.Layer = _layerId;
        _members++;
    }

    bool _building;

    /// <summary>The rebuild's picture is in place; false drops it (nothing to copy).</summary>
    public void Built(LayerView view, bool ok)
    {
        bool had = _building;
        _building = false;
        _lightAged = false;
        _builtAt = _frame;
        _hasLayer = ok && had;
        _layerView = view;
    }

    /// <summary>Forgets the layer (it could not be drawn or copied).</summary>
    public void Drop() => _hasLayer = false;

    /// <summary>Forgets renderers not seen for a while.</summary>
    public void Prune(long olderThanFrames)
    {
        _gone.Clear();
        foreach (var (r, t) in _tracks) if (_frame - t.Seen > olderThanFrames) _gone.Add(r);
        foreach (var r in _gone) _tracks.Remove(r);
    }
}
