/*
 * Pins down when component callbacks run, by stepping a headless game and reading what the
 * components noted. Probe writes to the shared Journal, and the small nested behaviours keep
 * counts or lists of their own. Many cases depend on the order in which components are created,
 * because that is their order in an update pass; moving a line in a build can change what a test
 * proves. The later tests cover scene loads, seeded runs and batch mode.
 */
using System.Text;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>The order of one frame, Start rules, scene loads and repeatable runs, through the headless host.</summary>
public class FrameOrderTests : GameTest
{
    [Fact]
    public void One_frame_runs_start_steps_update_ui_delayed_calls_routines_then_late_update()
    {
        var probe = Game.Build(() =>
        {
            Widgets.Button(Widgets.Canvas().transform, "Button", () => Journal.Note("A.Click"));
            return Probe.On("A");
        });
        // With frames of 0.02 seconds, a delay of 0.03 passes in the second frame, at 0.04. The
        // call and the routine therefore fall into the same frame as the click, which shows their
        // order.
        probe.Invoke(nameof(Probe.Ping), 0.03f);
        probe.StartCoroutine(probe.Routine(new WaitForSeconds(0.03f)));

        Game.Host.PressPointer(Game.Host.ClickPoint("Canvas/Button"));
        // Routine.begin stands before Start because StartCoroutine runs the first part at once,
        // before any frame has run.
        Assert.Equal(new[] { "Awake", "OnEnable", "Routine.begin", "Start", "FixedUpdate", "Update", "LateUpdate" }, Journal.Of("A"));

        Journal.Clear();
        // The press took one frame and the release takes the next; the click belongs to the
        // release.
        Game.Host.ReleasePointer();
        Assert.Equal(new[] { "FixedUpdate", "Update", "Click", "Ping@2", "Routine@2", "Routine.end", "LateUpdate" }, Journal.Of("A"));
    }

    private sealed class Activator : Behaviour
    {
        public GameObject target;
        public string when;
        private bool _done;

        /// <summary>
        /// Acts once, in the first callback whose name equals the chosen one, so a single component
        /// serves all the cases.
        /// </summary>
        private void ActOnce(string now)
        {
            if (_done || now != when) return;
            _done = true;
            target.SetActive(true);
        }

        public override void FixedUpdate() => ActOnce("FixedUpdate");
        public override void Update() => ActOnce("Update");
        public override void LateUpdate() => ActOnce("LateUpdate");
        public void Activate() => ActOnce("delayed call");
    }

    [Theory]
    [InlineData("FixedUpdate", true)]
    [InlineData("FixedUpdate", false)]
    [InlineData("Update", true)]
    [InlineData("Update", false)]
    [InlineData("LateUpdate", true)]
    [InlineData("delayed call", false)]
    public void Start_runs_before_the_first_step_and_frame_of_an_object_activated_mid_frame(string activatedIn, bool activatorFirst)
    {
        Game.Host.FrameTime = 0.05f; // two physics steps a frame, so an activation can fall between them
        var activator = Game.Build(() =>
        {
            // Creation order sets list order, so the activator is made either before or after its
            // target.
            Activator a = activatorFirst ? new GameObject("Activator").AddComponent<Activator>() : null;
            var target = Probe.On("T");
            target.gameObject.SetActive(false);
            a ??= new GameObject("Activator").AddComponent<Activator>();
            a.target = target.gameObject;
            a.when = activatedIn;
            return a;
        });
        // Scheduled in all cases, but ActOnce ignores it unless the case is "delayed call".
        activator.Invoke(nameof(Activator.Activate), 0f);

        Game.Step(3);
        var seen = Journal.Of("T");
        // The target was hidden during the build, so even Awake waits for the activation. Start
        // must then come before any step or update, and come once.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, seen.Take(3));
        Assert.Single(seen, "Start");
        Assert.Contains("FixedUpdate", seen);
        Assert.Contains("Update", seen);
    }

