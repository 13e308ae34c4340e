/*
 * Covers the garage from its buttons down to the stored choice, and the camera that follows it.
 * Most tests enter through InGarage, which seeds a store and walks the menu to the garage, then
 * click and let AssertShowing compare the whole display with one train and its ownership. The
 * store keys for cash, purchases and selection carry state between visits. The camera's stepping
 * and resting place are tested on a bare host, without the menu.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The garage: browsing, buying with cash, choosing a train, and its camera.</summary>
public class GarageTests
{
    /// <summary>
    /// The trailing slash lets button names be appended directly; it is trimmed off where the
    /// canvas itself is wanted.
    /// </summary>
    private const string Ui = "TrainSelectionArea/GarageCanvas/";

    /// <summary>
    /// The seed goes in with the harness's constructor, because a garage that has already opened
    /// would have read the old values.
    /// </summary>
    private static MenuHarness InGarage(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(seed);
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        Assert.True(m.Shown("TrainSelectionArea"));
        return m;
    }

    /// <summary>
    /// Checks one state from all sides: exactly one model is active, and the lock, price and buy
    /// button show only when the train is not owned, with the select button showing only when it
    /// is.
    /// </summary>
    private static void AssertShowing(MenuHarness m, int index, bool owned)
    {
        var g = m.Garage;
        Assert.Equal(index, g.index_);
        Assert.Equal(new[] { index }, Enumerable.Range(0, 4).Where(i => g.spec[i].activeSelf));
        Assert.Equal(!owned, m.Shown(Ui + "Locked"));
        Assert.Equal(!owned, m.Shown(Ui + "PriceTag"));
        Assert.Equal(!owned, m.Shown(Ui + "BuyBtn"));
        Assert.Equal(owned, m.Shown(Ui + "SelectBtn"));
        Assert.Equal(owned ? "" : TrainLooks.All[index].Price.ToString(), m.Text(Ui + "PriceTag/PriceText"));
    }

    [Fact]
    public void A_fresh_garage_opens_on_the_first_train_owned_and_selected()
    {
        using var m = InGarage();
        AssertShowing(m, 0, owned: true);
        Assert.Equal(1, m.Store.GetInt(Keys.TrainPurchased(0)));
        Assert.Equal(0, m.Store.GetInt(Keys.TruckSelected));
        // A missing key also reads as 0, so HasKey is needed to prove that the choice was written.
        Assert.True(m.Store.HasKey(Keys.TruckSelected));
        Assert.Equal(new[] { "unlock", "lock", "lock", "lock" }, m.Garage.tractorStatus);
        Assert.Equal("0", m.Text(Ui + "CoinText"));
    }

    [Fact]
    public void Browsing_onto_a_locked_train_shows_its_price_and_keeps_the_choice()
    {
        using var m = InGarage(s => s.SetInt(Keys.TruckSelected, 0));
        m.Click(Ui + "RightBtn");
        AssertShowing(m, 1, owned: false);
        Assert.Equal(0, m.Store.GetInt(Keys.TruckSelected));
        m.Store.SetInt(Keys.TruckSelected, 7); // anything, to see the browse back write 0 again
        m.Click(Ui + "LeftBtn");
        AssertShowing(m, 0, owned: true);
        Assert.Equal(0, m.Store.GetInt(Keys.TruckSelected));
    }

    [Fact]
    public void The_browse_buttons_stop_at_both_ends_and_still_sound()
    {
        using var m = InGarage();
        var sounds = m.Host.Find("TrainSelectionArea").GetComponent<AudioSource>();
        m.Click(Ui + "LeftBtn");
        AssertShowing(m, 0, owned: true);
        Assert.Single(sounds.OneShots);
        // Three of the five steps reach the last train, index 3, and two run into the end. With
        // the earlier click to the left that makes six sounds, one for each press, moved or not.
        for (int i = 0; i < 5; i++) m.Garage.ToggleRight();
        AssertShowing(m, 3, owned: false);
        Assert.Equal(6, sounds.OneShots.Count);
    }

    /// <summary>
    /// The price itself is enough: 1200 buys train 1 and leaves 0, while 1199 buys nothing. With
    /// 5000, train 2 leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(1200, 1, true, 0)]
    [InlineData(1199, 1, false, 1199)]
    [InlineData(4000, 3, true, 0)]
    [InlineData(5000, 2, true, 2500)]
    [InlineData(0, 3, false, 0)]
    public void Buying_needs_at_least_the_price(int cash, int index, bool bought, int cashAfter)
    {
        using var m = InGarage(s => s.SetInt(Keys.HighScoreDB, cash));
        for (int i = 0; i < index; i++) m.Click(Ui + "RightBtn");
        // Counted after the browsing, so only a write caused by the purchase can raise it.
        int flushes = m.Store.PersistCount;
        m.Click(Ui + "BuyBtn");
        Assert.Equal(cashAfter, m.Store.GetInt(Keys.HighScoreDB));
        Assert.Equal(cashAfter.ToString(), m.Text(Ui + "CoinText"));
        Assert.Equal(bought ? 1 : 0, m.Store.GetInt(Keys.TrainPurchased(index)));
        // A refused purchase leaves the earlier choice, train 0, in the store although the locked
        // train is still on show.
        Assert.Equal(bought ? index : 0, m.Store.GetInt(Keys.TruckSelected));
        AssertShowing(m, index, owned: bought);
        Assert.Equal(!bought, m.Shown(Ui + "NotEnoughCash"));
        if (bought)
        {
            // Flushed straight away: the money and the train survive a crash right after.
            Assert.True(m.Store.PersistCount > flushes);
            Assert.False(m.Store.IsDirty);
        }
        else
        {
            Assert.NotNull(m.Garage.wait_);
            // Just past the notice's two seconds, when its wait has finished and the text is
            // hidden again.
            m.Host.RunFor(2.1f);
            Assert.True(m.Garage.wait_.isDone);
            Assert.False(m.Shown(Ui + "NotEnoughCash"));
        }
    }

    [Fact]
    public void Re_opening_shows_the_stored_choice_and_the_owned_trains()
    {
        using var m = InGarage(s =>
        {
            s.SetInt(Keys.TruckSelected, 2);
            s.SetInt(Keys.TrainPurchased(2), 1);
            s.SetInt(Keys.TrainPurchased(3), 1);
        });
        AssertShowing(m, 2, owned: true);
        // Train 0 is unlocked without being seeded, so it counts as owned in any store.
        Assert.Equal(new[] { "unlock", "lock", "unlock", "unlock" }, m.Garage.tractorStatus);
        // Browsing onto an owned train makes it the choice, which is why the garage comes back on
        // train 3 after leaving and not on the seeded 2.
        m.Click(Ui + "RightBtn");
        AssertShowing(m, 3, owned: true);
        m.Click("TrainSelectionPanel/BackBtn");
        Assert.False(m.Shown("TrainSelectionArea"));
        m.Click("MenuPanel/PlayBtn");
        AssertShowing(m, 3, owned: true);
        Assert.Equal(3, m.Host.Find("TrainSelectionArea/GarageCamera").GetComponent<SmoothFollow_trainSelection_new>().train_no);
    }

    /// <summary>
    /// Just past the last train, just below the first, and the largest integer, which would break a
    /// check that adds to the index before comparing.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_choice_naming_no_garage_train_opens_the_first_train_with_one_warning(int stored)
    {
        using var m = InGarage(s => s.SetInt(Keys.TruckSelected, stored));
        AssertShowing(m, 0, owned: true);
        // The bad value is replaced in the store as well, so the next opening finds a valid
        // choice.
        Assert.Equal(0, m.Store.GetInt(Keys.TruckSelected));
        Assert.Single(m.Warnings, w => w.Message.StartsWith($"Stored train choice {stored} names no garage train"));
        Assert.Equal(0, m.Host.Find("TrainSelectionArea/GarageCamera").GetComponent<SmoothFollow_trainSelection_new>().train_no);
    }

    [Fact]
    public void Select_confirms_the_train_on_show_and_leads_to_the_passenger_levels()
    {
        using var m = InGarage(s => s.SetInt(Keys.TrainPurchased(1), 1));
        m.Click(Ui + "RightBtn");
        m.Click(Ui + "SelectBtn");
        Assert.Equal(1, m.Store.GetInt(Keys.TruckSelected));
        // Selecting switches the garage canvas to overlay mode; ChangeCanvasToScreenSpace sets it
        // back to the camera's.
        Assert.Equal(RenderMode.ScreenSpaceOverlay, m.Host.Find(Ui.TrimEnd('/')).GetComponent<Canvas>().renderMode);
        Assert.Equal(new[] { "ChallangeModeLevelsPanel" }, m.ShownScreens());
    }

    [Fact]
    public void The_garage_back_handler_returns_to_its_screen()
    {
        using var m = InGarage();
        m.Garage.Back();
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        m.Garage.ChangeCanvasToScreenSpace();
        Assert.Equal(RenderMode.ScreenSpaceCamera, m.Host.Find(Ui.TrimEnd('/')).GetComponent<Canvas>().renderMode);
    }

    // ------------------------------------------------------------ the garage camera

    [Theory]
    [InlineData(0, "next", 1, 40f)]
    [InlineData(1, "next", 2, 40f)]
    [InlineData(2, "next", 3, -30f)]
    [InlineData(3, "next", 3, 36f)]
    [InlineData(3, "pre", 2, -30f)]
    [InlineData(2, "pre", 1, -30f)]
    [InlineData(1, "pre", 0, 40f)]
    [InlineData(0, "pre", 0, 36f)]
    public void The_camera_steps_between_the_four_trains_with_its_yaw(int from, string step, int to, float yaw)
    {
        using var host = new HeadlessHost(new EngineOptions());
        SmoothFollow_trainSelection_new cam = null;
        host.Load(() => cam = new GameObject("Cam").AddComponent<SmoothFollow_trainSelection_new>());
        // The yaw depends on the direction as well as the train: train 2 is reached at 40 from
        // train 1 but at -30 from train 3. A step beyond either end keeps the index and sets 36.
        cam.train_no = from;
        if (step == "next") cam.next_train(); else cam.pre_Train();
        Assert.Equal(to, cam.train_no);
        Assert.Equal(yaw, cam.camera_rotaion);
    }

    [Fact]
    public void At_rest_the_camera_stands_distance_over_the_step_from_its_train_at_its_height()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SmoothFollow_trainSelection_new cam = null;
        Transform target = null;
        host.Load(() =>
        {
            target = new GameObject("Train").transform;
            target.position = new Vector3(20, 1, 5);
            cam = new GameObject("Cam").AddComponent<SmoothFollow_trainSelection_new>();
            // A single target, matching the camera's starting index of 0.
            cam.target = new[] { target };
        });
        // The swing round to the wanted yaw is slow (the sideways pull is only the step's fraction).
        host.RunFor(150f);
        float yaw = 36f * Mathf.Deg2Rad;
        // The camera comes to rest 10 / 0.02 = 500 units behind the train along the yaw. At 36
        // degrees that is about 294 in x and 405 in z, so near (-274, -399.5) for a train at (20,
        // 5).
        var expected = target.position - (10f / 0.02f) * new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var p = cam.transform.position;
        // Only the ground distance is compared here, since the height settles by its own rule and
        // is checked next.
        Assert.InRange(Vector3.Distance(new Vector3(p.x, 0, p.z), new Vector3(expected.x, 0, expected.z)), 0, 1f);
        Assert.Equal(6f, p.y, 2);
        Assert.Equal(36f, cam.transform.eulerAngles.y, 0.1f);

        // An index past the targets stops the camera where it is.
        cam.train_no = 3;
        host.RunFor(1f);
        Assert.Equal(p, cam.transform.position);
    }

    [Fact]
    public void In_the_garage_the_camera_glides_to_the_train_on_show()
    {
        using var m = InGarage();
        var cam = m.Host.Find("TrainSelectionArea/GarageCamera").transform;
        var trains = m.Garage.tractors;
        // Measured to the train's Focus child, the point the camera is aimed at, not to the
        // model's root.
        float Distance(int i) => Vector3.Distance(cam.position, trains[i].transform.Find("Focus").position);
        m.Host.RunFor(5f);
        Assert.InRange(Distance(0), MenuScreens.GarageViewDistance - 1.5f, MenuScreens.GarageViewDistance + 1.5f);
        // Two clicks without a pause, so the camera has to change its goal on the way and still
        // end at train 2.
        m.Click(Ui + "RightBtn");
        m.Click(Ui + "RightBtn");
        m.Host.RunFor(6f);
        Assert.InRange(Distance(2), MenuScreens.GarageViewDistance - 1.5f, MenuScreens.GarageViewDistance + 1.5f);
        Assert.Same(cam.GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void The_garage_trains_are_the_level_train_in_each_look()
    {
        using var m = InGarage();
        var trains = m.Garage.tractors;
        Assert.Equal(TrainLooks.Count, trains.Length);
        for (int i = 0; i < trains.Length; i++)
        {
            var t = trains[i].transform;
            var body = t.Find("Engine/Body").GetComponent<MeshRenderer>().mesh;
            Assert.Equal(TrainLooks.All[i].Name + "Engine", body.name);
            // The mesh's extent along z gives the engine's length straight from its vertices,
            // whatever the model's place in the garage.
            float front = body.vertices.Max(v => v.z), back = body.vertices.Min(v => v.z);
            Assert.Equal(LevelGeometry.EngineLength, front - back, 0.2f);
            Assert.Equal(LevelGeometry.CoachLength, Length(t.Find("Coach1/Body")), 0.05f);
            // Coupled as the level's wagon chain spaces them.
            Assert.Equal(LevelGeometry.FirstCoachGap + LevelGeometry.CoachSpacing, -t.Find("Coach1").localPosition.z, 0.01f);
            // Four coaches have three gaps between them. The coaches lie towards negative z, so
            // the first minus the fourth is positive.
            Assert.Equal(3 * LevelGeometry.CoachSpacing, t.Find("Coach1").localPosition.z - t.Find("Coach4").localPosition.z, 0.01f);
        }

        static float Length(Transform body)
        {
            var v = body.GetComponent<MeshRenderer>().mesh.vertices;
            return v.Max(p => p.z) - v.Min(p => p.z);
        }
    }
}
