/*
 * Checks how the drive turns lever, brake and stop flags into speed, and what hangs on that speed:
 * sounds, wheels and the race train's release. A test builds its own TrainFixture, lets the
 * components start with a first step, sets the speed and controls, then steps the host and reads
 * the controller. The expected numbers rest on a step of 0.02 s, which changes the speed by 0.01
 * when driving and by 0.04 when braking. The level index and the race train's counter are static
 * and written by the fixture's constructor, so a test that needs other values sets them after it.
 */
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

public class TrainDriveTests
{
    /// <summary>
    /// Has to match the time one Host.Step advances, because the frame counts and the expected
    /// change per step are both worked out from it.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Rounds before the cast because the float quotient may fall just under a whole number, which
    /// a plain cast would cut to one frame less; 8 s gives 400 frames.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    [Theory]
    // Lever value, notch whose fill it shows. The inner bounds compare in double against the
    // widened single value: 0.2f, 0.4f, 0.6f and 0.8f lie a hair above their bound.
    [InlineData(0.0001f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.19999999f, 1)]
    [InlineData(0.2f, 2)]
    [InlineData(0.39999998f, 2)]
    [InlineData(0.4f, 3)]
    [InlineData(0.59999996f, 3)]
    [InlineData(0.6f, 4)]
    [InlineData(0.79999995f, 4)]
    [InlineData(0.8f, 5)]
    [InlineData(1f, 5)]
    public void The_lever_picks_its_notch_with_the_bounds_compared_in_double(float lever, int notch)
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        f.Lever.value = lever;
        // One step is enough for both asserts: the lever is read, and the fill and the speed are
        // written, in the same frame.
        f.Host.Step();
        Assert.Equal(TrainThrottle.NotchFill[notch], f.Fill.fillAmount);
        // One step of 0.01 towards the notch's target from standstill.
        Assert.Equal(0.01f, f.Controller.speed, 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_lever_stop_drives_its_own_notch_and_the_autopilot_picks_it_for_its_speed(int notch)
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        f.Lever.value = TrainThrottle.LeverStops[notch];
        f.Host.Step();
        Assert.Equal(notch / 5f, f.Fill.fillAmount);
        // A notch is picked when its target fits the limit: for notch 3 a limit of 12 gives 3 and
        // 11.9 gives 2. Notch 1 is the floor, so 3.9 still gives 1, hence the Math.Max below.
        Assert.Equal(notch, TrainThrottle.NotchWithin(4f * notch));
        // A limit a little under the target keeps the autopilot a notch lower.
        Assert.Equal(Math.Max(notch - 1, 1), TrainThrottle.NotchWithin(4f * notch - 0.1f));
        // Nine km/h are shown per unit of speed, so notch 3 reads 12 * 9 = 108. Both directions
        // are compared without a tolerance.
        Assert.Equal(36f * notch, TrainThrottle.ToKmh(4f * notch));
        Assert.Equal(4f * notch, TrainThrottle.FromKmh(36f * notch));
    }

    /// <summary>
    /// The seconds follow from the step size: 0 to 20 at 0.01 takes 2000 frames, or 40 s, and 20 to
    /// 0 at 0.04 takes 500 frames, or 10 s.
    /// </summary>
    [Theory]
    // From, lever (0 closed, -1 brake), seconds, speed then (a step either way at most).
    [InlineData(0f, 0.1f, 8f, 4f)]
    [InlineData(0f, 0.9f, 40f, 20f)]
    [InlineData(20f, 0.1f, 32f, 4f)]
    [InlineData(12f, 0.5f, 30f, 12f)]
    [InlineData(20f, -1f, 10f, 0f)]
    [InlineData(5f, 0f, 10f, 0f)]
    public void The_speed_moves_at_the_drive_rate_towards_the_notch(float from, float lever, float seconds, float expected)
    {
        using var f = new TrainFixture();
        f.StartAt(from);
        // A negative lever only marks the braking row; it is not written to the scrollbar.
        if (lever < 0f) f.Drive.BrakesApply_Click();
        else f.Lever.value = lever;
        // Stops five frames short and then runs six more, one past the computed time. The early
        // reading is thus about five steps from the target, clear of the two the check demands.
        // The row from 12 to 12 starts on its target and is excused by expected == from.
        f.Host.Step(Frames(seconds) - 5);
        float before = f.Controller.speed;
        f.Host.Step(6);
        float after = f.Controller.speed;
        float step = Frame / (lever < 0f ? TrainThrottle.BrakingDelay : TrainThrottle.DrivingDelay);
        // Not there a few frames early, there (within one step) by the time given.
        Assert.True(MathF.Abs(before - expected) > 2f * step || expected == from, $"already at {before} before {seconds} s");
        Assert.InRange(after, expected - step * 1.01f, expected + step * 1.01f);
        if (expected != 0f) return;
        // Only the closed lever and the brake bring it to exactly 0 (a step below 0 is put right next frame).
        f.Host.Step(2);
        Assert.Equal(0f, f.Controller.speed);
    }

