/*
 * Runs one recording component through the headless host without the shared test base, to show the
 * basic callback order and a delayed call. The component appends each callback to its own list,
 * which the test compares after the load and after each step.
 */
namespace Velmora.Tests.Engine;

public class CoreSmokeTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public void Ping() => Calls.Add("Ping");
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_a_delayed_call_fires_when_due()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Counter c = null;
        host.Load(() => c = new GameObject("A").AddComponent<Counter>());
        Assert.Equal(new[] { "Awake", "OnEnable" }, c.Calls);
        // Frames of 0.02 s reach 0.04 s after two steps and 0.06 s after three, so the call comes
        // in the third, after that frame's Update.
        c.Invoke(nameof(Counter.Ping), 0.05f);
        host.Step(2);
        Assert.DoesNotContain("Ping", c.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "FixedUpdate", "Update", "FixedUpdate", "Update", "Ping" }, c.Calls);
    }
}
