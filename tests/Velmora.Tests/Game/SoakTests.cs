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
        var text = new StringWriter();
        var report = AutopilotSoak.Run(text);
        _output.WriteLine(text.ToString());

        var levels = AutopilotSoak.Levels();
        Assert.Contains(LevelCatalogue.FirstLevel, levels);
        Assert.Equal(levels.Count * TrainLooks.Count, report.Runs.Count);
        foreach (var run in report.Runs) Assert.True(run.Result.Completed, run.Line);
        // Like with like: the first run played again leaves no more alive than it did the first time.
        Assert.True(report.ObjectsFlat, text.ToString());
        var lines = text.ToString().TrimEnd().Split('\n');
        Assert.Equal($"{report.Runs.Count} passed, 0 failed", lines[^1].TrimEnd('\r'));
        Assert.Equal(report.Runs.Count, lines.Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_the_autopilot_cannot_finish_is_counted_failed()
    {
        var text = new StringWriter();
        // A time limit no level can be driven in.
        var report = AutopilotSoak.Run(text, new[] { 1 }, new AutopilotOptions { TimeLimit = 5f });
        Assert.Equal(0, report.Passed);
        Assert.False(report.Succeeded);
        Assert.EndsWith($"0 passed, {TrainLooks.Count} failed", text.ToString().TrimEnd());
        Assert.Contains("FAILED (not finished within 5 s", text.ToString());
    }
}
