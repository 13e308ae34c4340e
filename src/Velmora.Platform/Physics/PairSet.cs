namespace Velmora.Platform;

/// <summary>Two colliders that touch in a step. A is the one registered first.</summary>
internal struct PhysicsPair
{
    public Collider A, B;
    public long Key;
    public bool IsTrigger;
    public bool IsNew;
    public bool Matched;
    public Collision CollisionA, CollisionB;
    public int ContactStart, ContactCount;
    /// <summary>Where last step's impulses of this pair are, to start the solver from them.</summary>
    public int PreviousContactStart, PreviousContactCount;
    public Vector3 VelocityA, VelocityB;
    public Vector3 ImpulseOnB;
    /// <summary>The colliders' shape versions when the pair was found.</summary>
    public long ShapeOfA, ShapeOfB;

    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a._physicsId, b._physicsId), hi = Math.Max(a._physicsId, b._physicsId);
        return ((long)lo << 32) | (uint)hi;
    }
}

/// <summary>
/// The pairs of one step in the order they were found, with a key index to find last step's pair.
/// The index is an open-addressing table cleared by bumping a generation number, so a step costs
/// no clearing and no allocation once the table has grown to the scene's number of pairs.
/// </summary>
internal sealed class PairSet
{
    public PhysicsPair[] Items = new PhysicsPair[256];
    public int Count;
    private long[] _keys = new long[1024];
    private int[] _index = new int[1024];
    private int[] _generationOf = new int[1024];
    private int _generation = 1;
    private int _mask = 1023;

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_generationOf);
            _generation = 1;
        }
    }

    public ref PhysicsPair Add(in PhysicsPair pair)
    {
        ref var slot = ref Add(pair.Key);
        slot = pair;
        return ref slot;
    }

    /// <summary>A new pair of <paramref name="key"/>, every field clear but its key, to be filled in
    /// place: copying a whole pair into the table stores its references one by one.</summary>
    public ref PhysicsPair Add(long key)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        if ((Count + 1) * 2 > _keys.Length) Grow();
        int i = Count++;
        // Clear() left the slot empty.
        ref var slot = ref Items[i];
        slot.Key = key;
        Insert(key, i);
        return ref slot;
    }

    public int IndexOf(long key)
    {
        int slot = Slot(key);
        while (_generationOf[slot] == _generation)
        {
            if (_keys[slot] == key) return _index[slot];
            slot = (slot + 1) & _mask;
        }
        return -1;
    }

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & _mask;

    private void Insert(long key, int index)
    {
        int slot = Slot(key);
        while (_generationOf[slot] == _generation) slot = (slot + 1) & _mask;
        _generationOf[slot] = _generation;
        _keys[slot] = key;
        _index[slot] = index;
    }

    private void Grow()
    {
        int size = _keys.Length * 2;
        _keys = new long[size];
        _index = new int[size];
        _generationOf = new int[size];
        _generation = 1;
        _mask = size - 1;
        for (int i = 0; i < Count; i++) Insert(Items[i].Key, i);
    }
}
