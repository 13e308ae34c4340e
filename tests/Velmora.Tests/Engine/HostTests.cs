/*
 * Plays frames through Host and checks why a run ends, in what order the parts of a frame come,
 * how long a frame lasts and what the frame figures say. Small private fakes stand in for the
 * watcher, the window and the clock, and count their calls or write them to a log that the test
 * compares. Game comes from the GameTest base and advances 0.02 s a frame, so the expected frame
 * counts follow from that number. The last tests build a small panel, play single HostStep objects
 * on it, and check the frames used, the input let go and the message of a step that fails.
 */
using System.Diagnostics;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>The one host: its stop rules, the order of its seams in a frame, its clocks, the frame
/// figures, and the steps every test, script and autopilot run plays through it.</summary>
public class HostTests : GameTest
{
    /// <summary>Ends the run after a number of frames, or quits the game in that frame.</summary>
    private sealed class StopAfter : IRunWatcher
    {
        public int Frames, Limit;
        public bool Quit;
        public bool BeforeFrame(Host host) => false;

        /// <summary>
        /// Counts the frame first, so Limit = 4 answers true after the fourth frame. With Quit set
        /// it answers false and asks the engine instead: the run then ends through the quit rule,
        /// one frame later, and not through the watcher rule.
        /// </summary>
        public bool AfterFrame(Host host)
        {
            if (++Frames < Limit) return false;
            if (!Quit) return true;
            host.Engine.RequestQuit();
            return false;
        }
    }

    [Theory]
    [InlineData("frames", 7, RunEnd.FramesDone, 7)]
    [InlineData("seconds", 1, RunEnd.SecondsDone, 50)]   // 0.02 s frames: 50, not 51
    [InlineData("watcher", 4, RunEnd.Watcher, 4)]
    [InlineData("quit", 3, RunEnd.Quit, 4)]              // asked between frames: done at the end of the next
    public void Every_run_stops_on_the_first_rule_that_holds(string rule, int n, RunEnd expected, int frames)
    {
        var counter = Game.Build(() => new GameObject("C").AddComponent<Counter>());
        // For the frames and seconds rules the limit is int.MaxValue, so the watcher stays silent
        // and only the rule under test can end the run.
        var watcher = new StopAfter { Limit = rule is "watcher" or "quit" ? n : int.MaxValue, Quit = rule == "quit" };
        var limits = rule switch
        {
            "frames" => new RunLimits { Frames = n, Seconds = 100 },
            "seconds" => new RunLimits { Seconds = n, Frames = 1000 },
            _ => new RunLimits { Frames = 1000 },
        };

        Assert.Equal(expected, Game.Host.Run(limits, watcher));
        Assert.Equal(frames, counter.Updates);
        // A quit outlives the run it ended: a new run on the same engine reports Quit again and
        // not FramesDone.
        if (rule == "quit") Assert.Equal(RunEnd.Quit, Game.Host.Run(RunLimits.OfFrames(5)));
    }

    /// <summary>Stands in for the window: notes when it is read, presented and asked to close.</summary>
    private sealed class FakeWindow : IInputSource, IPresenter
    {
        public readonly List<string> Log = new();
        public bool CloseRequested { get; set; }
        public int Draws => 3;
        public int Triangles => 40;
        public void Read(Platform.Engine engine, bool scripted) => Log.Add(scripted ? "read scripted" : "read");
        public void Present(Platform.Engine engine) => Log.Add("present " + engine.FrameCount);
    }

    private sealed class Noter : Behaviour
    {
        public List<string> Log;
        public override void Update() => Log.Add("update " + Time.frameCount);
        public void QuitNow() => Application.Quit();
    }

