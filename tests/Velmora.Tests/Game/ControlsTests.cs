/*
 * Checks gamepad play and the rebinding of actions. FakePad feeds held buttons and a stick axis to
 * a host on a fixed clock, and BootLevel and Tap use it to drive level 1 to its first stop. The
 * other tests take the action map of a headless host from Actions and check which bindings are
 * refused, saved, reset or replaced by defaults. There, successive hosts over one MemoryStore play
 * the part of restarts.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Train;

namespace Velmora.Tests.Game;

/// <summary>A gamepad as the window's input source would report it: buttons held and axes, read each frame.</summary>
internal sealed class FakePad : IInputSource
{
    /// <summary>
    /// Tests change this between steps; a change reaches the engine at the next Read.
    /// </summary>
    public readonly HashSet<KeyCode> Held = new();
    public float LeftY;
    public bool CloseRequested => false;

    public void Read(Velmora.Platform.Engine engine, bool scripted)
    {
        var input = engine.Input;
        input.PadConnected = true;
        // Writing the released buttons as well as the held ones is what lets go of a button once
        // it leaves Held. A button outside this enum range would not be reported.
        for (var k = KeyCode.PadA; k <= KeyCode.PadRightStick; k++) input.SetKey(k, Held.Contains(k));
        input.SetPadAxis(PadAxis.LeftY, LeftY);
    }
}

public class ControlsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The clock advances 0.02 per step, so
    /// frame counts in the test translate directly into game time.
    /// </summary>
    private static (Host Host, FakePad Pad) BootLevel(int level, MemoryStore store = null)
    {
        // Both of these are static and would otherwise keep what an earlier test left in them.
        MenuScript.lvl_Index = 0;
        Velmora.Game.Cameras.CameraControllerScript.CamCounter = 0;
        var options = new GameOptions { Level = level, NoAds = true };
        var pad = new FakePad();
        var host = new Host(GameBoot.CreateEngine(options, store ?? new MemoryStore(), new RecordingDeviceServices()), new FixedClock(0.02f), pad);
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return (host, pad);
    }

    private static void Tap(Host host, FakePad pad, KeyCode button)
    {
        // Input is sampled once per step, so the press and the release each need a step of their
        // own. Without the second, a following tap of the same button would look like one long
        // hold.
        pad.Held.Add(button);
        host.Step();
        pad.Held.Remove(button);
        host.Step();
    }

    [Fact]
    public void A_gamepad_alone_drives_level_1_to_its_first_stop_through_the_hud()
    {
        var (host, pad) = BootLevel(1);
        using (host)
        {
            var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
            var rules = refs.TrainCollisionScriptScript;
            var g = Velmora.Game.World.LevelFile.Load(1);
            // The main line is cut at its junctions into splines Main_0, Main_1 and so on, and
            // starts[k] is where piece k begins. With junctions at 400 and 900 the list is 0, 400,
            // 900, and a train 50 along Main_1 is at 450.
            var starts = new List<float> { 0f };
            foreach (int k in g.JunctionSamples) starts.Add(g.Main.Distances[k]);
            float MainDistance()
            {
                var c = refs.Train.EngineController;
                for (int k = 0; k < starts.Count; k++)
                    if (c.spline.name == "Main_" + k) return starts[k] + c.distance;
                // Comparisons with NaN are false, so off the main line the loop below neither
                // slows nor brakes.
                return float.NaN;
            }
            var lever = host.Engine.FindIncludingInactive(HudPaths.Lever).GetComponent<Scrollbar>();

            host.Run(RunLimits.OfFrames(80));
            Tap(host, pad, KeyCode.PadStart);              // skip the intro
            host.Run(RunLimits.OfFrames(10));
            Tap(host, pad, KeyCode.PadA);                  // close the doors
            host.Run(RunLimits.OfFrames(200));
            Tap(host, pad, KeyCode.PadUp);                 // a notch on the D-pad
            // ...and one with the stick: a push steps once however long it is held.
            pad.LeftY = 1f;
            host.Run(RunLimits.OfFrames(20));
            pad.LeftY = 0f;
            host.Step();
            // One notch from the D-pad and one from the stick make index 2. A stick that repeated
            // during its 20 frames would have pushed the lever further.
            Assert.Equal(TrainThrottle.LeverStops[2], lever.value);

            bool slowed = false, braked = false;
            // The frame limit, 600 seconds at 0.02 each, turns a train that never stops into a
            // failed assertion instead of an endless loop.
            for (int frame = 0; frame < 30000 && !rules.TrainStopBoolMulti && !rules.MissionFailedBool; frame++)
            {
                float d = MainDistance();
                // The two flags make each action happen once: one notch down past 1250, then the
                // brake past 1362. The trigger is not taken out of Held again, so braking lasts
                // until the loop ends.
                if (!slowed && d > 1250f) { Tap(host, pad, KeyCode.PadDown); slowed = true; }
                if (!braked && d > 1362f) { pad.Held.Add(KeyCode.PadLeftTrigger); braked = true; }
                host.Step();
            }
            // Checked first, so a failed mission is not reported as a train that did not rest.
            Assert.False(rules.MissionFailedBool);
            Assert.True(rules.TrainStopBoolMulti, "the train never rested at the first stop");
        }
    }

    /// <summary>
    /// The caller must dispose the host. Current is static, so this host's engine is made current
    /// before it is read.
    /// </summary>
    private static GameActions Actions(out HeadlessHost host, MemoryStore store = null)
    {
        host = GameBoot.CreateHeadless(new GameOptions { NoAds = true }, store ?? new MemoryStore());
        host.Engine.MakeCurrent();
        return GameActions.Current;
    }

    [Theory]
    // Action, new binding, whether it is taken, the action named in the refusal.
    [InlineData("Horn", KeyCode.G, true, null)]
    [InlineData("Horn", KeyCode.W, false, "ThrottleUp")]
    [InlineData("Horn", KeyCode.UpArrow, false, "ThrottleUp")]     // an extra key counts as used
    [InlineData("Horn", KeyCode.F9, false, "Screenshot")]         // the general keys clash with every group
    [InlineData("Horn", KeyCode.Escape, false, "Back")]
    [InlineData("Horn", KeyCode.PadB, false, "Back")]
    [InlineData("Horn", KeyCode.PadRightTrigger, true, null)]
    [InlineData("CloseDoors", KeyCode.PadY, false, "Horn")]
    [InlineData("Back", KeyCode.Q, false, null)]                  // Escape stays the back key
    [InlineData("Horn", KeyCode.Mouse0, false, null)]
    public void Rebinding_refuses_a_binding_another_action_uses(string action, KeyCode code, bool done, string takenBy)
    {
        var actions = Actions(out var host);
        using (host)
        {
            var a = actions.Map.Find(action);
            var result = actions.Map.Rebind(a, code);
            Assert.Equal(done, result.Done);
            // TakenBy is null after a success, but also after a refusal with no rival action, as
            // for Back on Q or Horn on Mouse0.
            Assert.Equal(takenBy, result.TakenBy?.Name);
            if (takenBy != null) Assert.Contains(takenBy, result.Refusal);
            bool pad = ActionMap.IsPadButton(code);
            // The kind of code picks the slot to look at: PadB is checked against Pad, W against
            // Key. A refused code must not have ended up in that slot.
            Assert.Equal(done, (pad ? a.Pad : a.Key) == code);
        }
    }

    [Fact]
    public void Rebound_keys_are_saved_read_back_at_start_and_reset_to_the_defaults()
    {
        var store = new MemoryStore();
        var actions = Actions(out var host, store);
        using (host)
        {
            // The key and the pad button are separate slots, so the second rebind leaves G in
            // place.
            Assert.True(actions.Map.Rebind(actions.Horn, KeyCode.G).Done);
            Assert.True(actions.Map.Rebind(actions.Horn, KeyCode.PadRightTrigger).Done);
            actions.Map.Save(store);
        }
        // Bindings are stored by name under the prefix, action and slot, the same form the
        // tampering test writes.
        Assert.Equal("G", store.GetString(GameActions.StorePrefix + "Horn.Key"));

        var again = Actions(out var second, store);
        using (second)
        {
            Assert.Equal((KeyCode.G, KeyCode.PadRightTrigger), (again.Horn.Key, again.Horn.Pad));
            Assert.Equal(KeyCode.W, again.ThrottleUp.Key);
            again.Map.ResetToDefaults();
            again.Map.Save(store);
            Assert.Equal((KeyCode.H, KeyCode.PadY), (again.Horn.Key, again.Horn.Pad));
        }
        // A third start shows that the reset itself was stored, since G would come back here if it
        // had changed only the second host's map.
        var third = Actions(out var last, store);
        using (last) Assert.Equal(KeyCode.H, third.Horn.Key);
    }

    [Theory]
    [InlineData("Horn.Key", "Hyperdrive")]     // names no key
    [InlineData("Horn.Key", "PadA")]           // a pad button in the key's place
    [InlineData("Horn.Pad", "G")]              // a key in the pad's place
    [InlineData("Horn.Key", "W")]              // already the throttle's
    [InlineData("Horn.Key", "999")]            // a number that is no key
    public void A_tampered_binding_falls_back_to_its_default_with_one_warning(string key, string value)
    {
        var store = new MemoryStore();
        // Written before the host is created, because bindings are read at start.
        store.SetString(GameActions.StorePrefix + key, value);
        var actions = Actions(out var host, store);
        using (host)
        {
            // Both slots are checked, so a bad value in one must not disturb the other. In the W
            // case the throttle must also keep its key.
            Assert.Equal((KeyCode.H, KeyCode.PadY), (actions.Horn.Key, actions.Horn.Pad));
            Assert.Equal(KeyCode.W, actions.ThrottleUp.Key);
            // Filtering on the word "binding" keeps unrelated warnings out of the count, which
            // must be exactly one and must quote the rejected value.
            var warnings = host.Engine.Log.Captured.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("binding")).Select(l => l.Message).ToList();
            Assert.Single(warnings);
            Assert.Contains(value, warnings[0]);
        }
    }
}
