namespace Velmora.Desktop.Hosting;

/// <summary>The store a run plays on, and whatever it holds while the game runs.</summary>
public sealed class OpenedStore : IDisposable
{
    public IPersistentStore Store { get; }
    private IDisposable _hold;

    public OpenedStore(IPersistentStore store, IDisposable hold)
    {
        Store = store;
        _hold = hold;
    }

    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }
}

/// <summary>The one place that decides which store a run uses.</summary>
public static class StoreSetup
{
    /// <summary>Opens the store of a data folder; a failure is a message for the player, not a crash.</summary>
    public static OpenedStore Open(string dataDir, Log log)
    {
        // The file store and its folder lock arrive with the storage work; until then progress lives in memory.
        log.Info($"Data folder: {dataDir} (store kept in memory for now)");
        return new OpenedStore(new MemoryStore(), null);
    }
}