    [Fact]
    public void A_frame_reads_input_then_ticks_then_presents_and_the_quit_frame_is_not_presented()
    {
        var window = new FakeWindow();
        var noter = Game.Build(() => new GameObject("N").AddComponent<Noter>());
        // Window and component write to one list, so the order of its entries is the order of the
        // calls within a frame.
        noter.Log = window.Log;
        // The same fake serves as input source and as presenter. Without a warm-up the first two
        // frames already count in the report.
        var host = new Host(Game.Engine, new FixedClock(0.02f), window, window) { Stats = new FrameStats(warmUpSeconds: 0), InputScripted = true };

        host.Run(RunLimits.OfFrames(2));
        Assert.Equal(new[] { "read scripted", "update 1", "present 1", "read scripted", "update 2", "present 2" }, window.Log);
        // The first nine characters are exactly "frames: 2"; the times after them vary from run to
        // run.
        Assert.Equal("frames: 2", host.Stats.Report()[..9]);
        Assert.Equal((3, 40), (host.Stats.DrawsPerFrame, host.Stats.TrianglesPerFrame));

        window.CloseRequested = true;
        // A close request is seen before a frame starts: the run ends with Closed and the frame
        // count stays at 2.
        Assert.Equal(RunEnd.Closed, host.Run(RunLimits.OfFrames(5)));
        Assert.Equal(2, Game.Engine.FrameCount);

        window.CloseRequested = false;
        window.Log.Clear();
        // A delay of zero makes the call happen inside the next frame, so this quit comes in the
        // middle of frame 3, unlike the quit between frames above. The frame still ticks, hence
        // "update 3", but nothing is presented for it.
        noter.Invoke(nameof(Noter.QuitNow), 0f);
        Assert.Equal(RunEnd.Quit, host.Run(RunLimits.OfFrames(5)));
        Assert.Equal(new[] { "read scripted", "update 3" }, window.Log);
    }

