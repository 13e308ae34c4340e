namespace Velmora.Platform;

/// <summary>
/// A growable list of colliders for the broadphase's candidate sets. The references sit inside a
/// struct so that storing one is a plain write (an array of a class that others derive from has
/// every store type-checked), which the sort by creation order does a great deal of.
/// </summary>
internal sealed class ColliderBuffer
{
    private struct Slot { public Collider Item; }

    private Slot[] _slots;
    public int Count { get; private set; }

    public ColliderBuffer(int capacity) => _slots = new Slot[Math.Max(4, capacity)];

    public Collider this[int i] => _slots[i].Item;

    public void Add(Collider c)
    {
        if (Count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[Count++].Item = c;
    }

    /// <summary>Empties the buffer without keeping the colliders alive.</summary>
    public void Clear()
    {
        // Usually a handful: a loop costs less than the call.
        if (Count > 16) Array.Clear(_slots, 0, Count);
        else
            for (int i = 0; i < Count; i++) _slots[i].Item = null;
        Count = 0;
    }

    /// <summary>Keeps, in order, only the colliders <paramref name="keep"/> says yes to.</summary>
    public void RemoveUnless<TState>(Func<Collider, TState, bool> keep, TState state)
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
            if (keep(_slots[i].Item, state)) _slots[kept++] = _slots[i];
        Array.Clear(_slots, kept, Count - kept);
        Count = kept;
    }

    /// <summary>Sorts by physics id (creation order); an insertion sort, as the sets are small.</summary>
    public void SortById()
    {
        var slots = _slots;
        for (int i = 1; i < Count; i++)
        {
            var item = slots[i].Item;
            int id = item._physicsId;
            int j = i - 1;
            while (j >= 0 && slots[j].Item._physicsId > id) { slots[j + 1] = slots[j]; j--; }
            slots[j + 1].Item = item;
        }
    }
}
