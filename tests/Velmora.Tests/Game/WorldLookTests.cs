/*
 * Boots whole levels without a display and inspects what the player would see, from mesh shapes
 * and lamp colours to signal states and station names. Boot seeds a memory store, starts the
 * chosen level and takes one step; tests then find objects by type or name and move time on
 * through the host. A few tests need no scene and call the mesh or wrapping code directly, and the
 * last one goes through the menu.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The world's look: the trains' builds and lamps, signals, clouds, time of day, station
/// boards and the "Detail" setting, in real level scenes.</summary>
public class WorldLookTests
{
    /// <summary>
    /// The level index is static and may carry a value from an earlier test, so it is reset first.
    /// The seed fills the store before the host is made, so the settings are there when the scene
    /// is built. The step lets first-frame code run; the caller disposes the host.
    /// </summary>
    private static HeadlessHost Boot(int level, Action<MemoryStore> seed = null)
    {
        MenuScript.lvl_Index = 0;
        var store = new MemoryStore();
        seed?.Invoke(store);
        var options = new GameOptions { Level = level, NoAds = true, Headless = true };
        var host = GameBoot.CreateHeadless(options, store);
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }

    private static LevelSceneRefs Refs() => EngineObject.FindObjectOfType<LevelSceneRefs>();

    /// <summary>
    /// The highest vertex decides whether anything stands above the roof.
    /// </summary>
    private static float Top(Mesh m) => m.vertices.Max(v => v.y);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Only_the_electric_sets_carry_a_pantograph_over_the_roof(int look, bool electric)
    {
        var engine = TrainModel.CarMesh(TrainLooks.All[look], engine: true);
        Assert.Equal(electric, Top(engine) > TrainModel.Roof + 1f);
    }

    /// <summary>
    /// Each shape becomes a sorted list of its vertices at two decimals, so the order in which a
    /// mesh was built does not matter and only the geometry can make two looks differ.
    /// </summary>
    [Fact]
    public void The_four_builds_differ_in_their_windows_and_roofs_not_only_in_paint()
    {
        // The same shape painted another colour would give the same vertices; every look must differ.
        var shapes = TrainLooks.All.Select(l => TrainModel.CarMesh(l, engine: false))
            .Select(m => string.Join(";", m.vertices.Select(v => $"{v.x:0.00},{v.y:0.00},{v.z:0.00}").OrderBy(s => s, StringComparer.Ordinal)))
            .ToArray();
        Assert.Equal(TrainLooks.Count, shapes.Distinct().Count());
        // A second pantograph shows as more vertices above the height where only pantographs are
        // counted, 1.25 over the roof.
        Assert.True(TrainModel.CarMesh(TrainLooks.All[1], engine: true).vertices.Count(v => v.y > TrainModel.Roof + 1.25f)
                    > TrainModel.CarMesh(TrainLooks.All[0], engine: true).vertices.Count(v => v.y > TrainModel.Roof + 1.25f),
            "the intercity engine carries two pantographs, the suburban one");
    }

    [Fact]
    public void The_driven_train_shows_one_set_of_head_lamps_and_tail_lamps_on_its_last_coach_only()
    {
        using var host = Boot(1);
        var refs = Refs();
        // Passing false skips inactive objects, so lamps belonging to parts that are switched off
        // do not count.
        var lamps = refs.Train.Train.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.name is "HeadLamps" or "TailLamps").ToArray();
        var head = Assert.Single(lamps, r => r.name == "HeadLamps");
        var tail = Assert.Single(lamps, r => r.name == "TailLamps");
        Assert.True(head.transform.IsChildOf(refs.Train.Engine.transform));
        // The index ^1 is the last wagon in the chain, whatever the length of the train.
        Assert.True(tail.transform.IsChildOf(refs.Train.Chain.wagons[^1]), "the tail lamps belong on the last coach");
        // Unlit, so they glow in the evening and through fog.
        Assert.False(head.sharedMaterial.lit);
        Assert.False(tail.sharedMaterial.lit);
        // In the look that is driven, and the same lamps as the garage's train of that look.
        int look = TrainLooks.Clamp(PlayerPrefs.GetInt("TruckSelected"));
        Assert.Equal(TrainLooks.All[look].Name + "HeadLamps", head.mesh.name);
        Assert.StartsWith("Body_" + TrainLooks.All[look].Name, head.transform.parent.name);
    }

    [Fact]
    public void A_junction_signal_shows_how_the_points_lie_and_lights_its_route_lamps_for_the_wrong_line()
    {
        // Level 3's two junctions start set to the wrong line.
        using var host = Boot(3);
        // Signals without points belong to no junction and are left out.
        var signals = EngineObject.FindObjectsOfType<LineSignal>().Where(s => s.points != null).ToArray();
        Assert.Equal(2, signals.Length);
        foreach (var s in signals)
        {
            Assert.Equal(LineSignal.Aspect.Yellow, s.Showing);
            Assert.Equal(LineSignal.YellowLamp, s.lamp.material.color);
            Assert.True(s.routeLamps.activeSelf);
            // Each signal is switched and checked in turn, and the step gives it a frame to read
            // its points before the lamps are compared.
            s.points.Toggle();
            host.Step();
            Assert.Equal(LineSignal.Aspect.Green, s.Showing);
            Assert.Equal(LineSignal.GreenLamp, s.lamp.material.color);
            Assert.False(s.routeLamps.activeSelf);
        }
    }

    [Fact]
    public void A_platform_signal_drops_to_red_as_the_train_passes_and_clears_a_block_later()
    {
        using var host = Boot(1);
        var signal = EngineObject.FindObjectsOfType<LineSignal>().Single(s => s.name == "StationSignal_Camellia");
        var engine = Refs().Train.Engine.transform;
        Assert.Equal(LineSignal.Aspect.Green, signal.Showing);
        var pilot = Autopilot.Attach(host.Engine);
        // The dot product measures how far the engine is beyond the signal along its facing
        // direction. It turns positive as the engine draws level, however far to the side the
        // signal stands.
        bool Past() => Vector3.Dot(engine.position - signal.transform.position, signal.transform.forward) > 0f;
        host.RunUntil(Past, 120f, "the engine to pass the first platform's signal", () => pilot.Doing);
        // The signal may update before the engine moves within a frame, so it gets one more step
        // to notice.
        host.Step();
        Assert.Equal(LineSignal.Aspect.Red, signal.Showing);
        Assert.Equal(LineSignal.RedLamp, signal.lamp.material.color);
        // Five metres beyond the block length keep the check off the exact edge where red turns to
        // green.
        host.RunUntil(() => Vector3.Distance(engine.position, signal.transform.position) > signal.blockLength + 5f, 200f, "the engine to be a block ahead", () => pilot.Doing);
        host.Step();
        Assert.Equal(LineSignal.Aspect.Green, signal.Showing);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(16)]
    [InlineData(20)]
    public void Every_signal_stands_beside_the_line_clear_of_the_platforms_and_the_crossings(int level)
    {
        var geometry = LevelFile.Load(level);
        using var host = Boot(level);
        var signals = EngineObject.FindObjectsOfType<LineSignal>();
        Assert.NotEmpty(signals);
        foreach (var s in signals)
        {
            // Where along the main line the signal stands.
            Vector3 p = s.transform.position;
            // Walks the main line in 1 m steps and keeps the closest sample, so "at" is the
            // signal's place along the line to about a metre and "nearest" its distance from the
            // track.
            float at = 0f, nearest = float.MaxValue;
            for (float d = 0f; d < geometry.Main.Length; d += 1f)
            {
                float gap = Vector3.Distance(geometry.Main.PositionAt(d), p);
                if (gap < nearest) (nearest, at) = (gap, d);
            }
            Assert.InRange(nearest, 2.5f, 3.5f);
            // Platforms get a 2 m margin at both ends: one from 200 to 300 rules out everything
            // between 198 and 302.
            foreach (var st in geometry.Data.Stations)
                Assert.False(at > st.Start - 2f && at < st.End + 2f, $"level {level}: {s.name} stands at {at:0} m, on {st.Name}'s platform");
            foreach (var c in geometry.Data.Crossings)
                Assert.True(MathF.Abs(at - c.At) > 10f, $"level {level}: {s.name} stands at {at:0} m, on the crossing at {c.At:0} m");
        }
    }

    /// <summary>
    /// Values wrap into a square of the given side around the centre, with the lower edge included
    /// and the upper one not. Around 1000 with side 100 the range is 950 up to 1050: 1249 loses two
    /// sides and gives 1049, while 1250 loses three and lands on 950. -350 shows several sides
    /// being added from below.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 100f, 5f)]
    [InlineData(55f, 0f, 100f, -45f)]
    [InlineData(-51f, 0f, 100f, 49f)]
    [InlineData(1249f, 1000f, 100f, 1049f)]
    [InlineData(1250f, 1000f, 100f, 950f)]
    [InlineData(-350f, 0f, 100f, -50f)]
    public void A_cloud_that_drifts_out_of_its_square_comes_back_on_the_other_side(float value, float centre, float side, float expected)
    {
        Assert.Equal(expected, CloudDrift.Wrap(value, centre, side), 3);
    }

    [Fact]
    public void The_clouds_drift_with_the_wind_and_stay_round_the_camera()
    {
        using var host = Boot(1);
        var drift = GameObject.Find("Clouds").GetComponent<CloudDrift>();
        Assert.Equal(LevelLookBuilder.CloudCount, drift.clouds.Length);
        var before = drift.clouds.Select(c => c.position).ToArray();
        host.RunFor(2f);
        var cam = Camera.main.transform.position;
        for (int i = 0; i < drift.clouds.Length; i++)
        {
            var p = drift.clouds[i].position;
            Assert.NotEqual(before[i], p);
            // The square follows the camera, so the limits are taken around its position after the
            // run, with 1 m to spare for movement between the two updates.
            Assert.InRange(p.x, cam.x - drift.reach - 1f, cam.x + drift.reach + 1f);
            Assert.InRange(p.z, cam.z - drift.reach - 1f, cam.z + drift.reach + 1f);
            Assert.Equal(before[i].y, p.y, 3);
        }
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, true)]
    [InlineData(1, false)]
    public void Evening_and_fog_levels_have_their_lights_on(int level, bool lightsOn)
    {
        using var host = Boot(level);
        var glowing = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.name.StartsWith("Glow_", StringComparison.Ordinal)).ToArray();
        // The day level must have no glowing mesh at all. The check after this passes on an empty
        // list, so this line carries that case.
        Assert.Equal(lightsOn, glowing.Length > 0);
        Assert.All(glowing, r => Assert.False(r.sharedMaterial.lit));
        var suns = EngineObject.FindObjectsOfType<Light>(true).Where(l => l.type == LightType.Directional).ToArray();
        // Assert.All accepts an empty list, so without this line a level with no sun would pass
        // the checks below.
        Assert.NotEmpty(suns);
        if (level == 20)
            Assert.All(suns, l => Assert.True(l.color.r > l.color.b + 0.3f && l.transform.eulerAngles.x < 25f, $"{l.name} is no evening sun"));
        // The 35 degree floor for day and the 25 degree ceiling for evening leave a gap, so one
        // sun angle cannot satisfy both.
        if (level == 1)
            Assert.All(suns, l => Assert.True(l.transform.eulerAngles.x > 35f, $"{l.name} stands low in a day level"));
    }

    [Fact]
    public void The_station_boards_show_the_name_in_the_chosen_language()
    {
        // Each language gets its own host, and the first is disposed before the second boots, so
        // their boards are never in one search.
        using (var host = Boot(1, s => s.SetInt(Keys.LanguageSet, 1)))
        {
            var boards = EngineObject.FindObjectsOfType<TextMesh>().Where(t => t.name is "NameBoard" or "BuildingBoard").Select(t => t.text).ToHashSet();
            Assert.Contains("Camellia站", boards);
            // The set compares whole texts, so "Camellia站" does not count as "Camellia".
            Assert.DoesNotContain("Camellia", boards);
        }
        using (var host = Boot(1))
        {
            var boards = EngineObject.FindObjectsOfType<TextMesh>().Where(t => t.name is "NameBoard").Select(t => t.text).ToHashSet();
            Assert.Equal(new[] { "Camellia", "Dundas", "Rydalmere" }, boards.OrderBy(b => b, StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Only a stored 0 means low. A missing key, another number and plain text all come out as
    /// high.
    /// </summary>
    public static TheoryData<string, bool> StoredDetail => new()
    {
        { null, true },
        { "1", true },
        { "0", false },
        { "7", true },
        { "high", true },
    };

    [Theory]
    [MemberData(nameof(StoredDetail))]
    public void Detail_high_or_a_value_that_is_neither_draws_clouds_and_low_leaves_them_out(string stored, bool high)
    {
        void Seed(MemoryStore s)
        {
            if (stored == null) return;
            // Text that parses is stored as a number and the rest as a string, so "high" also
            // tests a value of the wrong type.
            if (int.TryParse(stored, out int n)) s.SetInt(DetailSetting.Key, n);
            else s.SetString(DetailSetting.Key, stored);
        }
        using var host = Boot(1, Seed);
        Assert.Equal(high, DetailSetting.IsHighIn(host.Engine.Store));
        Assert.Equal(high, GameObject.Find("Clouds") != null);
    }

    [Fact]
    public void The_detail_row_toggles_low_and_high_and_a_tampered_value_warns_and_stays_untouched()
    {
        using (var m = new MenuHarness(s => s.SetInt(DetailSetting.Key, 7)))
        {
            m.PastSplash();
            m.Click("MenuPanel/SettingsBtn");
            const string button = "SettingsPanel/Card/DetailBtn";
            Assert.True(m.Shown(button + "/High"));
            Assert.False(m.Shown(button + "/Low"));
            // Opening the settings shows 7 as high but must not write anything back; only a press
            // may change the stored value.
            Assert.Equal(7, m.Store.GetInt(DetailSetting.Key));
            Assert.Single(m.Warnings, w => w.Message.Contains(DetailSetting.Key));
            // Through the button's own handler: the card's layout gives the row its place.
            var press = m.Host.Find(MenuHarness.Path(button)).GetComponent<Button>();
            // As 7 counts as high, the first press goes to low and the second back to a proper
            // high.
            press.onClick.Invoke();
            Assert.Equal(DetailSetting.Low, m.Store.GetInt(DetailSetting.Key));
            Assert.True(m.Shown(button + "/Low"));
            press.onClick.Invoke();
            Assert.Equal(DetailSetting.High, m.Store.GetInt(DetailSetting.Key));
            Assert.True(m.Shown(button + "/High"));
            Assert.Empty(m.Errors);
        }
    }
}
