/*
 * Checks the file store inside one process: what it writes, how it recovers when the store file is
 * missing, unreadable or blocked, how it treats values of the wrong type, and when the engine
 * flushes it. The usual path is to write through one FileStore, inspect or damage the files in the
 * per-test folder, then open another FileStore there to see what reached the disk. A capturing log
 * shows what was reported. A backup appears only when a save replaces earlier contents, so tests
 * that need one change a value between two saves.
 */
using System.Text;

namespace Velmora.Tests.Engine;

public class StoreFileTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A new store reads the folder afresh, so Open().GetInt(...) checks the disk and not another
    /// store's memory. Pass a log when the test has to look at the warnings.
    /// </summary>
    private FileStore Open(Log log = null) => new(_folder.Path, log ?? StoreTestFolder.CapturingLog());

    private void WriteStore(string text) => File.WriteAllText(_folder.StoreFile, text);

    [Fact]
    public void Values_survive_a_reopen_with_their_types_in_a_readable_file()
    {
        // The values cover the edges: a negative number, the largest int, a zero and an empty
        // string that must still count as present, digits kept as a string, and a key and value
        // that need escaping.
        var store = Open();
        store.SetInt("HighScoreDB", 300);
        store.SetInt("Negative", -7);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Zero", 0);
        store.SetString("Sound Status", "True");
        store.SetString("Empty", "");
        store.SetString("LooksLikeANumber", "5");
        store.SetString("Quoted \"key\"", "line\nbreak \u4e2d\u6587");
        store.Save();

        var log = StoreTestFolder.CapturingLog();
        var again = Open(log);
        Assert.Equal(300, again.GetInt("HighScoreDB"));
        Assert.Equal(-7, again.GetInt("Negative"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.True(again.HasKey("Zero"));
        Assert.Equal("True", again.GetString("Sound Status"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("5", again.GetString("LooksLikeANumber"));
        // The digits were saved as a string, so the integer read falls back to its default and
        // logs the one warning counted at the end.
        Assert.Equal(0, again.GetInt("LooksLikeANumber", 0));
        Assert.Equal("line\nbreak \u4e2d\u6587", again.GetString("Quoted \"key\""));
        // Keys are case-sensitive.
        Assert.False(again.HasKey("highscoredb"));
        // Neither loading nor the reads above, the wrong-typed one included, may mark the store as
        // changed.
        Assert.False(again.IsDirty);

        string text = File.ReadAllText(_folder.StoreFile);
        Assert.Contains("\"HighScoreDB\": 300", text);
        Assert.Contains("\"Sound Status\": \"True\"", text);
        Assert.Contains("\"LooksLikeANumber\": \"5\"", text);
        // The first flush had nothing to keep; nothing else is left in the folder.
        Assert.Equal(new[] { FileStore.FileName }, _folder.Names());
        Assert.Single(log.Captured, e => e.Level == LogLevel.Warning); // the wrong-typed read above
    }

    [Fact]
    public void A_flush_that_changes_nothing_writes_nothing()
    {
        var store = Open();
        store.SetInt("HighScoreDB", 300);
        store.SetString("Sound Status", "True");
        store.Save();
        // The second save creates the backup, so the fingerprint below covers both files and would
        // show a rewrite of either.
        store.SetInt("HighScoreDB", 600);
        store.Save();
        _folder.AgeFiles();
        string before = _folder.Fingerprint();
        int written = store.FilesWritten;

        store.SetInt("HighScoreDB", 600);
        store.SetString("Sound Status", "True");
        // Setting a key to the value it already holds does not make the store dirty.
        Assert.False(store.IsDirty);
        store.Save();
        Assert.Equal(before, _folder.Fingerprint());

        // Changed and changed back: dirty, but the file already says it.
        store.SetString("Sound Status", "False");
        store.SetString("Sound Status", "True");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(before, _folder.Fingerprint());
        Assert.Equal(written, store.FilesWritten);

        // The same check sees a real write.
        store.SetInt("HighScoreDB", 900);
        store.Save();
        Assert.NotEqual(before, _folder.Fingerprint());
    }

    [Fact]
    public void A_flush_keeps_the_previous_contents_as_the_backup()
    {
        var store = Open();
        store.SetInt("HighScoreDB", 1);
        store.Save();
        // Bytes are compared, not values, so the backup must match the earlier file exactly,
        // layout included.
        byte[] first = File.ReadAllBytes(_folder.StoreFile);
        store.SetInt("HighScoreDB", 2);
        store.Save();
        Assert.Equal(first, File.ReadAllBytes(_folder.BackupFile));
        Assert.Equal(new[] { FileStore.FileName, FileStore.BackupName }, _folder.Names());
    }

    /// <summary>
    /// A row is a label for the failure message and the bytes to put in the store file. "array" is
    /// well-formed JSON but has no keys at its top level, so parsing alone is not enough to accept
    /// a file. In "bad UTF-8" the byte 0xC3 needs a continuation byte after it, and 0x28 is not
    /// one.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not a store") },
        { "empty", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\n  \"HighScoreDB\": 900,\n  \"Sound St") },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "bad UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "zeros", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_and_the_backup_used_and_kept(string what, byte[] bad)
    {
        var store = Open();
        store.SetInt("HighScoreDB", 300);
        store.Save();
        store.SetInt("HighScoreDB", 600);
        store.Save();
        // The backup now holds 300 and the store file 600, so a reopen that uses the backup must
        // give 300.
        byte[] goodBackup = File.ReadAllBytes(_folder.BackupFile);
        File.WriteAllBytes(_folder.StoreFile, bad);

        var log = StoreTestFolder.CapturingLog();
        var reopened = Open(log);
        Assert.Equal(300, reopened.GetInt("HighScoreDB"));
        var warning = Assert.Single(StoreTestFolder.Warnings(log));
        Assert.Contains(_folder.StoreFile, warning);
        Assert.Contains("backup", warning);
        // The bad file is moved, not deleted: it keeps its bytes, and the warning gives its new
        // name.
        var aside = Assert.Single(_folder.SetAside(FileStore.FileName));
        Assert.Contains(aside, warning);
        Assert.Equal(bad, File.ReadAllBytes(_folder.File(aside)));
        Assert.False(File.Exists(_folder.StoreFile), what);

        // The next flush puts the store file back; the backup keeps the good copy, not the bad file.
        reopened.Save();
        // No value was set after the reopen, yet Save writes, because the recovered values have no
        // store file yet.
        Assert.Equal(300, Open().GetInt("HighScoreDB"));
        reopened.SetInt("HighScoreDB", 900);
        reopened.Save();
        // The first save brought 300 back and the second moved on to 900. Through both, the backup
        // stays byte for byte the copy with 300, and the bad bytes exist only in the file set
        // aside.
        Assert.Equal(goodBackup, File.ReadAllBytes(_folder.BackupFile));
        Assert.Equal(bad, File.ReadAllBytes(_folder.File(aside)));
        Assert.Equal(900, Open().GetInt("HighScoreDB"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_good_backup_an_unreadable_file_gives_the_defaults(bool badBackup)
    {
        // The text stops after the colon, so it cannot be parsed, and with badBackup set the
        // fallback fails as well.
        WriteStore("{ \"HighScoreDB\": ");
        if (badBackup) File.WriteAllText(_folder.BackupFile, "also broken");

        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);
        Assert.Equal(0, store.GetInt("HighScoreDB"));
        Assert.False(store.HasKey("HighScoreDB"));
        var warning = Assert.Single(StoreTestFolder.Warnings(log));
        Assert.Contains("defaults", warning);
        Assert.Single(_folder.SetAside(FileStore.FileName));
        // A bad backup is set aside under its own name too, yet the single warning above covers
        // both files.
        Assert.Equal(badBackup ? 1 : 0, _folder.SetAside(FileStore.BackupName).Length);

        // Nothing good to keep, so a flush writes no backup.
        store.SetInt("HighScoreDB", 5);
        store.Save();
        Assert.False(File.Exists(_folder.BackupFile));
        Assert.Equal(5, Open().GetInt("HighScoreDB"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        // Written by hand and compared as text at the end, so even a rewrite with the same value
        // in another layout would fail the test.
        File.WriteAllText(_folder.BackupFile, """{ "HighScoreDB": 300 }""");
        // A folder in the store file's place can be neither read nor moved by the store.
        Directory.CreateDirectory(_folder.StoreFile);

        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);
        Assert.Equal(300, store.GetInt("HighScoreDB"));
        Assert.Contains("Nothing will be saved", Assert.Single(StoreTestFolder.Warnings(log)));
        store.SetInt("HighScoreDB", 600);
        store.Save();
        // Save does not throw when it refuses to write. The flag stays set because 600 exists only
        // in memory.
        Assert.True(store.IsDirty);
        Assert.True(Directory.Exists(_folder.StoreFile));
        Assert.Equal("""{ "HighScoreDB": 300 }""", File.ReadAllText(_folder.BackupFile));
    }

    [Fact]
    public void The_folder_sync_is_bound_on_linux_and_reports_a_missing_folder()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // Windows has no such step
        Assert.True(FolderSync.IsSupported);
        // There is nothing to read back from a sync, so for an existing folder the check is only
        // that the call returns without throwing.
        FolderSync.Sync(_folder.Path);
        string missing = _folder.File("missing");
        Assert.Contains(missing, Assert.Throws<IOException>(() => FolderSync.Sync(missing)).Message);
    }

    [Fact]
    public void A_missing_store_file_is_restored_from_the_backup()
    {
        var store = Open();
        store.SetInt("UnlockedLevel2", 1);
        store.Save();
        // This value is only in the newest file. The save turns the earlier file into the backup,
        // which therefore holds UnlockedLevel2 alone, and that is what survives the delete.
        store.SetInt("UnlockedLevel3", 1);
        store.Save();
        File.Delete(_folder.StoreFile);

        var log = StoreTestFolder.CapturingLog();
        var reopened = Open(log);
        Assert.Equal(1, reopened.GetInt("UnlockedLevel2"));
        Assert.Contains("missing", Assert.Single(StoreTestFolder.Warnings(log)));
        // Values restored from the backup are dirty from the start, which lets the next Save
        // recreate the store file without any change.
        Assert.True(reopened.IsDirty);
        reopened.Save();
        Assert.True(File.Exists(_folder.StoreFile));
    }

    [Fact]
    public void A_fresh_folder_opens_empty_without_a_warning_and_writes_nothing_until_a_change()
    {
        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);
        Assert.Empty(log.Captured);
        Assert.Equal(0, store.GetInt("HighScoreDB"));
        Assert.Equal("", store.GetString("Sound Status"));
        Assert.Equal(-1, store.GetInt("Missing", -1));
        // Reading missing keys changes nothing, whichever default is asked for, so this save has
        // nothing to write.
        store.Save();
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void Entries_that_are_neither_integer_nor_string_read_as_absent_with_one_warning()
    {
        // The comment and the trailing comma are accepted, since the good entries still load.
        // 5000000000 is a whole number but above int.MaxValue, 2147483647, so it is refused like
        // the fraction, the boolean and the null.
        WriteStore("""
            {
              // edited by hand
              "HighScoreDB": 1.5,
              "Vibration": true,
              "TruckSelected": 5000000000,
              "Completed1": null,
              "UnlockedLevel2": 1,
              "Sound Status": "True",
            }
            """);
        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);
        Assert.Equal(1, store.GetInt("UnlockedLevel2"));
        Assert.Equal("True", store.GetString("Sound Status"));
        foreach (var key in new[] { "HighScoreDB", "Vibration", "TruckSelected", "Completed1" })
            Assert.False(store.HasKey(key), key);
        // One warning names all four keys; there is not one for each.
        var warning = Assert.Single(StoreTestFolder.Warnings(log));
        foreach (var key in new[] { "HighScoreDB", "Vibration", "TruckSelected", "Completed1" })
            Assert.Contains($"\"{key}\"", warning);
        // Bad entries do not make the whole file unreadable, so it stays where it is.
        Assert.Empty(_folder.SetAside(FileStore.FileName));
    }

    [Fact]
    public void A_read_of_the_other_type_reads_as_absent_with_one_warning_per_key()
    {
        WriteStore("""{ "HighScoreDB": "lots", "Sound Status": 1 }""");
        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);

        Assert.Equal(0, store.GetInt("HighScoreDB"));
        // A repeated wrong-typed read still returns the default given in that call, here 42, but
        // adds no second warning.
        Assert.Equal(42, store.GetInt("HighScoreDB", 42));
        Assert.Equal("", store.GetString("Sound Status"));
        Assert.Equal("x", store.GetString("Sound Status", "x"));
        // A key read as the wrong type is still present, and a read of the right type gets its
        // value.
        Assert.True(store.HasKey("HighScoreDB"));
        Assert.Equal("lots", store.GetString("HighScoreDB"));
        Assert.Equal(1, store.GetInt("Sound Status"));

        var warnings = StoreTestFolder.Warnings(log);
        // Four wrong-typed reads give two warnings, in the order in which the keys were first
        // misread.
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"HighScoreDB\"", warnings[0]);
        Assert.Contains("\"Sound Status\"", warnings[1]);
        Assert.All(log.Captured, e => Assert.Equal(1, e.Count));
    }

    [Fact]
    public void A_warning_raised_while_opening_reaches_a_log_attached_later()
    {
        WriteStore("broken");
        // The file is read in the constructor, before there is a log to warn. The store has to
        // hold the warning and hand it over once Log is set.
        var store = new FileStore(_folder.Path);
        var log = StoreTestFolder.CapturingLog();
        store.Log = log;
        Assert.Contains("could not be read", Assert.Single(StoreTestFolder.Warnings(log)));
    }

    [Fact]
    public void A_failed_flush_logs_an_error_keeps_the_old_file_and_succeeds_later()
    {
        var log = StoreTestFolder.CapturingLog();
        var store = Open(log);
        store.SetInt("HighScoreDB", 300);
        store.Save();
        byte[] before = File.ReadAllBytes(_folder.StoreFile);
        // A folder where the temporary file must go makes the write fail, even for root.
        Directory.CreateDirectory(_folder.StoreFile + ".tmp");

        store.SetInt("HighScoreDB", 600);
        // The failure shows in the log and in the dirty flag, not as an exception, so callers of
        // Save need no catch.
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Contains(log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains(_folder.StoreFile));
        Assert.Equal(before, File.ReadAllBytes(_folder.StoreFile));

        Directory.Delete(_folder.StoreFile + ".tmp");
        // The pending 600 goes out now without being set again, because the failed save left the
        // store dirty.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(600, Open().GetInt("HighScoreDB"));
    }

    [Fact]
    public void The_engine_flushes_the_file_store_at_scene_loads_and_at_exit()
    {
        var scenes = new SceneList();
        scenes.Add("A", () => { });
        scenes.Add("B", () => { });
        var store = Open();
        using (var host = new HeadlessHost(new EngineOptions { Scenes = scenes, Store = store }))
        {
            host.Boot(0);
            // Nothing in this test calls Save, so the value can reach the disk only through the
            // engine's own flushes.
            PlayerPrefs.SetInt("Next", 5);
            SceneManager.LoadScene(1);
            host.Step();
            // A separate store reads the file while the host is still running, so this flush
            // cannot be the one at exit.
            Assert.Equal(5, Open().GetInt("Next"));
            PlayerPrefs.SetInt("Next", 0);
            host.Engine.RequestQuit();
            host.Step();
        }
        Assert.Equal(0, Open().GetInt("Next"));
        // A missing key would read as 0 too, so HasKey is what proves that the zero was saved.
        Assert.True(Open().HasKey("Next"));
    }
}
