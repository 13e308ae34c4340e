/*
 * Builds a small scene that keeps physics, triggers, delayed calls, a coroutine, logging and a
 * button busy at once, then measures the bytes allocated while frames run. The Busy components
 * reschedule and count their own work, and the measured delegate supplies pointer input before
 * each step. The counters are checked at the end, because zero bytes would mean little if the work
 * had not happened.
 */
using System.Collections;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>A steady frame of a busy scene allocates nothing (the bench measures the same at full size).</summary>
public class FrameAllocationTests : GameTest
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared and reused, so that resuming Loop does not create a new wait object each time
        /// round.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.05f);
        public int fired, ticks, triggers, resumed;

        public override void Start() => StartCoroutine(Loop());
        public override void Update() => transform.Rotate(0f, 30f * Time.deltaTime, 0f);
        public override void FixedUpdate() => transform.position += new Vector3(3f * Time.deltaTime, 0f, 0f);
        public override void LateUpdate() => Debug.Log("steady line");
        public override void OnTriggerEnter(Collider other) => triggers++;
        public override void OnTriggerStay(Collider other) => triggers++;
        public override void OnTriggerExit(Collider other) => triggers++;

        /// <summary>
        /// Schedules itself again on each call, so one Invoke from the test keeps the chain going
        /// for the whole run.
        /// </summary>
        public void Fire()
        {
            fired++;
            Invoke(nameof(Fire), 0.03f);
        }

        public void Tick() => ticks++;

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
                // The zones stand 3 units apart along the path of the Busy objects, which move 3
                // units per second, so they meet a new trigger about once a second.
                var zone = new GameObject("Zone" + i).AddComponent<BoxCollider>();
                zone.isTrigger = true;
                zone.transform.position = new Vector3(i * 3f, 0f, 0f);
            }
            var list = new List<Busy>();
            for (int i = 0; i < 5; i++)
            {
                var b = new GameObject("Busy" + i).AddComponent<Busy>();
                b.gameObject.AddComponent<BoxCollider>();
                b.Invoke(nameof(Busy.Fire), 0.01f * i);
                b.InvokeRepeating(nameof(Busy.Tick), 0.02f, 0.07f);
                list.Add(b);
            }
            return list;
        });
        // Looked up before measuring, so the path search is not part of the measured frames.
        var button = Game.Host.ClickPoint("Canvas/Button");
        int frame = 0;

        long allocated = Allocations.Of(() =>
        {
            // Press, drag a little and release over the button every few frames, while time runs.
            Game.Host.Input.PointerHeld = frame % 4 != 3;
            Game.Host.Input.PointerPosition = button + new Vector2(frame % 4, 0f);
            Game.Step();
            frame++;
        }, 400);

        Assert.Equal(0, allocated);
        Assert.True(clicks > 100);
        Assert.All(busy, b => Assert.True(b.fired > 50 && b.ticks > 50 && b.triggers > 0 && b.resumed > 50));
    }
}
