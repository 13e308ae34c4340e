/*
 * Covers the log from three sides: what reaches the capture and the file, how TestGame turns
 * unexpected or missing errors into failures when it is disposed, and whether repeated logging and
 * scheduling allocate. Tests that need a failing Dispose make their own TestGame, because the
 * inherited Game is checked in the same way at the end of the test.
 */
using Velmora.Tests.Support;
using Xunit.Sdk;

namespace Velmora.Tests.Engine;

/// <summary>The engine log, the test game's error checks, and what steady-state logging and scheduling allocate.</summary>
public class CoreLogTests : GameTest
{
    /// <summary>
    /// The share mode lets the file be opened while the log still has it open for writing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Identical_lines_in_a_row_collapse_into_one_with_a_count_in_the_capture_and_in_the_file()
    {
        Game.Build(() => { });
        // The 100 equal calls become one captured entry with count 100, while the file has the
        // line once and then a note of 99 more. The warning has the same text but another level,
        // so it ends the run, and the next debug line starts a new one at 1.
        for (int i = 0; i < 100; i++) Debug.Log("speed 0");
        Debug.LogWarning("speed 0");
        Debug.Log("speed 0");
        Debug.Log("arrived");

        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Debug, "speed 0", 100),
            new LogEntry(LogLevel.Warning, "speed 0", 1),
            new LogEntry(LogLevel.Debug, "speed 0", 1),
            new LogEntry(LogLevel.Debug, "arrived", 1),
        }, Game.Log.Captured);

        Game.Log.Flush();
        Assert.Equal(new[]
        {
            "[debug] speed 0", "  (the line above repeated 99 more times)", "[warning] speed 0", "[debug] speed 0", "[debug] arrived",
        }, ReadShared(Game.LogFile).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_as_an_error_naming_where_and_the_frame_goes_on()
    {
        var (thrower, other) = Game.Build(() => (Probe.On("Thrower"), Probe.On("Other")));
        thrower.OnUpdateDo = _ => throw new InvalidOperationException("wheel fell off");
        Game.ExpectError("Probe.Update: InvalidOperationException: wheel fell off");

        Game.Step(3);
        Assert.Equal(3, other.Updates);
        // The thrower is updated in all three frames, so an exception doesn't switch its component
        // off.
        Assert.Equal(3, thrower.Updates);
        Assert.Contains("[error] Exception in Probe.Update", ReadShared(Game.LogFile));
    }

    [Fact]
    public void A_test_game_fails_on_an_error_it_was_not_told_to_expect_and_on_an_expected_one_that_never_came()
    {
        var careless = new TestGame();
        Debug.LogError("the brake jammed");
        // Dispose is called by hand because its exception is the result under test; the data
        // folder must be gone even so.
        var failure = Assert.ThrowsAny<XunitException>(careless.Dispose);
        Assert.Contains("Unexpected error in the log: the brake jammed", failure.Message);
        Assert.False(Directory.Exists(careless.DataDir));

        var waiting = new TestGame();
        waiting.ExpectError("the brake jammed");
        Assert.Contains("the brake jammed", Assert.ThrowsAny<XunitException>(waiting.Dispose).Message);

        using var expecting = new TestGame();
        // A part of the logged text is enough: "brake jammed" matches "the brake jammed".
        expecting.ExpectError("brake jammed");
        Debug.LogError("the brake jammed");
    }

    [Fact]
    public void Run_until_gives_up_after_its_time_out_and_says_what_it_waited_for()
    {
        Game.Build(() => { });
        var failure = Assert.ThrowsAny<XunitException>(() => Game.RunUntil(() => false, 1f, "the doors to open"));
        Assert.Contains("the doors to open", failure.Message);
        // The time-out is measured in game time, so giving up after 1 second leaves the clock at
        // 1.
        Assert.Equal(1f, Time.unscaledTime, 4);
    }

    [Fact]
    public void Logging_a_repeated_line_and_scheduling_delayed_calls_allocate_nothing_once_warm()
    {
        var counter = Game.Build(() => new GameObject("C").AddComponent<Counter>());

        Assert.Equal(0, Allocations.Of(() => Debug.Log("the same line every frame")));
        Assert.Equal(0, Allocations.Of(() =>
        {
            // The delays cycle through 0, 0.01 and 0.02 seconds, so entries are added out of
            // order. The cancel after the step removes what is still waiting, which keeps the
            // queue from growing between rounds.
            for (int i = 0; i < 20; i++) counter.Invoke(nameof(Counter.Call), 0.01f * (i % 3));
            counter.InvokeRepeating(nameof(Counter.Call), 0f, 0.005f);
            Game.Step();
            counter.CancelInvoke(nameof(Counter.Call));
        }, 300));
        // Over 12,000 calls must have run, so a scheduler that did nothing can't pass by
        // allocating nothing.
        Assert.True(counter.Calls > 600 * 20);
    }
}
