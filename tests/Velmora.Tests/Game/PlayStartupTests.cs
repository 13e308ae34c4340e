/*
 * Covers the first seconds of a play scene, from the loading caption and bar through the loading
 * panel and achievement notice to the tutorial, and also the message zones along the track. The
 * tests set keys in the store before the scene is built, because the start-up reads them, and then
 * advance game time in measured steps to look just before and just after a change is due. The
 * loading animation and the message zones are tested on small hand-built scenes instead of the
 * full play scene.
 */
using Velmora.Game.Play;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class PlayStartupTests : PlayTest
{
    [Fact]
    public void The_loading_caption_cycles_on_every_third_tick_and_the_bar_fills_on_the_51st()
    {
        Scrollbar bar = null;
        Text caption = null;
        Game.Build(() =>
        {
            var canvas = Widgets.Canvas();
            bar = new GameObject("Bar", canvas.transform).AddComponent<Scrollbar>();
            caption = new GameObject("Caption", canvas.transform).AddComponent<Text>();
            var loading = canvas.AddComponent<levelLoadingMenuStart>();
            loading.slider = bar;
            loading.loadingTxt = caption;
        });
        var loader = Game.Find("Canvas").GetComponent<levelLoadingMenuStart>();
        // The first tick comes at once, then one every 0.07 s: with frames of 0.07 s the first
        // frame runs ticks 1 and 2, and every frame after it one more.
        Game.Host.FrameTime = 0.07f;
        // Both dictionaries are keyed by tick, not by frame. Frame 1 ends after tick 2, so frame f
        // is stored under f + 1 and the keys run from 2 to 76.
        var captionAfter = new Dictionary<int, string>();
        var valueAfter = new Dictionary<int, float>();
        for (int frame = 1; frame <= 75; frame++)
        {
            Game.Step();
            captionAfter[frame + 1] = caption.text;
            valueAfter[frame + 1] = bar.value;
        }
        var changes = new List<int>();
        // Starts at 3 because tick 2 is the earliest one recorded and each tick is compared with
        // the one before it.
        for (int tick = 3; tick <= 76; tick++)
            if (captionAfter[tick] != captionAfter[tick - 1]) changes.Add(tick);
        Assert.Equal(new[] { 3, 6, 9, 12, 15, 18, 21 }, changes.Take(7));
        Assert.Equal(new[] { "Loading . .  ", "Loading . . .", "Loading .    " }, new[] { captionAfter[3], captionAfter[6], captionAfter[9] });
        // Trailing blanks pad the shorter captions to the 13 characters of the longest, "Loading .
        // . .".
        Assert.All(captionAfter.Values.Where(c => c.Length > 0), c => Assert.Equal(13, c.Length));
        // Fifty steps of 0.02 in single precision stay just below 1; the fifty-first reaches it.
        Assert.True(valueAfter[50] < 1f, $"after 50 ticks {valueAfter[50]:R}");
        Assert.Equal(1f, valueAfter[51]);
        // Held full for 1.2 s (about 17 ticks), then it starts again from 0.
        Assert.Equal(1f, valueAfter[67]);
        // At 0.07 s a tick, 17 ticks make 1.19 s and 18 make 1.26 s. Counted from tick 51 the
        // reset therefore falls on tick 68 or 69, depending on rounding.
        int reset = Enumerable.Range(52, 24).First(t => valueAfter[t] < 0.5f);
        Assert.InRange(reset, 68, 69);
        Assert.False(loader.LoadStartbool);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_loading_panel_lifts_after_a_second_and_a_pending_achievement_is_announced_once(int pending, bool announced)
    {
        Game.Store.SetInt("AchivementUnlocked", pending);
        var s = PlayScene.Build(Game);
        Assert.True(Game.Device.BusyIndicatorShown);
        Assert.Equal(BusyIndicatorStyle.InversedLarge, Game.Device.BusyIndicatorStyle);
        // The two runs bracket the one-second mark: the panel is still up at 0.95 s and gone at
        // 1.05 s.
        Game.RunFor(0.95f);
        Assert.True(Active(s.Hud.LoadingPanel));
        Game.RunFor(0.1f);
        Assert.False(Active(s.Hud.LoadingPanel));
        Assert.False(Game.Device.BusyIndicatorShown);
        Assert.Equal(announced, Active(s.Hud.AchievementPanel));
        // Showing the notice uses up the pending mark, so a later start does not announce the same
        // achievement again.
        Assert.Equal(0, Game.Store.GetInt("AchivementUnlocked"));
        Game.RunFor(2.6f);
        Assert.False(Active(s.Hud.AchievementPanel));
    }

    [Fact]
    public void Without_a_pending_tutorial_it_switches_itself_off_at_start()
    {
        var s = PlayScene.Build(Game);
        Game.Step();
        Assert.False(s.Hud.BtnDialogue.activeSelf);
        Assert.False(s.Hud.DrivingControls.activeSelf);
        Assert.All(s.Hud.TutorialHints, h => Assert.False(h.activeSelf));
        // Nothing was stored under UserTrain beforehand, yet the start leaves 1 there, the same
        // value a finished tutorial leaves.
        Assert.Equal(1, Game.Store.GetInt("UserTrain"));
        Assert.True(s.Hud.CloseDoorBtn.gameObject.activeSelf);
    }

    [Fact]
    public void A_pending_tutorial_shows_its_dialogue_then_seven_hints_and_is_not_shown_again()
    {
        // The value 10 marks the tutorial as pending. It has to be stored before the scene is
        // built.
        Game.Store.SetInt("UserTrain", 10);
        var s = PlayScene.Build(Game);
        Game.Step();
        // The door button stays hidden while the tutorial is pending, so the doors cannot be
        // closed before the dialogue has been answered.
        Assert.False(s.Hud.CloseDoorBtn.gameObject.activeSelf);
        s.SkipIntro(Game);
        Assert.True(Active(s.Hud.BtnDialogue));
        Assert.False(s.Hud.CloseDoorBtn.gameObject.activeSelf);
        Game.Click(HudPaths.TutorialOk);
        Assert.False(s.Hud.BtnDialogue.activeSelf);
        for (int k = 0; k < 7; k++)
        {
            // Compares the whole row of hints, so hint k must be on and the other six off. The
            // first is checked right after the click, the rest at intervals of 1.5 s.
            Assert.Equal(Enumerable.Range(0, 7).Select(i => i == k), s.Hud.TutorialHints.Select(h => h.activeSelf));
            Game.RunFor(1.5f);
        }
        // The last hint is due to go at 10.5 s; the extra 0.1 s keeps frame rounding from deciding
        // the result.
        Game.RunFor(0.1f);
        Assert.All(s.Hud.TutorialHints, h => Assert.False(h.activeSelf));
        Assert.Equal(1, Game.Store.GetInt("UserTrain"));
        Assert.False(s.Hud.TutAnimatuon.activeSelf);
    }

    [Theory]
    [InlineData("SpeedLimit", "speed")]
    [InlineData("ReduceSpeed", "reduce")]
    [InlineData("TrackBusy", "busy")]
    [InlineData("Untagged", null)]
    public void A_message_zone_shows_the_message_of_its_own_tag_for_2_s(string tag, string which)
    {
        MsgPanels zone = null;
        GameObject reduce = null, busy = null, speed = null;
        Collider train = null;
        Game.Build(() =>
        {
            reduce = new GameObject("Reduce");
            busy = new GameObject("Busy");
            speed = new GameObject("Speed");
            foreach (var m in new[] { reduce, busy, speed }) m.SetActive(false);
            var go = new GameObject("Zone") { tag = tag };
            go.AddComponent<BoxCollider>().isTrigger = true;
            zone = go.AddComponent<MsgPanels>();
            zone.ReduceSpeed = reduce;
            zone.trackBusy = busy;
            zone.speedLimit = speed;
            // This collider carries no tag of its own: the message is chosen by the tag of the
            // zone, not by what enters it.
            train = new GameObject("Anything").AddComponent<BoxCollider>();
        });
        zone.OnTriggerEnter(train);
        var shown = which switch { "speed" => speed, "reduce" => reduce, "busy" => busy, _ => null };
        Assert.Equal(shown != null ? 1 : 0, new[] { reduce, busy, speed }.Count(m => m.activeSelf));
        if (shown == null) return;
        Assert.True(shown.activeSelf);
        Game.RunFor(1f);
        zone.OnTriggerEnter(train); // a second entry: the first hide still comes at 2 s
        // This is 2.05 s after the first entry but 1.05 s after the second. Had the second entry
        // restarted the delay, the message would still be showing here.
        Game.RunFor(1.05f);
        Assert.False(shown.activeSelf);
    }
}
