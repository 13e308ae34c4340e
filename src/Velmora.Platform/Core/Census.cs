namespace Velmora.Platform;

public enum CensusKind { GameObject, Mesh, Texture, Sound }

/// <summary>
/// Counts the engine objects still alive, for leak checks across scene loads: each one is noted
/// with a weak reference when made, so counting never keeps anything alive. Per thread, so tests
/// running side by side do not see each other's objects.
/// </summary>
public static class Census
{
    [ThreadStatic] private static List<WeakReference>[] _alive;

    public static void Note(CensusKind kind, object item)
    {
        _alive ??= NewLists();
        var list = _alive[(int)kind];
        // Drop the dead before growing, so the list stays near the live count.
        if (list.Count == list.Capacity && list.Count >= 64) list.RemoveAll(w => !w.IsAlive);
        list.Add(new WeakReference(item));
    }

    /// <summary>How many of <paramref name="kind"/> made on this thread are still alive; collect first for an exact figure.</summary>
    public static int Alive(CensusKind kind)
    {
        if (_alive == null) return 0;
        var list = _alive[(int)kind];
        list.RemoveAll(w => !w.IsAlive);
        return list.Count;
    }

    /// <summary>Collects garbage (compacting, and handing free memory back to the system, so the
    /// resident size that follows is what is really in use), then counts every kind.</summary>
    public static (int GameObjects, int Meshes, int Textures, int Sounds) CountAfterCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (Alive(CensusKind.GameObject), Alive(CensusKind.Mesh), Alive(CensusKind.Texture), Alive(CensusKind.Sound));
    }

    private static List<WeakReference>[] NewLists()
    {
        var lists = new List<WeakReference>[Enum.GetValues<CensusKind>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<WeakReference>(64);
        return lists;
    }
}
