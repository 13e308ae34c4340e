/*
 * Checks the speed, distance, bar and label read-outs of the driving screen, and that its controls
 * fit the window. A test builds a small scene with PlayScene.Build, sets the engine's speed, the
 * target's position or the window size, steps the game, and reads the result back through the
 * HudPaths names. The formatters GameMaster.SpeedText and GameMaster.DistanceText are also
 * compared directly with .NET's own number formats. A language setting has to be in the store
 * before the scene is built, because the tests rely on the labels being chosen from it.
 */
using System.Globalization;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class PlayHudTests : PlayTest
{
    /// <summary>
    /// A unit is 2.5 m, so one unit per second is 2.5 * 3.6 = 9 km/h: 22 gives 198, and 0.06 gives
    /// 0.54, which rounds up to 001. The same text is expected on the screen and from the formatter
    /// alone, so a failure tells which of the two is off.
    /// </summary>
    [Theory]
    [InlineData(10f, "090")]
    [InlineData(0f, "000")]
    [InlineData(4f, "036")]
    [InlineData(20f, "180")]
    [InlineData(22f, "198")]
    [InlineData(0.06f, "001")]
    [InlineData(-0.0001f, "000")] // a braking step a hair below 0: never "-000"
    [InlineData(-0.05f, "000")]
    public void Speed_reads_as_kilometres_per_hour_in_three_digits(float unitsPerSecond, string shown)
    {
        var s = PlayScene.Build(Game);
        s.Engine.speed = unitsPerSecond;
        s.Engine.moveInFixedUpdate = false;
        Game.Step();
        Assert.Equal(shown, Game.TextOf(HudPaths.KPH));
        Assert.Equal(shown, GameMaster.SpeedText(TrainThrottle.ToKmh(unitsPerSecond)));
    }

    /// <summary>
    /// The hundreds come from whole units: 400.99 is cut to 400 and gives 4, and 19.9 is cut to 19
    /// and gives 0.19. Kilometres are units times 0.0025, so 264 gives 0.66 and reads 0.7. The pair
    /// 19.9 and 20 stands on either side of the rounding edge: 20 is exactly 0.05 km and reads 0.1.
    /// </summary>
    [Theory]
    // units to the stop, the reduce-speed rule's hundreds of units, the read-out (a unit is 2.5 m)
    [InlineData(1200f, 12f, "3.0", "KM TO STATION")]
    [InlineData(264f, 2.64f, "0.7", "KM TO STATION")]
    [InlineData(412f, 4.12f, "1.0", "距离车站(公里)")]
    [InlineData(400.99f, 4f, "1.0", "KM TO STATION")]
    [InlineData(19.9f, 0.19f, "0.0", "KM TO STATION")]
    [InlineData(20f, 0.2f, "0.1", "KM TO STATION")]
    [InlineData(4000f, 40f, "10.0", "距离车站(公里)")]
    [InlineData(0f, 0f, "0.0", "KM TO STATION")]
    public void Distance_reads_in_kilometres_with_one_decimal(float distance, float hundreds, string shown, string caption)
    {
        if (caption != "KM TO STATION") Game.Store.SetInt("LanguageSet", 1);
        var s = PlayScene.Build(Game, intermediate: false);
        Game.Step();
        // Placed straight along z from where the engine stands after the first step, so the gap is
        // the case's own number wherever the scene starts the train.
        s.Target.position = s.Engine.transform.position + new Vector3(0f, 0f, distance);
        Game.Step();
        Assert.Equal(hundreds, s.GM.DistnaceinKM);
        Assert.Equal(shown, Game.TextOf(HudPaths.StationDistance));
        Assert.Equal(caption, Game.TextOf(HudPaths.Frame + "/Distance/Caption"));
    }

    [Fact]
    public void The_read_outs_round_exactly_as_the_formats_do()
    {
        // The controller formats into the stack and caches the strings; every value must read as
        // the format itself gives it, rounding of single precision included.
        for (int i = 0; i < 230000; i += 7)
        {
            float kmh = TrainThrottle.ToKmh(i / 10000f);
            string format = string.Format(CultureInfo.InvariantCulture, "{0:000}", kmh);
            Assert.Equal(format, GameMaster.SpeedText(kmh));
        }
        // Sweeps 0 to 40 km in steps of 3 m.
        for (int t = 0; t < 40000; t += 3)
        {
            float km = t / 1000f;
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.0}", km), GameMaster.DistanceText(km));
        }
        // Close to a half either way, where the format's own rounding of the digits decides, and
        // below zero (a braking step past the stop), where "-0" must read as 0.
        float[] offsets = { 0f, 1e-6f, -1e-6f, 4e-5f, -4e-5f, 0.0004f, -0.0004f, 0.002f, -0.002f, 0.011f, -0.011f, 0.3f };
        // n = -1 with offset 0.3 gives -0.2 km/h, which the format may write as "-000" while the
        // read-out must say "000". A value that rounds to -1 or below keeps its minus sign. The
        // top of the range, near 2600, also checks that a speed of four digits is not cut to
        // three.
        for (int n = -40; n < 2600; n += 13)
            foreach (float offset in offsets)
            {
                float kmh = n + 0.5f + offset;
                // Tries the value itself and its two nearest floats on each side, where a
                // formatter that scales or adds a half in single precision could round the other
                // way.
                for (int ulp = -2; ulp <= 2; ulp++)
                {
                    float v = Step(kmh, ulp);
                    string format = string.Format(CultureInfo.InvariantCulture, "{0:000}", v);
                    Assert.Equal(format == "-000" ? "000" : format, GameMaster.SpeedText(v));
                    float km = Step(n / 10f + 0.05f + offset / 10f, ulp);
                    string tenths = string.Format(CultureInfo.InvariantCulture, "{0:0.0}", km);
                    Assert.Equal(tenths == "-0.0" ? "0.0" : tenths, GameMaster.DistanceText(km));
                }
            }
    }

    /// <summary>
    /// Moves v by the given number of representable floats, up for a positive count and down for a
    /// negative one. Only one of the loops can run, and zero returns v unchanged.
    /// </summary>
    private static float Step(float v, int ulps)
    {
        for (; ulps > 0; ulps--) v = MathF.BitIncrement(v);
        for (; ulps < 0; ulps++) v = MathF.BitDecrement(v);
        return v;
    }

    [Fact]
    public void Every_physics_step_shows_speed_fill_and_distance_bar()
    {
        var s = PlayScene.Build(Game, intermediate: false);
        s.Engine.speed = 12f;
        // Three steps, so that a fill that summed up over the steps would be three times the
        // expected 0.02 * 28.57 = 0.571.
        Game.Step(3);
        var gm = s.GM;
        Assert.Equal("108", Game.TextOf(HudPaths.KPH));
        // Not accumulated: the step length times the speed's share.
        Assert.Equal(0.02f * (12f * 100f * 5f / 210f), s.Hud.FillKPH.fillAmount, 5);
        Assert.Equal(gm.Distance, s.Hud.DistanceScrolbar.value, 3);
        Assert.Equal(PlayScene.FinalStop + PlayScene.StopLength / 2f - PlayScene.TrainStart, s.Hud.DistanceScrolbar.maxValue, 1);
        float before = gm.Distance;
        // Ten steps of 0.02 s are 0.2 s, so at 12 units per second the distance must shrink by
        // 2.4.
        Game.Step(10);
        Assert.Equal(before - 12f * 0.2f, gm.Distance, 1);
    }

    [Fact]
    public void Showing_the_speed_allocates_nothing_once_warm()
    {
        var s = PlayScene.Build(Game, intermediate: false);
        s.StartDriving(Game);
        s.Engine.speed = 7.3f;
        // Lets first-time work, such as filling the string caches, happen before the count starts.
        Game.Step(5);
        long bytes = Allocations.Of(() =>
        {
            // Swaps between 65.7 and 66.6 km/h, which read 066 and 067. The text therefore changes
            // on each call, and the test can't pass merely because an unchanged text is skipped.
            s.Engine.speed = s.Engine.speed == 7.3f ? 7.4f : 7.3f;
            s.GM.FixedUpdate();
            s.GM.Update();
        });
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    [InlineData(2560, 1080)]
    public void The_driving_controls_stay_on_screen_and_apart_at_any_window_size(int width, int height)
    {
        var s = PlayScene.Build(Game);
        // Resized after the build, so the layout has to follow a window that changes under a
        // finished scene.
        Game.Host.SetScreen(width, height);
        s.StartDriving(Game);
        string[] controls =
        {
            HudPaths.Lever, HudPaths.BrakeOff, HudPaths.Horn, HudPaths.TrackChangeSlider, HudPaths.LeftButton,
            HudPaths.RightButton, HudPaths.PauseButton, HudPaths.CameraChange, HudPaths.KPH, HudPaths.StationDistance,
        };
        var screen = new Rect(0, 0, width, height);
        var rects = new List<(string, Rect)>();
        foreach (var path in controls)
        {
            var r = Game.Find(path).GetComponent<RectTransform>().GetScreenRect();
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{path} leaves the {width}x{height} window: {r.x},{r.y} {r.width}x{r.height}");
            rects.Add((path, r));
        }
        foreach (var (path, _) in rects.Where(p => p.Item1 != HudPaths.KPH && p.Item1 != HudPaths.StationDistance))
            Game.Host.ClickPoint(path); // reachable: nothing covers its centre
        // The door buttons are not up while driving, so they are not clicked. Their rectangles
        // still join the overlap check, because they share the screen with the other controls at a
        // station.
        foreach (var door in new[] { HudPaths.CloseDoors, HudPaths.OpenDoors })
            rects.Add((door, Game.Find(door).GetComponent<RectTransform>().GetScreenRect()));
        // Visits each pair once. CloseDoors is added before OpenDoors, so testing the exempt pair
        // in that one order is enough.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                if (!(rects[a].Item1 == HudPaths.CloseDoors && rects[b].Item1 == HudPaths.OpenDoors)) // one place, never both shown
                    Assert.False(Overlap(rects[a].Item2, rects[b].Item2), $"{rects[a].Item1} overlaps {rects[b].Item1} at {width}x{height}");
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void Labels_follow_the_language_setting()
    {
        Game.Store.SetInt("LanguageSet", 1);
        PlayScene.Build(Game);
        Assert.Equal("关门", Game.TextOf(HudPaths.CloseDoors));
        Assert.Equal("关卡完成", Game.TextOf(HudPaths.Complete + "/Box/Title"));
        Game.Store.SetInt("LanguageSet", 0);
        PlayScene.Build(Game);
        Assert.Equal("CLOSE DOORS", Game.TextOf(HudPaths.CloseDoors));
    }
}
