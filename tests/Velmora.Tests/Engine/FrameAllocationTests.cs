/*
 * Measures managed allocation in two situations: a busy scene once it runs steadily, and the first
 * delayed call of a type that has had none. The first goes through Allocations.Of over many
 * frames; the second reads the thread's allocation counter directly, because a warm-up would use
 * up the very call it measures. Both then check that the work was really done, since an idle
 * engine would allocate nothing too.
 */
using System.Collections;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>A steady frame of a busy scene allocates nothing (the bench measures the same at full size),
/// and neither does the first delayed call of a component type.</summary>
public class FrameAllocationTests : GameTest
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared and reused, because a new WaitForSeconds in each pass of the loop would itself
        /// allocate.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.05f);
        public int fired, ticks, triggers, resumed;

        public override void Start() => StartCoroutine(Loop());
        public override void Update() => transform.Rotate(0f, 30f * Time.deltaTime, 0f);
        /// <summary>
        /// Moves at 3 units a second along the row of zones, which stand 3 units apart, so it keeps
        /// entering, staying in and leaving triggers.
        /// </summary>
        public override void FixedUpdate() => transform.position += new Vector3(3f * Time.deltaTime, 0f, 0f);
        public override void LateUpdate() => Debug.Log("steady line");
        public override void OnTriggerEnter(Collider other) => triggers++;
        public override void OnTriggerStay(Collider other) => triggers++;
        public override void OnTriggerExit(Collider other) => triggers++;

        /// <summary>
        /// Schedules itself again each time it runs, so the scheduler takes on new entries during
        /// the measured frames.
        /// </summary>
        public void Fire()
        {
            fired++;
            Invoke(nameof(Fire), 0.03f);
        }

        public void Tick() => ticks++;

        /// <summary>
        /// Takes turns between waiting a frame and waiting for a time, so both kinds of wait are
        /// measured.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                resumed++;
                yield return null;
                yield return Pause;
            }
        }
    }

    [Fact]
    public void A_steady_frame_with_updates_triggers_delayed_calls_routines_and_pointer_input_allocates_nothing()
    {
        int clicks = 0;
        var busy = Game.Build(() =>
        {
            var canvas = Widgets.Canvas();
            Widgets.Button(canvas.transform, "Button", () => clicks++);
            for (int i = 0; i < 10; i++)
            {
                var zone = new GameObject("Zone" + i).AddComponent<BoxCollider>();
                zone.isTrigger = true;
                zone.transform.position = new Vector3(i * 3f, 0f, 0f);
            }
            var list = new List<Busy>();
            for (int i = 0; i < 5; i++)
            {
                var b = new GameObject("Busy" + i).AddComponent<Busy>();
                b.gameObject.AddComponent<BoxCollider>();
                // The first calls are spread from 0 to 0.04 seconds so that the five components
                // don't fire in step.
                b.Invoke(nameof(Busy.Fire), 0.01f * i);
                b.InvokeRepeating(nameof(Busy.Tick), 0.02f, 0.07f);
                list.Add(b);
            }
            return list;
        });
        // Looked up before measuring, so the search by path isn't counted.
        var button = Game.Host.ClickPoint("Canvas/Button");
        int frame = 0;

        long allocated = Allocations.Of(() =>
        {
            // Press, drag a little and release over the button every few frames, while time runs.
            Game.Host.Input.PointerHeld = frame % 4 != 3;
            // In a cycle of four frames the pointer is held at offsets 0, 1 and 2 and let go at 3,
            // which gives one click per cycle.
            Game.Host.Input.PointerPosition = button + new Vector2(frame % 4, 0f);
            Game.Step();
            frame++;
        }, 400);

        Assert.Equal(0, allocated);
        Assert.True(clicks > 100);
        // These bounds show that each kind of work took place on each component while nothing was
        // allocated.
        Assert.All(busy, b => Assert.True(b.fired > 50 && b.ticks > 50 && b.triggers > 0 && b.resumed > 50));
    }

    private class FirstUseBase : Behaviour
    {
        public int BaseCalls;
        /// <summary>
        /// Declared in the base, so the test also covers the first call of an inherited method that
        /// isn't public.
        /// </summary>
        internal void FromTheBase() => BaseCalls++;
    }

    // Used by this test only, so the delayed calls below are the first its type ever gets.
    private sealed class FirstUse : FirstUseBase
    {
        public int Calls;
        public void Later() => Calls++;
        public int Answer() => 42;
    }

    [Fact]
    public void A_types_first_delayed_call_after_AddComponent_allocates_nothing_and_a_bad_name_still_fails_at_the_call()
    {
        // Probe warms up the scheduler, while FirstUse gets no call before the measurement. What
        // its type needs for delayed calls must therefore be ready once AddComponent returns.
        var (warm, fresh) = Game.Build(() => (Probe.On("Warm"), new GameObject("Fresh").AddComponent<FirstUse>()));
        // The scheduler's own first use, apart from the new type's.
        warm.Invoke(nameof(Probe.Ping), 1f);
        warm.CancelInvoke();

        // The counter covers the current thread alone, so allocations on other threads don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Invoke(nameof(FirstUse.Later), 0.05f);
        fresh.Invoke(nameof(FirstUseBase.FromTheBase), 0.05f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Game.RunUntil(() => fresh.Calls == 1 && fresh.BaseCalls == 1, 1f, "both delayed calls to fire");
        Assert.Contains("FirstUse has no method 'Latre'", Assert.Throws<ArgumentException>(() => fresh.Invoke("Latre", 1f)).Message);
        Assert.Contains("returns nothing", Assert.Throws<ArgumentException>(() => fresh.InvokeRepeating(nameof(FirstUse.Answer), 1f, 1f)).Message);
        // The two good calls have fired and the two bad ones were refused, so nothing may be
        // waiting.
        Assert.False(fresh.IsInvoking());
    }
}
