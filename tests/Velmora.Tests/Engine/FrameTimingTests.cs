/*
 * Checks when delayed calls and coroutines come due, how the time scale slows or stops them, and
 * which changes to a component cancel them. Each test sets up waits at time zero, steps a known
 * number of frames and compares counters or Journal lines, whose @ suffix is the frame number. The
 * default frame is 0.02 s, and game time grows by the frame time multiplied by the time scale.
 * Tests that need several physics steps or calls in one frame raise FrameTime to 0.1 s.
 */
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>Delayed calls, routines and the time scale, through the headless host.</summary>
public class FrameTimingTests : GameTest
{
    /// <summary>
    /// The due frame is the first whose end reaches the delay: 0.05 s falls between 0.04 and 0.06
    /// and gives frame 3, and half speed turns 0.1 s into 10 frames. Rows such as 0.3 s in frames
    /// of 0.1 s end exactly on a frame and must not slip to the next through rounding.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 0.1f, 5)]
    [InlineData(0.02f, 1f, 0.05f, 3)]
    [InlineData(0.02f, 1f, 0f, 1)]
    [InlineData(1f / 60f, 1f, 0.5f, 30)]
    [InlineData(0.02f, 0.5f, 0.1f, 10)]
    [InlineData(0.1f, 1f, 0.3f, 3)]
    public void A_delayed_call_fires_in_the_frame_whose_game_time_passes_its_delay(float frameTime, float timeScale, float delay, int frame)
    {
        Game.Host.FrameTime = frameTime;
        var probe = Game.Build(() => Probe.On("A"));
        Time.timeScale = timeScale;
        probe.Invoke(nameof(Probe.Ping), delay);

        // For a due frame of 1 this steps zero frames, so the check covers the moment right after
        // scheduling.
        Game.Step(frame - 1);
        Assert.Equal(0, probe.Pings);
        Game.Step();
        Assert.Contains($"A.Ping@{frame}", Journal.Lines);
        Game.Step(10);
        Assert.Equal(1, probe.Pings);
    }

    [Fact]
    public void At_time_scale_0_game_time_stands_still_while_real_time_waits_and_clicks_go_on()
    {
        int clicks = 0;
        var (gameClock, realClock) = Game.Build(() =>
        {
            Widgets.Button(Widgets.Canvas().transform, "Resume", () => clicks++);
            return (Probe.On("G"), Probe.On("R"));
        });
        gameClock.Invoke(nameof(Probe.Ping), 0.1f);
        gameClock.StartCoroutine(gameClock.Routine(new WaitForSeconds(0.1f)));
        realClock.StartCoroutine(realClock.Routine(new WaitForSecondsRealtime(1f)));
        Time.timeScale = 0f;

        // RunFor counts real time here, so 5 s gives 250 frames although game time stays at 0. The
        // real-time wait of 1 s ends in frame 50.
        Game.RunFor(5f);
        Assert.Equal(0, gameClock.Pings);
        Assert.Equal(0, gameClock.FixedUpdates);
        Assert.DoesNotContain("G.Routine.end", Journal.Lines);
        Assert.Equal(0f, Time.time);
        Assert.Equal(250, gameClock.Updates);
        Assert.Contains("R.Routine@50", Journal.Lines);
        Assert.Equal(5f, Time.unscaledTime, 4);

        Game.Click("Canvas/Resume");
        Assert.Equal(1, clicks);

        Time.timeScale = 1f;
        // No part of the delay was used up during the pause, so the full 0.1 s of game time has to
        // pass now.
        Game.RunFor(0.1f);
        Assert.Equal(1, gameClock.Pings);
        Assert.Contains("G.Routine.end", Journal.Lines);
    }

