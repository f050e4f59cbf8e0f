using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
[Poolable]
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// The children; until the first arrives, one empty list that every leaf shares (most objects of
    /// a unit are leaves, and a spawn makes thousands). Only <see cref="OwnChildren"/> may be changed.
    /// </summary>
    internal List<Transform> _children = NoChildren;
    static readonly List<Transform> NoChildren = new(0);

    /// <summary>The children as a list of this transform's own, to add to.</summary>
    List<Transform> OwnChildren => ReferenceEquals(_children, NoChildren) ? _children = new List<Transform>() : _children;

    /// <summary>Room for this many children, before a clone attaches them.</summary>
    internal void ReserveChildren(int count)
    {
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>(count);
        else _children.EnsureCapacity(count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Transform() { }

    public Transform? parent
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    // Navigation reads positions and sets rotations on a pool thread while the main thread leaves
    // transforms alone: these accessors must stay free of shared state.
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }
    public Vector3 localEulerAngles { get => _localRotation.EulerAngles(); set => localRotation = VectorMath.Euler(value); }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.EulerAngles(); set => rotation = VectorMath.Euler(value); }

    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = VectorMath.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        var t = this;
        while (t != null)
        {
            p = Vector3.Transform(p * t._localScale, t._localRotation) + t._localPosition;
            t = t._parent;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (_parent != null) p = _parent.InverseTransformPoint(p);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        var wp = position; var wr = rotation; var ws = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        if (newParent != null) newParent.AddChild(this);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        gameObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = VectorMath.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Direct child by name, or a path of names separated by '/'. A child whose own name holds a
    /// slash (objects made from a resource path are named after it) is found by its whole name first.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var c in _children)
            if (c.gameObject.name == path) return c;
        if (!path.Contains('/')) return null;
        // A path: each step may itself be a name with slashes, so match the longest name that fits.
        return FindPath(this, path);
    }

    static Transform? FindPath(Transform from, string path)
    {
        foreach (var c in from._children)
        {
            string name = c.gameObject.name;
            if (name.Length >= path.Length || !path.StartsWith(name, StringComparison.Ordinal) || path[name.Length] != '/') continue;
            string rest = path[(name.Length + 1)..];
            foreach (var cc in c._children)
                if (cc.gameObject.name == rest) return cc;
            if (FindPath(c, rest) is { } found) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent.OwnChildren.Add(this);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
    internal void AttachChildRaw(Transform child) { child._parent = this; AddChild(child); }

    /// <summary>A clone's child attached, its type bits left to the clone (the template's hold them all).</summary>
    internal void AttachClonedChild(Transform child) { child._parent = this; OwnChildren.Add(child); }

    void AddChild(Transform child)
    {
        OwnChildren.Add(child);
        _gameObject?.NoteTreeTypes(child._gameObject!.treeTypes);
    }
    internal void ClearParentRaw() => _parent = null;
}