    /// <summary>
    /// The climb from 0 to 4 takes 400 frames, or 8 s, so the 500 sampled frames come after it.
    /// Sums of 0.01 in single precision need not land on exactly 4, so the speed may swing to
    /// either side; the bounds allow two steps each way.
    /// </summary>
    [Fact]
    public void In_notch_1_the_train_hovers_around_4_and_never_stops()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        f.Lever.value = 0.1f;
        float low = float.MaxValue, high = 0f;
        f.Host.Step(Frames(8f));
        for (int k = 0; k < 500; k++)
        {
            f.Host.Step();
            low = MathF.Min(low, f.Controller.speed);
            high = MathF.Max(high, f.Controller.speed);
        }
        Assert.InRange(low, 3.98f, 4f);
        Assert.InRange(high, 4f, 4.02f);
    }

    /// <summary>
    /// Starting on the target itself shows that no step is taken at equality: a single one in 100
    /// frames would break the exact comparison.
    /// </summary>
    [Fact]
    public void Notch_5_holds_a_speed_of_exactly_20()
    {
        using var f = new TrainFixture();
        f.StartAt(20f);
        f.Lever.value = 0.9f;
        f.Host.Step(100);
        Assert.Equal(20f, f.Controller.speed);
    }

    [Fact]
    public void Releasing_the_brake_restores_the_driving_rate_at_once()
    {
        using var f = new TrainFixture();
        f.StartAt(20f);
        f.Drive.BrakesApply_Click();
        Assert.Equal(TrainThrottle.BrakingDelay, f.Drive.speedDelay);
        Assert.False(f.Drive.BrakeOff.activeSelf);
        Assert.True(f.Drive.BrakeON.activeSelf);
        // Fifty steps are 1 s: braking takes 50 * 0.04 = 2 off 20, and the driving rate later adds
        // 50 * 0.01 = 0.5 to 18.
        f.Host.Step(50);
        Assert.Equal(18f, f.Controller.speed, 2);
        f.Drive.BrakesApplyOFF_Click();
        Assert.Equal(TrainThrottle.DrivingDelay, f.Drive.speedDelay);
        Assert.True(f.Drive.BrakeOff.activeSelf);
        Assert.False(f.Drive.BrakeON.activeSelf);
        // The lever has to ask for more than 18 here, or the speed would go on falling, only more
        // slowly.
        f.Lever.value = 0.9f;
        f.Host.Step(50);
        Assert.Equal(18.5f, f.Controller.speed, 2);
    }

    /// <summary>
    /// Each row sets one flag alone, so each must freeze the speed by itself. The brake click still
    /// records its state and swaps the buttons; the lever's fill stays at 0 although the lever is
    /// open.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void While_a_stop_flag_is_set_the_lever_and_brake_leave_the_speed_alone(bool stop, bool stopMulti, bool limitCross)
    {
        using var f = new TrainFixture();
        f.StartAt(6f);
        f.Rules.TrainStopBool = stop;
        f.Rules.TrainStopBoolMulti = stopMulti;
        f.Drive.LimitCrossBool = limitCross;
        f.Lever.value = 0.9f;
        f.Host.Step(50);
        Assert.Equal(6f, f.Controller.speed);
        f.Drive.BrakesApply_Click();
        f.Host.Step(50);
        Assert.Equal(6f, f.Controller.speed);
        Assert.True(f.Drive.ApplyBrakesBool);
        Assert.True(f.Drive.BrakeON.activeSelf);
        Assert.Equal(0f, f.Fill.fillAmount);
    }

    [Fact]
    public void Several_controllers_are_each_stepped_from_their_own_speed()
    {
        using var f = new TrainFixture();
        SplineController second = null;
        // The drive holds the speed at 0 on start, so it has to start before the controllers are
        // swapped and given their speeds.
        f.Host.Step();
        var go = new GameObject("Wagon");
        second = go.AddComponent<SplineController>();
        second.spline = f.Line;
        second.distance = 10f;
        var race = new GameObject("Race").AddComponent<AiRaceTrain>();
        f.Drive.splineController = new[] { f.Controller, second };
        f.Drive.AiRaceTrainScript = race;
        f.Controller.speed = 3f;
        second.speed = 10f;
        // 0.3 is notch 2 with a target of 8, which lies between the two speeds: in the same step 3
        // must rise and 10 must fall.
        f.Lever.value = 0.3f;
        f.Host.Step();
        Assert.Equal(3.01f, f.Controller.speed, 5);
        Assert.Equal(9.99f, second.speed, 5);
        // The manager and the race train hear the last controller's speed as read this frame.
        Assert.Equal(10f, f.Chain.Speed);
        Assert.Equal(10f, race.Speed);
    }

    [Fact]
    public void The_race_train_is_released_once_on_the_first_movement()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        f.Host.Step(20);
        Assert.Equal(0, AiRaceTrain.counter);
        f.Lever.value = 0.1f;
        f.Host.Step(2);
        Assert.Equal(1, AiRaceTrain.counter);
        Assert.False(f.Drive.RaceTrainGo);
        // Clearing the static counter exposes a second release, which would lift it above 0 again
        // while the train keeps moving.
        AiRaceTrain.counter = 0;
        f.Host.Step(20);
        Assert.Equal(0, AiRaceTrain.counter);
    }

    [Fact]
    public void Sounds_and_wheels_follow_the_speed()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        f.Host.Step(30);
        // The lever was never opened: no idle sound while standing.
        Assert.False(f.Drive.TrainIdleSound.activeSelf);
        Assert.False(f.Drive.TrainSound.enabled);
        var wheel = f.Drive.Wheels[0].transform;
        var still = wheel.localRotation;
        f.Lever.value = 0.9f;
        // From rest, 200 steps of 0.01 give a speed near 2 and so a pitch near 0.1.
        f.Host.Step(200);
        Assert.True(f.Drive.TrainSound.enabled);
        Assert.Equal(f.Controller.speed / 20f, f.Drive.TrainSound.pitch, 2);
        Assert.NotEqual(still, wheel.localRotation);
        f.Lever.value = 0f;
        f.Drive.BrakesApply_Click();
        // Braking sheds 0.04 a step, so about 50 of these 100 frames bring the train to rest and
        // the others let the sounds settle.
        f.Host.Step(100);
        Assert.Equal(0f, f.Controller.speed);
        Assert.False(f.Drive.TrainSound.enabled);
        Assert.True(f.Drive.TrainIdleSound.activeSelf);
        Assert.False(f.Drive.TrainBrakeSound.activeSelf);
        f.Drive.Horn_Click();
        Assert.True(f.Drive.TrainHornSound.activeSelf);
        f.Drive.Horn_UnClick();
        Assert.False(f.Drive.TrainHornSound.activeSelf);
    }

    /// <summary>
    /// The bodies are numbered 0 to 3, so -1, 4 and 999 name none and fall back to 0 with exactly
    /// one warning, while a stored 0 shows the same body without one.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 0, true)]
    [InlineData(4, 0, true)]
    [InlineData(999, 0, true)]
    public void The_stored_train_picks_the_body_shown_and_a_number_naming_none_shows_the_first(int stored, int shown, bool warns)
    {
        // The store callback runs before the host is created, so the value is already there when
        // the train starts.
        using var f = new TrainFixture(store: s => s.SetInt(Keys.TruckSelected, stored));
        f.Host.Step();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(k == shown, f.Bodies[k].activeSelf);
            Assert.Equal(k == shown, f.Bodies2[k].activeSelf);
        }
        Assert.Equal(warns ? 1 : 0, f.Warnings.Count(w => w.Message.Contains("TruckSelected")));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_tampered_text_in_the_stored_train_shows_the_first_train()
    {
        using var f = new TrainFixture(store: s => s.SetString(Keys.TruckSelected, "x"));
        f.Host.Step();
        Assert.True(f.Bodies[0].activeSelf);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_brake_resumes_a_waiting_brake_hint_only_while_the_game_stands(float timeScale, bool resumed)
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        var hint = new GameObject("BrakeHint").AddComponent<break_with_time_scale>();
        Time.timeScale = timeScale;
        // Set after the fixture, whose constructor writes 4.
        Velmora.Game.Frontend.MenuScript.lvl_Index = 2;
        // No step follows, so the click itself has to hide the hint and set the time scale back to
        // 1.
        f.Drive.BrakesApply_Click();
        Assert.Equal(!resumed, hint.gameObject.activeSelf);
        Assert.Equal(resumed ? 1f : timeScale, Time.timeScale);
    }
}
