namespace Stickmen.Platform;

/// <summary>
/// A template's tree laid out once for cloning: its objects in the order a clone makes them, each
/// component's recipe and kind, and every template object's place in that order. A clone is then
/// a pass over flat arrays, and a reference into the tree is remapped by one look-up in a table
/// that never changes, instead of a map filled and emptied again for every clone.
/// </summary>
internal sealed class ClonePlan
{
    internal struct Node
    {
        public GameObject Source;
        /// <summary>The parent's index in <see cref="Nodes"/>; -1 for the root.</summary>
        public int Parent;
        /// <summary>The object's slot; its transform's is the next one.</summary>
        public int Slot;
        public int FirstPart, PartCount, ChildCount;
    }

    internal struct Part
    {
        public Component Source;
        public object Recipe;
        public int Slot;
        public bool IsBehaviour;
        /// <summary>What attaching a component of the type counts on its object, decided once.</summary>
        public bool TakesContacts, IsRigidbody;
    }

    public readonly Node[] Nodes;
    public readonly Part[] Parts;
    public readonly int SlotCount;
    readonly Dictionary<EngineObject, int> _slots;
    // The tree as it was planned, object by object with its components, to tell a template changed since.
    readonly EngineObject[] _shape;
    readonly int[] _childCounts;
    Pass? _spare;

    ClonePlan(List<Node> nodes, List<Part> parts, Dictionary<EngineObject, int> slots, List<EngineObject> shape, List<int> childCounts)
    {
        Nodes = nodes.ToArray();
        Parts = parts.ToArray();
        _slots = slots;
        SlotCount = slots.Count;
        _shape = shape.ToArray();
        _childCounts = childCounts.ToArray();
    }

    /// <summary>The plan of a template's tree, or null when it cannot have one (a component in it is destroyed).</summary>
    public static ClonePlan? Build(GameObject root, Func<Component, object> recipeOf)
    {
        var nodes = new List<Node>();
        var parts = new List<Part>();
        var slots = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        var shape = new List<EngineObject>();
        var childCounts = new List<int>();
        return Add(root, -1) ? new ClonePlan(nodes, parts, slots, shape, childCounts) : null;

        bool Add(GameObject go, int parent)
        {
            int index = nodes.Count;
            var node = new Node { Source = go, Parent = parent, Slot = slots.Count, FirstPart = parts.Count };
            slots[go] = slots.Count;
            slots[go.transform] = slots.Count;
            shape.Add(go);
            childCounts.Add(go.transform._children.Count);
            foreach (var c in go._components)
            {
                shape.Add(c);
                if (c.destroyed) return false;
                if (c is Transform) continue;
                parts.Add(new Part
                {
                    Source = c, Recipe = recipeOf(c), Slot = slots.Count, IsBehaviour = c is Behaviour,
                    TakesContacts = c is Behaviour b && b.typeInfo.HasContactCallback, IsRigidbody = c is Rigidbody,
                });
                slots[c] = slots.Count;
            }
            node.PartCount = parts.Count - node.FirstPart;
            node.ChildCount = go.transform._children.Count;
            nodes.Add(node);
            foreach (var child in go.transform._children)
                if (!Add(child.gameObject, index)) return false;
            return true;
        }
    }

    /// <summary>Whether the template's tree is still the one planned: the same objects, components and children, none destroyed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Matches(GameObject root)
    {
        int at = 0, node = 0;
        return Walk(root);

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        bool Walk(GameObject go)
        {
            if (node >= _childCounts.Length || at >= _shape.Length || !ReferenceEquals(_shape[at++], go)) return false;
            var children = go.transform._children;
            if (children.Count != _childCounts[node++]) return false;
            var components = go._components;
            if (at + components.Count > _shape.Length) return false;
            foreach (var c in components)
                if (!ReferenceEquals(_shape[at++], c) || c.destroyed) return false;
            foreach (var child in children)
                if (!Walk(child.gameObject)) return false;
            return true;
        }
    }

    /// <summary>The slot of a template object in this tree, or -1.</summary>
    public int SlotOf(EngineObject o) => _slots.TryGetValue(o, out int slot) ? slot : -1;

    /// <summary>The clones of one pass by slot, with the remap into them bound once.</summary>
    internal sealed class Pass
    {
        public readonly EngineObject?[] Clones;
        public readonly Func<EngineObject, EngineObject> Remap;

        public Pass(ClonePlan plan)
        {
            Clones = new EngineObject?[plan.SlotCount];
            var slots = plan._slots;
            Remap = o => slots.TryGetValue(o, out int slot) ? Clones[slot]! : o;
        }
    }

    /// <summary>A pass of this plan's; a clone made while another is under way (a constructor cloning) gets its own.</summary>
    public Pass TakePass() => Interlocked.Exchange(ref _spare, null) ?? new Pass(this);

    public void GiveBack(Pass pass)
    {
        // Emptied, so the spare holds no scene object alive.
        Array.Clear(pass.Clones);
        _spare = pass;
    }
}