    [Fact]
    public void At_time_scale_0_0001_physics_steps_and_delayed_calls_still_advance_slowly()
    {
        var counter = Game.Build(() => new GameObject("C").AddComponent<Counter>());
        Time.timeScale = 0.0001f;
        // A frame of 0.02 s is 2e-6 game seconds: 0.0005 s takes 250 frames, one 0.02 s step 10,000.
        counter.Invoke(nameof(Counter.Call), 0.0005f);

        Game.Step(249);
        Assert.Equal(0, counter.Calls);
        Game.Step();
        Assert.Equal(1, counter.Calls);

        // 249 and 1 frames have run already, so this brings the total to 9,999, one short of the
        // first physics step.
        Game.Step(10_000 - 251);
        Assert.Equal(0, counter.FixedUpdates);
        Game.Step();
        Assert.Equal(1, counter.FixedUpdates);
        Assert.Equal(0.02f, Time.time, 6);
    }

    [Fact]
    public void A_repeating_call_shorter_than_a_long_frame_fires_as_often_as_it_is_due_in_order()
    {
        Game.Host.FrameTime = 0.1f;
        var probe = Game.Build(() => Probe.On("A"));
        probe.InvokeRepeating(nameof(Probe.Ping), 0.03f, 0.03f);
        probe.Invoke(nameof(Probe.Pong), 0.05f);

        Game.Step();
        // The repeating call is due at 0.03, 0.06 and 0.09 s and the single one at 0.05 s, so Pong
        // lands between the first two Pings.
        Assert.Equal(new[] { "Ping@1", "Pong@1", "Ping@1", "Ping@1" }, Journal.Of("A").Where(l => l.StartsWith('P')));
        Game.Step(2);
        // Three frames make 0.3 s, and 0.3 / 0.03 is 10: the tenth call is due right at the end of
        // the third frame and still belongs to it.
        Assert.Equal(10, probe.Pings);
    }

    [Fact]
    public void Cancelling_one_name_leaves_the_other_names_and_other_components_pending()
    {
        var (a, b) = Game.Build(() => (Probe.On("A"), Probe.On("B")));
        a.Invoke(nameof(Probe.Ping), 0.1f);
        a.InvokeRepeating(nameof(Probe.Ping), 0.05f, 0.05f);
        a.Invoke(nameof(Probe.Pong), 0.1f);
        b.Invoke(nameof(Probe.Ping), 0.1f);

        // Removes the single and the repeating Ping of this component together.
        a.CancelInvoke(nameof(Probe.Ping));
        Assert.False(a.IsInvoking(nameof(Probe.Ping)));
        Assert.True(a.IsInvoking(nameof(Probe.Pong)));
        Assert.True(b.IsInvoking(nameof(Probe.Ping)));

        Game.RunFor(0.2f);
        Assert.Equal((0, 1, 1), (a.Pings, a.Pongs, b.Pings));
        Assert.False(a.IsInvoking());
    }

    [Theory]
    [InlineData("deactivate its object", true)]
    [InlineData("deactivate its parent", true)]
    [InlineData("disable the component", true)]
    [InlineData("destroy its object", false)]
    [InlineData("destroy its parent", false)]
    [InlineData("destroy the component", false)]
    [InlineData("unload the scene", false)]
    public void A_delayed_call_belongs_to_its_component_until_it_is_destroyed(string change, bool fires)
    {
        var probe = Game.Build(() => Probe.On("A", new GameObject("Parent").transform));
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        // One frame passes first, so the change meets a call that is part of the way through its
        // delay.
        Game.Step();

        switch (change)
        {
            case "deactivate its object": probe.gameObject.SetActive(false); break;
            case "deactivate its parent": probe.transform.parent.gameObject.SetActive(false); break;
            case "disable the component": probe.enabled = false; break;
            case "destroy its object": EngineObject.Destroy(probe.gameObject); break;
            case "destroy its parent": EngineObject.Destroy(probe.transform.parent.gameObject); break;
            case "destroy the component": EngineObject.Destroy(probe); break;
            // Building again replaces the current scene, which destroys the probe with it.
            case "unload the scene": Game.Build(() => { }); break;
        }
        // Checked without a step in between: a destroyed component gives up its calls at once,
        // while an inactive or disabled one keeps them.
        Assert.Equal(fires, probe.IsInvoking(nameof(Probe.Ping)));
        Game.RunFor(0.2f);
        Assert.Equal(fires ? 1 : 0, probe.Pings);
        // Zero in all seven cases, as the call has either fired or been dropped with its
        // component.
        Assert.Equal(0, Game.Engine.PendingInvokeCount);
    }