    [Fact]
    public void A_disabled_component_gets_no_start_or_updates_and_an_inactive_object_not_even_awake()
    {
        var (disabled, _) = Game.Build(() =>
        {
            var d = Probe.On("D");
            // Disabled but on an active object, so it gets Awake without OnEnable; hiding the
            // whole object holds back Awake as well.
            d.enabled = false;
            var i = Probe.On("I");
            i.gameObject.SetActive(false);
            return (d, i);
        });
        Game.Step(3);
        Assert.Equal(new[] { "Awake" }, Journal.Of("D"));
        Assert.Empty(Journal.Of("I"));

        disabled.enabled = true;
        Game.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Journal.Of("D"));
    }

    private sealed class Counter : Behaviour
    {
        public int updates, lateUpdates;
        public Behaviour enableInUpdate, enableInLate;
        public override void Update()
        {
            updates++;
            // Cleared after use, so that a target disabled later isn't enabled again by the next
            // update.
            if (enableInUpdate != null) { enableInUpdate.enabled = true; enableInUpdate = null; }
        }
        public override void LateUpdate()
        {
            lateUpdates++;
            if (enableInLate != null) { enableInLate.enabled = true; enableInLate = null; }
        }
    }

    [Theory]
    [InlineData(false, 0)]  // listed before the one that enables it: its first update is next frame
    [InlineData(true, 1)]   // listed after it: updated in the same frame, as a disabled one never was
    public void A_component_enabled_by_an_update_is_called_later_in_the_same_pass_only_if_listed_after(bool listedAfter, int sameFrame)
    {
        var (enabler, target) = Game.Build(() =>
        {
            // Gives the order Target, Other, Enabler or the order Other, Enabler, Target. The pass
            // runs down the list, so a target in front of the enabler has already been passed.
            Counter before = listedAfter ? null : new GameObject("Target").AddComponent<Counter>();
            new GameObject("Other").AddComponent<Counter>();
            // The last one live: what it wakes further down is all the pass has left.
            var e = new GameObject("Enabler").AddComponent<Counter>();
            var t = before ?? new GameObject("Target").AddComponent<Counter>();
            t.enabled = false;
            return (e, t);
        });
        Game.Step(20);
        Assert.Equal((0, 0), (target.updates, target.lateUpdates));
        enabler.enableInUpdate = target;
        Game.Step();
        Assert.Equal(sameFrame, target.updates);
        // The late pass begins after the update pass has ended, so the target gets its LateUpdate
        // in this frame wherever it is listed.
        Assert.Equal(1, target.lateUpdates);
        target.enabled = false;
        Game.Step(5);
        enabler.enableInLate = target;
        Game.Step();
        // Now the late pass does the enabling, so Update has already gone by and its count stays.
        // A target listed before ends at (0, 1), and one listed after at (1, 2).
        Assert.Equal((sameFrame, 1 + sameFrame), (target.updates, target.lateUpdates));
    }

    private sealed class Stopper : Behaviour
    {
        public Counter target;
        public string how;
        public bool armed;
        public override void Update()
        {
            if (!armed) return;
            armed = false;
            // The last branch covers "destroy object", and any other text as well.
            if (how == "disable") target.enabled = false;
            else if (how == "hide") target.gameObject.SetActive(false);
            else if (how == "destroy component") EngineObject.Destroy(target);
            else EngineObject.Destroy(target.gameObject);
        }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    public void A_component_stopped_by_an_earlier_update_gets_no_call_later_in_that_frame(string how)
    {
        var (stopper, target) = Game.Build(() =>
        {
            // One that never runs, so the pass has an entry to skip.
            new GameObject("Idle").AddComponent<Counter>().enabled = false;
            var st = new GameObject("Stopper").AddComponent<Stopper>();
            var t = new GameObject("Target").AddComponent<Counter>();
            st.target = t;
            st.how = how;
            return (st, t);
        });
        Game.Step(3);
        Assert.Equal((3, 3), (target.updates, target.lateUpdates));
        stopper.armed = true;
        // The stopper is listed before its target and acts in the first of these two frames, so
        // the target's counts must stay at 3 from that very frame on.
        Game.Step(2);
        Assert.Equal((3, 3), (target.updates, target.lateUpdates));
    }

    /// <summary>Has nothing but a Start, so only the pending starts ever start it.</summary>
    private sealed class StartOnly : Behaviour
    {
        public int starts;
        public GameObject show;
        public override void Start()
        {
            starts++;
            // Shows another object in the middle of the pass over pending starts.
            show?.SetActive(true);
        }
    }

    [Fact]
    public void A_start_only_component_hidden_before_its_first_frame_starts_when_shown_however_late()
    {
        var (early, late, shower) = Game.Build(() =>
        {
            // The first is shown again by the Start of one further down the list.
            var early = new GameObject("Early").AddComponent<StartOnly>();
            var late = new GameObject("Late").AddComponent<StartOnly>();
            var shower = new GameObject("Shower").AddComponent<StartOnly>();
            shower.show = early.gameObject;
            return (early, late, shower);
        });
        // Woken by the build, then hidden before their first frame.
        early.gameObject.SetActive(false);
        late.gameObject.SetActive(false);
        Game.Step();
        // Early stands before Shower in the list, yet it must start in the same step in which
        // Shower's Start shows it.
        Assert.Equal((1, 1), (early.starts, shower.starts));
        // Many frames pass while Late is hidden; its pending start must neither run nor be lost.
        Game.Step(50);
        Assert.Equal(0, late.starts);
        late.gameObject.SetActive(true);
        Game.Step();
        Assert.Equal((1, 1, 1), (early.starts, late.starts, shower.starts));
    }

    [Fact]
    public void A_start_that_deactivates_its_own_object_keeps_it_from_its_first_update()
    {
        var probe = Game.Build(() => Probe.On("A"));
        probe.OnStartDo = p => p.gameObject.SetActive(false);
        Game.Step(2);
        // OnDisable comes straight after Start, and neither of the two frames adds an update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable" }, Journal.Of("A"));
    }

    /// <summary>
    /// The tests find probes by their place in the list: 0 is X, 1 its child Y, 2 the kept K, 3 its
    /// child KChild, and Z is added once the second scene is built.
    /// </summary>
    private static SceneList TwoScenes(List<Probe> made) => new SceneList()
        .Add("First", () =>
        {
            made.Add(Probe.On("X"));
            made.Add(Probe.On("Y", made[0].transform));
            var kept = Probe.On("K");
            EngineObject.DontDestroyOnLoad(kept);
            made.Add(kept);
            made.Add(Probe.On("KChild", kept.transform));
        })
        .Add("Second", () => made.Add(Probe.On("Z")));

    [Fact]
    public void A_scene_load_disables_every_old_object_then_destroys_them_then_builds_the_new_scene()
    {
        var made = new List<Probe>();
        using var game = new TestGame(TwoScenes(made)).Boot(0);
        var (x, kept) = (made[0], made[2]);
        // Both pings are still waiting when the scene changes. The one on X must die with its
        // object, and the one on K must still come.
        x.Invoke(nameof(Probe.Ping), 0.5f);
        kept.Invoke(nameof(Probe.Ping), 0.5f);
        // Gives the store an unsaved value; the load is expected to persist it, which is checked
        // by one more count below.
        game.Store.SetInt("unsaved", 1);
        Time.timeScale = 0.5f;
        game.RunFor(0.2f);
        AsyncOperation load = null;
        // WaitForLoad runs up to its yield at once, so load is set before the next step.
        kept.StartCoroutine(WaitForLoad());
        int flushes = game.Store.PersistCount;
        Journal.Clear();

        game.Step();
        // The filter drops K and the update lines, so the rest is the load itself. Z has no Start
        // yet, as the new scene is built too late in the frame for that.
        Assert.Equal(new[] { "X.OnDisable", "Y.OnDisable", "X.OnDestroy", "Y.OnDestroy", "Z.Awake", "Z.OnEnable" },
            Journal.Lines.Where(l => !l.EndsWith("Update") && !l.StartsWith("K")));
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("K") && (l.EndsWith("OnDisable") || l.EndsWith("OnDestroy")));
        Assert.True(load.isDone);
        Assert.Equal((1, "Second"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        // A destroyed object compares equal to null although the list still holds the reference.
        Assert.True(x == null);
        Assert.True(game.Find("K/KChild") != null);
        Assert.Equal(flushes + 1, game.Store.PersistCount);
        Assert.Equal(0.5f, Time.timeScale);
        // At half speed, 0.2 seconds give 0.1, and the loading frame of 0.02 adds 0.01. The load
        // resets neither the clock nor the time scale.
        Assert.Equal(0.11f, Time.time, 4);

        game.Step();
        Assert.Contains("K.Routine.loaded", Journal.Lines);
        game.RunFor(1f);
        Assert.Equal((0, 1), (x.Pings, kept.Pings));

        System.Collections.IEnumerator WaitForLoad()
        {
            load = SceneManager.LoadSceneAsync("Second");
            yield return load;
            Journal.Note("K.Routine.loaded");
        }
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Static, so spawners and bullets write into one trace in the order in which things
        /// happen; PlayThrough has to clear it before a run.
        /// </summary>
        public static readonly StringBuilder Trace = new();
        public GameObject bullet;

        public override void Update()
        {
            // Random.value lies between 0 and 1, so about one update in five spawns a bullet.
            if (Random.value > 0.2f) return;
            var copy = Instantiate(bullet, Random.insideUnitSphere * 10f, Quaternion.identity);
            // The template is inactive and so is its copy, which has to be switched on before its
            // Start can run.
            copy.SetActive(true);
            Destroy(copy, Random.Range(0.05f, 0.5f));
        }
    }

    private sealed class Bullet : Behaviour
    {
        public override void Start() =>
            Spawner.Trace.Append(Time.frameCount).Append(' ').Append(transform.position).Append(';');

        public override void OnDestroy() => Spawner.Trace.Append('x').Append(Time.frameCount).Append(';');
    }

    private static string PlayThrough(int seed)
    {
        Spawner.Trace.Clear();
        using var game = new TestGame(seed: seed);
        game.Build(() =>
        {
            var bullet = new GameObject("Bullet");
            bullet.AddComponent<Bullet>();
            bullet.SetActive(false);
            for (int i = 0; i < 4; i++) new GameObject("Spawner" + i).AddComponent<Spawner>().bullet = bullet;
        });
        game.RunFor(3f);
        // The text is taken before the game is disposed, so what happens during clean-up isn't
        // part of the result.
        return Spawner.Trace.ToString();
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run_twice()
    {
        string first = PlayThrough(7);
        // Two empty traces would be equal as well, so the run has to be long enough to mean
        // something. The different seed below shows that the trace does depend on the seed.
        Assert.True(first.Length > 200, "the run should have spawned and destroyed plenty");
        Assert.Equal(first, PlayThrough(7));
        Assert.NotEqual(first, PlayThrough(8));
    }

    private sealed class Scenery : Behaviour, IWindowOnly
    {
        public readonly List<string> Calls = new();
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public void Later() => Calls.Add("Later");
    }

    /// <summary>
    /// Batch mode takes the frame callbacks away from an IWindowOnly component, but Start and the
    /// delayed call must still come, in that order.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Start", "FixedUpdate", "Update", "Later", "LateUpdate" })]
    [InlineData(true, new[] { "Start", "Later" })]
    public void A_window_only_behaviour_gets_no_frame_calls_in_batch_mode_and_still_starts(bool batchMode, string[] expected)
    {
        // Made directly and not through TestGame, because BatchMode is set in the options given to
        // the host.
        using var host = new HeadlessHost(new EngineOptions { BatchMode = batchMode }, 0.02f);
        Scenery scenery = null;
        host.Load(() =>
        {
            scenery = new GameObject("Clouds").AddComponent<Scenery>();
            scenery.Invoke(nameof(Scenery.Later), 0f);
        });
        host.Step();
        Assert.Equal(expected, scenery.Calls);
    }
}