    [Fact]
    public void The_real_clock_starts_on_one_slot_then_measures_and_waits_out_the_rest_of_each_slot()
    {
        var waits = new List<double>();
        // The clock gets its wait from outside. This one notes the seconds asked for and then
        // spins for that long, as a sleep could overshoot by more than a whole slot.
        var clock = new RealClock(60, s =>
        {
            waits.Add(s);
            long until = Stopwatch.GetTimestamp() + (long)(s * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(100);
        });

        // No earlier frame exists to measure from, so the first one is given exactly 1/60 s.
        Assert.Equal(1f / 60f, clock.BeginFrame());
        clock.EndFrame();
        float second = clock.BeginFrame();

        Assert.Single(waits);
        // Almost no work lies between begin and end, so some of the 16.7 ms slot is left to wait
        // out, and never more than the slot.
        Assert.InRange(waits[0], 0.001, 1.0 / 60.0);
        // The second frame is measured, so it covers at least the time that was waited; the bound
        // of 1 s only leaves room for a slow machine.
        Assert.InRange(second, (float)waits[0], 1f);
    }

    /// <summary>Counts the slots a run waits out.</summary>
    private sealed class CountingClock : IHostClock
    {
        public int Ends;
        /// <summary>
        /// A constant 0.02 s makes the timed case countable: 0.1 s is five frames, and so five
        /// waits.
        /// </summary>
        public float BeginFrame() => 0.02f;
        public void EndFrame() => Ends++;
    }

    [Theory]
    // A counted run waits after every frame but its last; a timed one after every frame.
    [InlineData(1, null, 0)]
    [InlineData(3, null, 2)]
    [InlineData(null, 0.1, 5)]
    public void A_counted_run_does_not_wait_out_the_slot_of_its_last_frame(int? frames, double? seconds, int waits)
    {
        var clock = new CountingClock();
        var host = new Host(Game.Engine, clock);
        var limits = frames is int n ? RunLimits.OfFrames(n) : new RunLimits { Seconds = seconds.Value };
        Assert.Equal(frames != null ? RunEnd.FramesDone : RunEnd.SecondsDone, host.Run(limits));
        Assert.Equal(waits, clock.Ends);
    }

    [Fact]
    public void Frame_figures_skip_the_warm_up_and_take_the_middle_two_for_an_even_median()
    {
        // The four counted samples are more than this capacity. The p99 of 4 ms comes from the
        // first of them, which shows that samples beyond the capacity do not push out earlier
        // ones.
        var stats = new FrameStats(capacity: 2);
        // Stopwatch ticks in a millisecond, as Record takes its durations in ticks.
        long ms = Stopwatch.Frequency / 1000;
        stats.Record(0.5, 100 * ms, 9, 9, 9, 5);       // warm-up
        stats.Record(1.0 + 1e-7, 100 * ms, 9, 9, 9);   // ends on the second: still warm-up
        // Sorted, the times are 1, 2, 3 and 4 ms, so the median is (2 + 3) / 2 = 2.5. Only the 4
        // ms frame allocates, 32 bytes over four frames giving 8 B/frame, and only the 3 ms frame
        // has a collection.
        foreach (int t in new[] { 4, 1, 3, 2 }) stats.Record(2.0, t * ms, 10, 100, t == 4 ? 32 : 0, t == 3 ? 1 : 0);

        Assert.Equal(4, stats.Frames);
        Assert.Equal(2.5, stats.PercentileMilliseconds(50), 3);
        Assert.Equal(4.0, stats.PercentileMilliseconds(99), 3);
        Assert.Equal("frames: 4, median 2.50 ms, p99 4.00 ms, draws 10/frame, triangles 100/frame, allocated 8 B/frame, gc 1, frames that allocated 1", stats.Report());
        // With no frame recorded the report gives zeros and does not fail on an average or a
        // median of nothing.
        Assert.Equal("frames: 0, median 0.00 ms, p99 0.00 ms, draws 0/frame, triangles 0/frame, allocated 0 B/frame, gc 0, frames that allocated 0", new FrameStats().Report());
    }

    /// <summary>
    /// Gives the steps a target of each kind: an active button, a slider from 10 to 20, on which
    /// 17.5 lies three quarters along, and an inactive button that a click must refuse.
    /// </summary>
    private Slider BuildPanel()
    {
        return Game.Build(() =>
        {
            var canvas = Widgets.Canvas();
            Widgets.Button(canvas.transform, "Go", () => { });
            var track = new GameObject("Track", canvas.transform);
            var rt = track.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(0f, -200f);
            rt.sizeDelta = new Vector2(400f, 40f);
            track.AddComponent<Image>();
            var slider = track.AddComponent<Slider>();
            slider.minValue = 10f;
            slider.maxValue = 20f;
            var hidden = Widgets.Button(canvas.transform, "Hidden", () => { });
            hidden.gameObject.SetActive(false);
            return slider;
        });
    }

    public static TheoryData<string, int> StepFrames => new()
    {
        // The frames a step takes on the 0.02 s clock: tests time presses and holds by them.
        { "click", 2 },
        { "key", 2 },
        { "hold key 1 s", 51 },
        { "hold pointer 1 s", 52 },
        { "slider", 7 },
        { "wait 1 s", 50 },
    };

    /// <summary>
    /// Turns a row's name into its step. The last arm catches every other name, so a new row in
    /// StepFrames needs an arm here or it plays as a one-second wait.
    /// </summary>
    private static HostStep StepOf(string name) => name switch
    {
        "click" => PointerStep.Click("Canvas/Go"),
        "key" => new KeyStep(KeyCode.Space),
        "hold key 1 s" => new KeyStep(KeyCode.Space, 1f),
        "hold pointer 1 s" => PointerStep.Hold("Canvas/Go", 1f),
        "slider" => new SliderStep("Canvas/Track", 17.5f),
        _ => new WaitStep(1f),
    };

    [Theory]
    [MemberData(nameof(StepFrames))]
    public void Each_step_takes_its_frames_and_leaves_nothing_held(string step, int frames)
    {
        var slider = BuildPanel();
        // Taken after the panel is built, so the difference below holds only the frames of the
        // step.
        long start = Game.Engine.FrameCount;

        Game.Host.Play(StepOf(step));

        Assert.Equal(frames, Game.Engine.FrameCount - start);
        Assert.False(Game.Host.Input.PointerHeld);
        Assert.False(Input.GetKey(KeyCode.Space));
        // The value comes from a pointer position on the track, so it is compared to two decimals.
        if (step == "slider") Assert.Equal(17.5f, slider.value, 2);
    }

    [Theory]
    [InlineData("slider Canvas/Go", "'Canvas/Go' is not a slider.")]
    [InlineData("click Canvas/Hidden", "'Canvas/Hidden' is not active.")]
    [InlineData("click Canvas/Nothing", "there is no object at 'Canvas/Nothing'.")]
    [InlineData("autoplay", "this game has no autopilot.")]
    [InlineData("until", "still waiting after 0.5 s for: the train.")]
    public void A_step_that_cannot_be_done_says_why(string step, string message)
    {
        BuildPanel();
        // The last arm waits on a condition that never holds, so its time limit of 0.5 s has to
        // end it.
        HostStep s = step switch
        {
            "slider Canvas/Go" => new SliderStep("Canvas/Go", 1f),
            "click Canvas/Hidden" => PointerStep.Click("Canvas/Hidden"),
            "click Canvas/Nothing" => PointerStep.Click("Canvas/Nothing"),
            "autoplay" => new AutoplayStep(),
            _ => new UntilStep(() => false, 0.5f, "the train"),
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Game.Host.Play(s)).Message);
        // A step that throws must not leave the pointer down, or the next step would start in the
        // middle of a press.
        Assert.False(Game.Host.Input.PointerHeld);
    }
}
