using Velmora.Platform;

// Modes:
//   flush-loop <folder>  take the lock, open the store, then flush an increasing counter until killed
//                        (or for 30 s at most), printing "loaded N" once and "flushed N" after each flush.
//   open <folder>        take the lock and open the store the way the game starts; exit 2 when the
//                        folder is held by another copy.
//   log-loop <folder>    write numbered lines of a few kilobytes to <folder>/velmora.log until killed
//                        (or for 30 s at most), printing "logged N" after each.
// Store warnings and errors go to standard error.

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Velmora.StoreChild flush-loop|open <folder>");
    return 64;
}
string folder = args[1];
if (args[0] == "log-loop")
{
    using var lines = new Log(Path.Combine(folder, "velmora.log"));
    string tail = new string('x', 3000);
    var until = DateTime.UtcNow.AddSeconds(30);
    for (int i = 1; DateTime.UtcNow < until; i++)
    {
        if (i % 2 == 0) lines.Debug($"line {i} {tail}");
        else lines.Info($"line {i} {tail}");
        Console.Out.WriteLine($"logged {i}");
        Console.Out.Flush();
    }
    return 0;
}
var log = new Log { EchoToConsole = true };

DataFolderLock folderLock;
try
{
    folderLock = DataFolderLock.Acquire(folder);
}
catch (DataFolderLockedException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using (folderLock)
{
    var store = new FileStore(folder, log);
    if (args[0] == "open")
    {
        store.SetInt("OpenedBy", Environment.ProcessId);
        store.Save();
        return 0;
    }

    var stdout = Console.Out;
    int n = store.GetInt("Counter");
    stdout.WriteLine($"loaded {n}");
    stdout.Flush();
    var deadline = DateTime.UtcNow.AddSeconds(30);
    // A longer text makes the file span more than one write, so a torn file would show.
    string filler = new string('x', 6000);
    while (DateTime.UtcNow < deadline)
    {
        n++;
        store.SetInt("Counter", n);
        store.SetString("Echo", $"{n}:{filler}");
        store.SetInt("Echo" + (n % 50), n);
        store.Save();
        stdout.WriteLine($"flushed {n}");
        stdout.Flush();
    }
    return 0;
}
