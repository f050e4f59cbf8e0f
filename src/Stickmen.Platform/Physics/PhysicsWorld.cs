using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Rigid bodies under gravity, ray casts against colliders, and trigger contacts. As in common
/// engines, a contact is reported only when one of the two colliders belongs to a rigid body.
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;

    readonly Host _host;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    HashSet<(long, long)> _contacts = new(), _previous = new();
    readonly Dictionary<(long, long), (Collider, Collider)> _pairs = new();
    readonly List<((long, long) Key, Collider A, Collider B)> _exits = new();

    internal PhysicsWorld(Host host) { _host = host; }

    /// <summary>
    /// The step's generic code in the instantiations it runs (pair keys, the snapshot's arrays,
    /// contact callbacks): compiled per instantiation, so the code warmer takes it from here; the
    /// first contacts of a process (a spawn's clearers) would otherwise compile it on the spot.
    /// </summary>
    internal static IEnumerable<System.Reflection.MethodBase> GenericCode()
    {
        var flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var resize = typeof(Array).GetMethod(nameof(Array.Resize), flags)!;
        // What a resize of a value-type array calls, compiled per element type as well (the runtime's own, so looked up by name).
        var moves = new[] { typeof(Buffer).GetMethods(flags).FirstOrDefault(m => m.Name == "Memmove" && m.IsGenericMethodDefinition),
            typeof(System.Runtime.InteropServices.MemoryMarshal).GetMethods(flags).FirstOrDefault(m => m.Name == "GetArrayDataReference" && m.IsGenericMethodDefinition) };
        Type[] elements = [typeof(Collider), typeof(Vector3), typeof(float), typeof(byte), typeof(int)];
        var removeFirst = typeof(PhysicsWorld).GetMethod(nameof(RemoveFirst), flags)!;
        var safe = typeof(Host).GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic).First(m => m.Name == nameof(Host.Safe) && m.IsGenericMethodDefinition);
        return CodeWarmer.MethodsOf(typeof(HashSet<(long, long)>), typeof(HashSet<(long, long)>.Enumerator),
                typeof(Dictionary<(long, long), (Collider, Collider)>), typeof(List<((long, long) Key, Collider A, Collider B)>),
                typeof(List<((long, long) Key, Collider A, Collider B)>.Enumerator), typeof(Dictionary<long, int>))
            .Concat(elements.Select(t => resize.MakeGenericMethod(t)))
            .Concat(from m in moves where m != null from t in elements where t.IsValueType select (System.Reflection.MethodBase)m.MakeGenericMethod(t))
            .Append(removeFirst.MakeGenericMethod(typeof(Collider)))
            .Append(safe.MakeGenericMethod(typeof((Behaviour, Collider))));
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);
    internal void Remove(Collider c) => RemoveFirst(_colliders, c);
    internal void Add(Rigidbody b) => _bodies.Add(b);
    internal void Remove(Rigidbody b) => RemoveFirst(_bodies, b);

    // By reference, as List.Remove would find it but without a virtual Equals per entry: a volley of
    // spent arrows going at once walks thousands of colliders for each.
    // Runs a few times a second at most, over thousands: optimized from its first call rather than tiered up mid-battle.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void RemoveFirst<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) { list.RemoveAt(i); return; }
    }

    internal void Step()
    {
        float dt = _host.Clock.deltaTime;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].isActiveAndEnabled) _bodies[i].Integrate(dt);
        if (_bodies.Count == 0 && _previous.Count == 0) return;
        FindContacts();
    }

    // Broad phase. Each step takes a snapshot of the colliders in list order with their bounds;
    // small ones are hashed by cell on the ground plane, large ones (the ground, long walls) are
    // tried against every mover. A mover's candidates are then visited in list order, so the
    // callbacks come in the same order as testing every pair would give.
    const float CellSize = 4f;
    // Inactive: switched off, or still and of no tag this step's movers meet.
    const byte Inactive = 0, Still = 1, Mover = 2;
    Collider[] _snapshot = [];
    Vector3[] _centers = [];
    float[] _radii = [];
    byte[] _kinds = [];
    // The body on the collider's own object, when it has one: its contacts need no search for it.
    Rigidbody?[] _ownBodies = [];
    // The objects' tags, beside the bounds: a tagged trigger's search reads them without opening each candidate.
    string[] _tags = [];
    int[] _nextInCell = [];
    int[] _candidates = new int[64];
    readonly Dictionary<long, int> _cellHeads = new();
    readonly List<int> _large = new();
    float _largestHashed;
    /// <summary>The tags this step's movers meet, when none of them meets every tag.</summary>
    readonly List<string> _wanted = new();

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);
    static long KeyOf(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The step's colliders and the cell hash; false when nothing moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool TakeSnapshot(out int count)
    {
        count = _colliders.Count;
        if (_snapshot.Length < count)
        {
            int size = Math.Max(count, _snapshot.Length * 2);
            Array.Resize(ref _snapshot, size);
            Array.Resize(ref _centers, size);
            Array.Resize(ref _radii, size);
            Array.Resize(ref _kinds, size);
            Array.Resize(ref _ownBodies, size);
            Array.Resize(ref _tags, size);
            Array.Resize(ref _nextInCell, size);
        }
        _cellHeads.Clear();
        _large.Clear();
        _largestHashed = 0f;
        bool anyMover = false;
        // First the kinds, and the tags the movers meet: when every mover meets only some tags (a
        // spawn's clearers among the new units), a still collider of another tag can be no mover's
        // candidate, so it is neither measured nor hashed.
        _wanted.Clear();
        bool wantAll = false;
        for (int i = 0; i < count; i++)
        {
            var c = _colliders[i];
            _snapshot[i] = c;
            _ownBodies[i] = null;
            if (!c.isActiveAndEnabled) { _kinds[i] = Inactive; continue; }
            var body = c.attachedRigidbody;
            if (body != null && ReferenceEquals(body._gameObject, c._gameObject)) _ownBodies[i] = body;
            bool moves = body != null && body.isActiveAndEnabled;
            _kinds[i] = moves ? Mover : Still;
            _tags[i] = c._gameObject!.tag;
            if (!moves) continue;
            anyMover = true;
            if (wantAll) continue;
            if (c.contactTags is not { } tags) { wantAll = true; continue; }
            foreach (var t in tags) if (!_wanted.Contains(t)) _wanted.Add(t);
        }
        if (!anyMover) return false;
        for (int i = 0; i < count; i++)
        {
            byte kind = _kinds[i];
            if (kind == Inactive) continue;
            bool wanted = wantAll || _wanted.Contains(_tags[i]);
            if (kind == Still && !wanted) { _kinds[i] = Inactive; continue; }
            var c = _snapshot[i];
            var centre = c.worldCenter;
            float r = c.boundingRadius;
            _centers[i] = centre;
            _radii[i] = r;
            // A mover no mover meets searches but is never found: the clearers need not find each other.
            if (!wanted) continue;
            if (r > CellSize) { _large.Add(i); continue; }
            _largestHashed = MathF.Max(_largestHashed, r);
            long key = KeyOf(CellOf(centre.X), CellOf(centre.Z));
            _nextInCell[i] = _cellHeads.TryGetValue(key, out int head) ? head : -1;
            _cellHeads[key] = i;
        }
        return anyMover;
    }

    void AddCandidate(ref int count, int index)
    {
        if (count == _candidates.Length) Array.Resize(ref _candidates, count * 2);
        _candidates[count++] = index;
    }

    /// <summary>
    /// Snapshot indices of every collider whose bounds reach those of mover <paramref name="m"/>,
    /// ascending. The bounds test is the contact loop's own first test, made here so that a crowd
    /// of colliders in the same cells costs no sorting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int CandidatesOf(int m, int total)
    {
        int count = 0;
        float r = _radii[m];
        var c = _centers[m];
        // A trigger that meets only some tags (a spawn clearer among a crowd of units) leaves the
        // others out here, before they are sorted; the contact loop would pass them over anyway.
        var tags = _snapshot[m].contactTags;
        if (r > CellSize)
        {
            for (int j = 0; j < total; j++)
                if (_kinds[j] != Inactive && Reaches(m, j) && Tagged(j, tags)) AddCandidate(ref count, j);
            return count;
        }
        foreach (int j in _large) if (Reaches(m, j) && Tagged(j, tags)) AddCandidate(ref count, j);
        float reach = r + _largestHashed;
        int x0 = CellOf(c.X - reach), x1 = CellOf(c.X + reach), z0 = CellOf(c.Z - reach), z1 = CellOf(c.Z + reach);
        // Long counters: a cell at the edge of the int range must not wrap round.
        for (long x = x0; x <= x1; x++)
        for (long z = z0; z <= z1; z++)
        {
            if (!_cellHeads.TryGetValue(KeyOf((int)x, (int)z), out int j)) continue;
            for (; j >= 0; j = _nextInCell[j]) if (Reaches(m, j) && Tagged(j, tags)) AddCandidate(ref count, j);
        }
        Array.Sort(_candidates, 0, count);
        return count;
    }

    /// <summary>Whether a mover with these contact tags (none: every tag) meets collider <paramref name="j"/>'s object.</summary>
    bool Tagged(int j, string[]? tags)
    {
        if (tags == null) return true;
        var tag = _tags[j];
        foreach (var t in tags) if (tag == t) return true;
        return false;
    }

    bool Reaches(int i, int j)
    {
        float reach = _radii[i] + _radii[j];
        return Vector3.DistanceSquared(_centers[i], _centers[j]) <= reach * reach;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindContacts()
    {
        (_previous, _contacts) = (_contacts, _previous);
        _contacts.Clear();
        if (TakeSnapshot(out int total))
        {
            for (int i = 0; i < total; i++)
            {
                if (_kinds[i] != Mover) continue;
                var a = _snapshot[i];
                int candidates = CandidatesOf(i, total);
                for (int k = 0; k < candidates; k++)
                {
                    int j = _candidates[k];
                    var b = _snapshot[j];
                    if (j == i || !b.isActiveAndEnabled) continue;
                    if ((a.contactTags != null && !a.Accepts(b._gameObject!)) || (b.contactTags != null && !b.Accepts(a._gameObject!))) continue;
                    float reach = _radii[i] + _radii[j];
                    if (Vector3.DistanceSquared(_centers[i], _centers[j]) > reach * reach) continue;
                    // Two moving colliders: the pair is tested once, from the lower id.
                    if (a.GetInstanceID() > b.GetInstanceID() && _kinds[j] == Mover) continue;
                    if (!Overlap(a, b)) continue;
                    var key = a.GetInstanceID() < b.GetInstanceID() ? (a.GetInstanceID(), b.GetInstanceID()) : (b.GetInstanceID(), a.GetInstanceID());
                    if (!_contacts.Add(key)) continue;
                    _pairs[key] = (a, b);
                    bool entered = !_previous.Contains(key);
                    if (a.isTrigger || b.isTrigger) { Send(a, b, entered ? 0 : 1, _ownBodies[i]); Send(b, a, entered ? 0 : 1, _ownBodies[j]); }
                    else if (entered) { Send(a, b, 3, _ownBodies[i]); Send(b, a, 3, _ownBodies[j]); }
                }
            }
        }
        // The snapshot holds no references past the step.
        Array.Clear(_snapshot, 0, total);
        Array.Clear(_ownBodies, 0, total);
        Array.Clear(_tags, 0, total);
        _exits.Clear();
        foreach (var key in _previous)
            if (!_contacts.Contains(key) && _pairs.Remove(key, out var pair)) _exits.Add((key, pair.Item1, pair.Item2));
        foreach (var (key, a, b) in _exits)
        {
            // Only the same two objects: a pooled collider taken again since is a new object with a new id.
            bool same = (a.GetInstanceID() == key.Item1 && b.GetInstanceID() == key.Item2) || (a.GetInstanceID() == key.Item2 && b.GetInstanceID() == key.Item1);
            if (same && (a.isTrigger || b.isTrigger) && EngineObject.IsAlive(a) && EngineObject.IsAlive(b)) { Send(a, b, 2, null); Send(b, a, 2, null); }
        }
    }

    /// <param name="ownBody">The body the step found on the collider's own object, if any: while it
    /// lasts, it is the one a search would find first, and it hears nothing more.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Send(Collider self, Collider other, int kind, Rigidbody? ownBody)
    {
        if (!EngineObject.IsAlive(self) || !EngineObject.IsAlive(other)) return;
        SendTo(self.gameObject, other, kind);
        if (ownBody != null && !ownBody.destroyed && ReferenceEquals(ownBody._gameObject, self._gameObject)) return;
        // The body that owns a child collider hears its contacts too (a pick-up's body, a player's body).
        var body = self.attachedRigidbody;
        if (body != null && !ReferenceEquals(body.gameObject, self.gameObject) && EngineObject.IsAlive(body) && EngineObject.IsAlive(other))
            SendTo(body.gameObject, other, kind);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendTo(GameObject target, Collider other, int kind)
    {
        // A unit's body takes no contacts: most pairs of a crowd call nothing on one side.
        if (target.contactListeners == 0) return;
        // By index over the components there were: a callback may add components to its object.
        var components = target.components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            // Most components of a unit take no contacts: a crowd's pairs would call thousands of empty methods.
            var info = b.typeInfo;
            if (!(kind switch { 0 => info.HasTriggerEnter, 1 => info.HasTriggerStay, 2 => info.HasTriggerExit, _ => info.HasCollisionEnter })) continue;
            switch (kind)
            {
                case 0: _host.Safe(b, static a => a.b.CallTriggerEnter(a.other), (b, other)); break;
                case 1: _host.Safe(b, static a => a.b.CallTriggerStay(a.other), (b, other)); break;
                case 2: _host.Safe(b, static a => a.b.CallTriggerExit(a.other), (b, other)); break;
                default: _host.Safe(b, static a => a.b.CallCollisionEnter(a.other), (b, other)); break;
            }
        }
    }

    public static bool Overlap(Collider a, Collider b)
    {
        var ca = a.worldCenter; var cb = b.worldCenter;
        float reach = a.boundingRadius + b.boundingRadius;
        if (Vector3.DistanceSquared(ca, cb) > reach * reach) return false;
        return (a, b) switch
        {
            (SphereCollider, SphereCollider) => true,
            (SphereCollider s, BoxCollider box) => SphereBox(s, box),
            (BoxCollider box, SphereCollider s) => SphereBox(s, box),
            (BoxCollider x, BoxCollider y) => BoxBox(x, y),
            _ => true,
        };
    }

    static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var inv = Quaternion.Inverse(box.transform.rotation);
        var local = Vector3.Transform(s.worldCenter - box.worldCenter, inv);
        var half = Vector3.Abs(box.size * box.transform.lossyScale * 0.5f);
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= s.boundingRadius * s.boundingRadius;
    }

    // Axis-aligned bounds of both boxes: a cheap, slightly generous test that is enough for triggers.
    static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Bounds(a, out var minA, out var maxA);
        Bounds(b, out var minB, out var maxB);
        return minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
    }

    static void Bounds(BoxCollider box, out Vector3 min, out Vector3 max)
    {
        var half = box.size * box.transform.lossyScale * 0.5f;
        var rot = box.transform.rotation;
        var ext = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rot));
        var c = box.worldCenter;
        min = c - ext; max = c + ext;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~(1 << IgnoreRaycastLayer))
    {
        hit = default;
        // Distances are in world units whatever the length of the direction given.
        if (ray.direction.LengthSquared() < 1e-12f) return false;
        ray = new Ray(ray.origin, Vector3.Normalize(ray.direction));
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            int layer = c.gameObject.layer;
            if (layer == IgnoreRaycastLayer || (layerMask & (1 << layer)) == 0) continue;
            if (!c.Raycast(ray, best, out float d) || d > best) continue;
            best = d;
            hit = new RaycastHit { collider = c, distance = d, point = ray.GetPoint(d) };
            found = true;
        }
        return found;
    }
}

public static class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~(1 << PhysicsWorld.IgnoreRaycastLayer)) =>
        Host.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
