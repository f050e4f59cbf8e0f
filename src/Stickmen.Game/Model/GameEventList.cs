using System.Runtime.CompilerServices;

namespace Stickmen.Game;

/// <summary>
/// The subscriber list of one battle event. Raising calls the callbacks in subscription order as
/// the list stood when it was raised; a change during a raise copies the list once, so the running
/// raise is not disturbed. Outside a raise, adding and removing change the list in place, so
/// the many units that unsubscribe as they die allocate nothing.
/// </summary>
public sealed class GameEventList
{
    GameModel.GameEvent?[] _items = new GameModel.GameEvent?[8];
    // Each callback's target beside it: a removal looks along these without opening every callback.
    object?[] _targets = new object?[8];
    int _count;
    int _raising;
    // True while a running raise may still be reading the current array.
    bool _shared;

    public int Count => _count;

    // Every unit subscribes as it starts: compiled optimised ahead.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Add(GameModel.GameEvent? callback)
    {
        if (callback == null) return;
        Unshare();
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _targets, _count * 2);
        }
        _targets[_count] = callback.Target;
        _items[_count++] = callback;
    }

    /// <summary>Removes the most recent subscription of the callback; an absent one is ignored.</summary>
    // A death's unsubscribing walks thousands of entries a few times: optimized from the first call, with no tier-up pause in a battle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(GameModel.GameEvent? callback)
    {
        if (callback == null) return;
        // Equal callbacks have the same target: comparing that first keeps a death in a big army cheap.
        var target = callback.Target;
        var targets = _targets;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(targets[i], target)) continue;
            var item = _items[i]!;
            if (!ReferenceEquals(item, callback) && !callback.Equals(item)) continue;
            Unshare();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            Array.Copy(_targets, i + 1, _targets, i, _count - i - 1);
            _targets[_count - 1] = null;
            _items[--_count] = null;
            return;
        }
    }

    public void Clear()
    {
        Unshare();
        Array.Clear(_items, 0, _count);
        Array.Clear(_targets, 0, _count);
        _count = 0;
    }

    public void Raise()
    {
        var items = _items;
        int count = _count;
        if (count == 0) return;
        _raising++;
        _shared = true;
        try
        {
            for (int i = 0; i < count; i++) items[i]!();
        }
        finally
        {
            if (--_raising == 0) _shared = false;
        }
    }

    void Unshare()
    {
        if (!_shared) return;
        _items = (GameModel.GameEvent?[])_items.Clone();
        _shared = false;
    }
}
