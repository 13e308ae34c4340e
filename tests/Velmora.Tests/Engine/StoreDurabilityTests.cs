/*
 * Runs the store in child processes to check that a kill at an arbitrary moment loses no completed
 * flush, and that a second copy is refused while the folder is locked. Child wraps a process and
 * turns its "loaded N" and "flushed N" lines into counters that the test reads from another
 * thread. In the kill test the rounds form a chain over one folder: the number found after a kill
 * is the one the next child must report loading.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Velmora.Tests.Engine;

/// <summary>The store against a real process that is killed, and against a second copy of the game.</summary>
public class StoreDurabilityTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    private readonly ITestOutputHelper _output;
    public StoreDurabilityTests(ITestOutputHelper output) => _output = output;
    public void Dispose() => _folder.Dispose();

    /// <summary>A running child with the last numbers it reported.</summary>
    private sealed class Child : IDisposable
    {
        public readonly Process Process;
        /// <summary>
        /// Both counters start at -1, meaning that no such line has arrived. The output handler
        /// writes them on another thread than the test's, hence the Volatile access.
        /// </summary>
        private int _loaded = -1;
        private int _flushed = -1;
        private readonly System.Text.StringBuilder _errors = new();
        private readonly ManualResetEventSlim _started = new();

        public Child(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) =>
            {
                // Null data marks the end of the stream, not an empty line.
                if (e.Data == null) return;
                // The number is stored before the event is set, so a test released by WaitStarted
                // already sees it: "loaded 12" puts 12 in _loaded, then ends the wait.
                if (e.Data.StartsWith("loaded ")) { Volatile.Write(ref _loaded, int.Parse(e.Data[7..])); _started.Set(); }
                else if (e.Data.StartsWith("flushed ")) Volatile.Write(ref _flushed, int.Parse(e.Data[8..]));
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool WaitStarted(int ms) => _started.Wait(ms);
        public int Loaded => Volatile.Read(ref _loaded);
        public int Flushed => Volatile.Read(ref _flushed);
        public string Errors { get { lock (_errors) return _errors.ToString(); } }

        public void Kill()
        {
            try { Process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            Process.WaitForExit(); // also drains the redirected output
        }

        public void Dispose()
        {
            // Covers a test that leaves early through a failed assertion, so that its child does
            // not go on writing to the folder.
            if (!Process.HasExited) Kill();
            Process.Dispose();
        }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_flushes_leaves_the_last_completed_flush()
    {
        // The fixed seed repeats the delays, but where a kill lands still depends on the machine's
        // timing.
        var rng = new System.Random(20240611);
        var clock = Stopwatch.StartNew();
        int expected = 0, rounds = 0, midWrite = 0, flushes = 0;
        // About three seconds; longer only on a slow machine, until enough kills have landed mid-write.
        bool MoreRounds() => rounds < 60 && clock.ElapsedMilliseconds < 20_000
            && (clock.ElapsedMilliseconds < 3000 || rounds < 10 || midWrite == 0);
        while (MoreRounds())
        {
            using var child = new Child(_folder.StartChild("flush-loop"));
            Assert.True(child.WaitStarted(10_000), "the child did not start: " + child.Errors);
            // The next copy reads what the killed one left, through the lock it left behind.
            Assert.Equal(expected, child.Loaded);
            // The upper bound is exclusive, so the wait is 0 to 24 ms.
            Thread.Sleep(rng.Next(0, 25));
            child.Kill();
            rounds++;

            // A child killed before its first flush report still has -1, and then the number it
            // loaded is the last one known. Loaded 40 and flushed 43 gives 43 here and adds three
            // flushes.
            int reported = child.Flushed < 0 ? child.Loaded : child.Flushed;
            flushes += reported - child.Loaded;
            if (File.Exists(_folder.StoreFile + ".tmp") || File.Exists(_folder.BackupFile + ".tmp")) midWrite++;

            var log = StoreTestFolder.CapturingLog();
            var store = new FileStore(_folder.Path, log);
            // Falling back to the backup logs a warning, so an empty log shows that the store file
            // itself was readable after the kill.
            Assert.Empty(log.Captured);
            int found = store.GetInt("Counter");
            // A flush can complete after its report was the last line out: one past the report is fine too.
            Assert.InRange(found, reported, reported + 1);
            // Echo and the numbered entry must agree with Counter, or the file would mix two
            // flushes. The numbered keys wrap at 50: a Counter of 127 is checked against Echo27.
            if (found > 0)
            {
                Assert.StartsWith(found + ":", store.GetString("Echo"));
                Assert.Equal(found, store.GetInt("Echo" + found % 50));
            }
            Assert.Empty(_folder.SetAside(FileStore.FileName));
            Assert.DoesNotContain("[warning]", child.Errors);
            Assert.DoesNotContain("[error]", child.Errors);
            // Carries on the number found, not the one reported, because the file may be one flush
            // ahead.
            expected = found;
        }
        _output.WriteLine($"{rounds} kills in {clock.ElapsedMilliseconds} ms, {flushes} flushes completed, {midWrite} kills left a half-written temporary file");
        Assert.True(rounds >= 10, $"only {rounds} kills in the time allowed");
        Assert.True(flushes > rounds, "the children barely flushed; the kills did not land among flushes");
        Assert.True(midWrite > 0, "no kill landed in the middle of a write");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_stops_with_a_clear_message_and_leaves_the_file_alone()
    {
        using (var held = DataFolderLock.Acquire(_folder.Path))
        {
            var store = new FileStore(_folder.Path, StoreTestFolder.CapturingLog());
            // Two saves with different values leave both a store file and a backup for the
            // fingerprint to cover.
            store.SetInt("HighScoreDB", 300);
            store.Save();
            store.SetInt("HighScoreDB", 600);
            store.Save();
            _folder.AgeFiles();
            string before = _folder.Fingerprint();

            using var second = new Child(_folder.StartChild("open"));
            Assert.True(second.Process.WaitForExit(10_000));
            // The wait with a timeout can return before the redirected output has been read to its
            // end. This one waits for that, so Errors is complete below.
            second.Process.WaitForExit();
            Assert.Equal(2, second.Process.ExitCode);
            Assert.Contains($"Velmora is already running with data folder {_folder.Path}", second.Errors);
            Assert.Equal(before, _folder.Fingerprint());

            // In the same process a second holder is refused too, and the holder keeps its lock.
            var e = Assert.Throws<DataFolderLockedException>(() => DataFolderLock.Acquire(_folder.Path));
            Assert.Equal(_folder.Path, e.Folder);
            Assert.True(held.IsHeld);
        }

        // Released: the next copy starts and writes.
        using var next = new Child(_folder.StartChild("open"));
        Assert.True(next.Process.WaitForExit(10_000));
        next.Process.WaitForExit();
        Assert.True(next.Process.ExitCode == 0, next.Errors);
        var reopened = new FileStore(_folder.Path, StoreTestFolder.CapturingLog());
        // The matching process id proves that this child did the write, and the score shows that
        // it kept what was already stored.
        Assert.Equal(next.Process.Id, reopened.GetInt("OpenedBy"));
        Assert.Equal(600, reopened.GetInt("HighScoreDB"));
    }
}
