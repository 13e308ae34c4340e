namespace Velmora.Desktop.Hosting;

/// <summary>The store a run plays on, and the data-folder lock held while the game runs.</summary>
public sealed class OpenedStore : IDisposable
{
    public IPersistentStore Store { get; }
    private IDisposable _hold;

    public OpenedStore(IPersistentStore store, IDisposable hold)
    {
        Store = store;
        _hold = hold;
    }

    /// <summary>Flushes what is left, then lets the folder go.</summary>
    public void Dispose()
    {
        Store.Save();
        _hold?.Dispose();
        _hold = null;
    }
}

/// <summary>The one place that decides which store a run uses: the file store of the data folder, under its lock.</summary>
public static class StoreSetup
{
    /// <summary>Locks the data folder and opens its store. A second copy on the same folder gets a
    /// <see cref="DataFolderLockedException"/>, which the program turns into a clear message.</summary>
    /// <param name="log">Where warnings about the store file go; null leaves them for the engine's log.</param>
    public static OpenedStore Open(string dataDir, Log log)
    {
        var folderLock = DataFolderLock.Acquire(dataDir);
        try
        {
            return new OpenedStore(new FileStore(dataDir, log), folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }
}
