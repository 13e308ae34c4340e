/*
 * Runs AutopilotSoak over the levels and trains and checks both its report object and the text it
 * prints. One test does the full soak and compares live objects with a count taken beforehand, and
 * one forces failures with a short time limit. The last feeds hand-made SoakRun figures to
 * SoakReport, so the memory verdict is tested without playing.
 */
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>The soak: every level that has a file, with each garage train, played by the autopilot.</summary>
public class SoakTests
{
    private readonly ITestOutputHelper _output;
    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Every_level_with_every_train_completes_and_leaves_nothing_behind()
    {
        // What earlier tests of this process left alive is not the soak's; a fresh process starts at 0.
        int aliveBefore = Census.CountAfterCollect().GameObjects;
        var text = new StringWriter();
        var report = AutopilotSoak.Run(text);
        _output.WriteLine(text.ToString());

        var levels = AutopilotSoak.Levels();
        Assert.Contains(LevelCatalogue.FirstLevel, levels);
        Assert.Equal(levels.Count * TrainLooks.Count, report.Runs.Count);
        foreach (var run in report.Runs) Assert.True(run.Result.Completed, run.Line);
        // Once a run's engine is gone, none of its objects is alive: only the shared caches stay.
        foreach (var run in report.Runs.Concat(report.Repeats)) Assert.True(run.AliveAfter.GameObjects <= aliveBefore, run.Line);
        Assert.Equal(AutopilotSoak.RepeatPlays, report.Repeats.Count);
        Assert.True(report.ObjectsFlat && report.ManagedFlat, text.ToString());
        Assert.Contains("memory flat: ", text.ToString());
        var lines = text.ToString().TrimEnd().Split('\n');
        // The text was trimmed, so the last element is the summary and not an empty string;
        // splitting on \n leaves a \r where lines end in \r\n.
        Assert.Equal($"{report.Runs.Count} passed, 0 failed", lines[^1].TrimEnd('\r'));
        Assert.Equal(report.Runs.Count, lines.Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_the_autopilot_cannot_finish_is_counted_failed()
    {
        // Only level 1 is played, once with each train, so the failures must number
        // TrainLooks.Count.
        var text = new StringWriter();
        // A time limit no level can be driven in.
        var report = AutopilotSoak.Run(text, new[] { 1 }, new AutopilotOptions { TimeLimit = 5f });
        Assert.Equal(0, report.Passed);
        Assert.False(report.Succeeded);
        Assert.EndsWith($"0 passed, {TrainLooks.Count} failed", text.ToString().TrimEnd());
        Assert.Contains("FAILED (not finished within 5 s", text.ToString());
    }

    /// <summary>
    /// The managed figure is in hundredths of a megabyte: 2026 * 10,000 is 20,260,000 bytes, or
    /// 20.26 MB. The resident figure is in whole megabytes. Of the live counts only the objects
    /// vary.
    /// </summary>
    private static SoakRun Run(int level, long managedMb100, long residentMb, int objects = 0, bool completed = true) => new()
    {
        Level = level,
        Result = new AutopilotResult { Level = level, Completed = completed, Reason = completed ? "" : "crashed" },
        AliveAfter = (objects, 4, 4, 12),
        ManagedBytesAfter = managedMb100 * 10_000,
        ResidentBytesAfter = residentMb * 1_000_000,
    };

    /// <summary>
    /// From first play to last, a heap growth of 0.26 MB passes and one of 3.00 MB fails, while a
    /// single extra object is already too much.
    /// </summary>
    public static TheoryData<string, SoakRun[], bool> Verdicts => new()
    {
        // Resident memory creeping up between the first and the last level is only a figure.
        { "honest", new[] { Run(1, 2000, 70, 0), Run(1, 2002, 78, 0), Run(1, 2001, 79, 0) }, true },
        { "heap a scene larger each play", new[] { Run(1, 2000, 70), Run(1, 2150, 71), Run(1, 2300, 72) }, false },
        { "heap just under the limit", new[] { Run(1, 2000, 70), Run(1, 2010, 70), Run(1, 2026, 70) }, true },
        { "an object more", new[] { Run(1, 2000, 70, 0), Run(1, 2000, 70, 0), Run(1, 2000, 70, 1) }, false },
        { "a repeat play failed", new[] { Run(1, 2000, 70), Run(1, 2000, 70, completed: false), Run(1, 2000, 70) }, false },
        { "one play, nothing to compare", new[] { Run(1, 2000, 70) }, false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Memory_is_judged_by_what_repeat_plays_of_one_level_hold_and_resident_memory_is_only_reported(string what, SoakRun[] repeats, bool flat)
    {
        // These grow from 15 to 18 MB managed and from 60 to 90 MB resident, yet the honest row
        // must still succeed: different levels are not compared with each other.
        var runs = new List<SoakRun> { Run(1, 1500, 60), Run(2, 1700, 66), Run(3, 1800, 90) };
        var report = new SoakReport { Runs = runs, Repeats = repeats.ToList() };
        report.Memory(out string line);
        Assert.True(flat == report.Succeeded, what + ": " + line);
        Assert.StartsWith(flat ? "memory flat" : "memory", line);
        // A single play is not flat either, but nothing was seen to grow, so GREW is asked for
        // only with two or more.
        if (!flat && repeats.Length > 1) Assert.StartsWith("memory GREW", line);
        if (repeats.Length > 1) Assert.Contains("resident 60.0 MB after the first level, 90.0 MB after the last", line);
    }
}