    private sealed class SelfScheduler : Behaviour
    {
        public int Runs;
        public void Again()
        {
            Runs++;
            // With a delay of 0 the new call waits for the next frame, even though it is already
            // due.
            Invoke(nameof(Again), 0f);
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_once_a_frame_instead_of_hanging()
    {
        var s = Game.Build(() => new GameObject("S").AddComponent<SelfScheduler>());
        s.Invoke(nameof(SelfScheduler.Again), 0f);
        Game.Step(3);
        Assert.Equal(3, s.Runs);
    }

    [Fact]
    public void A_physics_step_that_sets_the_time_scale_to_0_is_the_last_of_its_frame()
    {
        Game.Host.FrameTime = 0.1f;
        var probe = Game.Build(() => Probe.On("A"));
        // A frame of 0.1 s would hold five steps; the second one stops game time, and the
        // remaining three do not run.
        probe.OnFixedUpdateDo = p => { if (p.FixedUpdates == 2) Time.timeScale = 0f; };

        Game.Step();
        Assert.Equal(2, probe.FixedUpdates);
        Game.Step(10);
        Assert.Equal(2, probe.FixedUpdates);

        Time.timeScale = 1f;
        Game.Step();
        // The next frame at full speed adds its own five steps, 2 + 5 = 7. The three that were cut
        // off are not made up, or the count would be 10.
        Assert.Equal(7, probe.FixedUpdates);
    }

    [Fact]
    public void A_routine_resumes_after_each_wait_and_ends_for_good_when_its_object_is_deactivated()
    {
        var probe = Game.Build(() => Probe.On("A"));
        probe.StartCoroutine(probe.Routine(null, null, new WaitForSeconds(0.1f), new WaitForSeconds(0.1f)));

        Game.Step(7);
        // Each null waits one frame. The 0.1 s wait then starts in frame 2 at 0.04 s and ends at
        // 0.14 s, which is frame 7.
        Assert.Equal(new[] { "Routine.begin", "Routine@1", "Routine@2", "Routine@7" }, Journal.Of("A").Where(l => l.StartsWith("Routine")));

        probe.gameObject.SetActive(false);
        Game.RunFor(0.5f);
        // Activating the object again does not revive the routine, although the second 0.1 s wait
        // would have ended long before the check.
        probe.gameObject.SetActive(true);
        Game.RunFor(0.5f);
        Assert.DoesNotContain("A.Routine.end", Journal.Lines);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_be_stopped_by_its_method_name()
    {
        var probe = Game.Build(() => Probe.On("A"));
        var inner = probe.StartCoroutine(probe.Routine(new WaitForSeconds(0.1f)));
        var outer = probe.StartCoroutine(Outer(inner));
        // Started by name, which is what lets StopCoroutine find it by name below.
        probe.StartCoroutine(nameof(Probe.Counting));

        // The inner wait ends at 0.1 s, in frame 5; the sixth frame leaves room for the outer
        // routine to resume and finish.
        Game.RunFor(0.12f);
        Assert.True(inner.isDone);
        Assert.True(outer.isDone);
        probe.StopCoroutine(nameof(Probe.Counting));
        int counted = probe.Counted;
        Game.Step(5);
        Assert.Equal(counted, probe.Counted);

        static System.Collections.IEnumerator Outer(Coroutine inner)
        {
            yield return inner;
        }
    }
}
