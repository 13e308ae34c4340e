/*
 * Checks which pictures lie over which on the driving screen, and that the stop grade appears at
 * the stations. The arrow and ring tests use the small PlayScene and either ask Drawn whether a
 * picture is visible or compare positions in the list from DrawOrder with screen rectangles. The
 * brake hint and grade tests boot the real level 1 through LevelHost and let the autopilot drive
 * to the moment in question. State is changed first and the game stepped before looking, since the
 * screen follows in the next step.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>What draws over what on the driving screen: the junction arrows under every panel and
/// view, the throttle's notch labels over the tutorial ring, the brake hint under the route map.</summary>
public class PlayLayeringTests : PlayTest
{
    /// <summary>What the renderer draws: a shown picture that is switched on and not see-through.</summary>
    private static bool Drawn(Image image) => image.gameObject.activeInHierarchy && image.enabled && image.color.a > 0f;

    /// <summary>
    /// What takes the screen from the driving view in each case. Failed and Complete end the level,
    /// while the others can be left again.
    /// </summary>
    public enum Over { Pause, Failed, Complete, Cabin, StationStop }

    [Theory]
    [InlineData(Over.Pause)]
    [InlineData(Over.Failed)]
    [InlineData(Over.Complete)]
    [InlineData(Over.Cabin)]
    [InlineData(Over.StationStop)]
    public void The_junction_arrows_are_not_drawn_over_a_panel_or_a_view_of_its_own(Over over)
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        Game.Step();
        // Without this the later checks would also pass in a scene that never drew the arrows.
        Assert.True(Drawn(s.Hud.LeftArrow) && Drawn(s.Hud.RightArrow));

        switch (over)
        {
            case Over.Pause: Game.Click(HudPaths.PauseButton); break;
            case Over.Failed: s.Rules.MissionFailedBool = true; break;
            case Over.Complete: s.GM.MissionCompleteMsg(); break;
            case Over.Cabin:
                // Two clicks reach the cabin view, and a third, further down, goes round to the
                // driving view again.
                for (int k = 0; k < 2; k++) Game.Click(HudPaths.CameraChange);
                Assert.Equal(2, CameraControllerScript.CamCounter);
                break;
            case Over.StationStop:
                // Imitates an arrival at the intermediate station by setting the rule's own state.
                // The step after it lets the game offer the open-doors button that is clicked
                // next.
                s.Rules.TrainStopCounter = 1;
                s.Rules.TrainStopBoolMulti = true;
                Game.Step();
                Game.Click(HudPaths.OpenDoors);
                break;
        }
        Game.Step();
        Assert.False(Drawn(s.Hud.LeftArrow));
        Assert.False(Drawn(s.Hud.RightArrow));

        // Back to the driving view, the arrows are back.
        switch (over)
        {
            case Over.Pause:
                // Pausing may put up an advert card. It is closed first so that the click on
                // Resume meets the pause panel.
                var card = Game.Host.Find("AdsCanvas/Interstitial");
                if (card != null && card.activeSelf) Game.Click("AdsCanvas/Interstitial/CloseBtn");
                Game.Click(HudPaths.Resume);
                break;
            case Over.Cabin: Game.Click(HudPaths.CameraChange); break;
            // The arrows return only when the stop is over, so this waits out the game's own delay
            // plus 0.2 s of margin.
            case Over.StationStop: Game.RunFor(GameMaster.TrainMoveAgainDelay + 0.2f); break;
            default: return; // the result panels stay
        }
        Game.Step();
        Assert.True(Drawn(s.Hud.LeftArrow) && Drawn(s.Hud.RightArrow));
    }

    /// <summary>The renderer draws a canvas depth first, so a later widget draws over an earlier one.</summary>
    private static List<GameObject> DrawOrder(GameObject root)
    {
        // Filled parent first, then each child with all of its descendants: a root with A (holding
        // A1) and B gives root, A, A1, B. A higher index therefore means drawn later, and so on
        // top.
        var order = new List<GameObject>();
        void Walk(GameObject go)
        {
            order.Add(go);
            for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject);
        }
        Walk(root);
        return order;
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void The_tutorial_ring_on_the_throttle_leaves_the_notch_labels_readable()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        // The ring must be up, or comparing its place with the labels would prove nothing.
        Assert.True(s.Hud.PlayHint.gameObject.activeInHierarchy);
        var order = DrawOrder(s.Hud.Canvas);
        var ring = s.Hud.PlayHint.rectTransform.GetScreenRect();
        int covered = 0;
        for (int notch = 1; notch <= 5; notch++)
        {
            // The notch labels are siblings of the lever, so their paths are made by swapping the
            // last name, as in "/Notch2".
            var label = Game.Find(HudPaths.Lever.Replace("/Lever", "/Notch" + notch));
            // Order matters only where the two meet, so a label clear of the ring is passed over.
            // The count below keeps the test from passing with all of them skipped.
            if (!Overlap(label.GetComponent<RectTransform>().GetScreenRect(), ring)) continue;
            covered++;
            Assert.True(order.IndexOf(label) > order.IndexOf(s.Hud.PlayHint.gameObject), $"the ring draws over notch {notch}'s label");
        }
        Assert.True(covered >= 2); // the ring does reach labels 2 and 3
    }

    [Fact]
    public void The_brake_hint_is_under_the_route_map_and_back_when_it_closes()
    {
        using var host = LevelHost.Boot(1);
        var pilot = Autopilot.Attach(host.Engine);
        var hint = EngineObject.FindObjectOfType<break_with_time_scale>();
        var picture = hint.point_image_play.gameObject;
        // The autopilot drives up to the hint and lets the train roll on into it, brake off.
        var engine = GameMaster._instance.TrainEngineController;
        host.RunUntil(() => engine.speed > 2f, 300f, "the train under way", () => pilot.Doing);
        // With the autopilot off nothing brakes for the station, so the train rolls on until the
        // hint comes up.
        pilot.enabled = false;
        host.RunUntil(() => picture.activeInHierarchy, 60f, "the brake hint");
        host.Click(HudPaths.DrivingControls + "/MapBtn");
        Assert.True(host.IsActive("MapCanvas"));
        // The hint is hidden by a step that runs with the map open, not by the click itself. The
        // same holds for its return after closing.
        host.Step();
        Assert.False(picture.activeInHierarchy);

        host.Click("MapCanvas/CloseBtn");
        host.Step();
        Assert.True(picture.activeInHierarchy);
    }
}

/// <summary>Level 1 driven through: the stop grade shows on arrival at each station, Rydalmere included.</summary>
public class StopGradeShownTests
{
    [Fact]
    public void The_grade_shows_on_arrival_at_the_intermediate_station_as_at_the_final_one()
    {
        using var host = LevelHost.Boot(1);
        var pilot = Autopilot.Attach(host.Engine);
        var rules = GameMaster._instance.TrainCollisionScriptScript;
        var aids = host.Engine.FindObjectOfType<DrivingAids>(false);
        // Both stops belong to one run, so the order is fixed: the intermediate station sets
        // TrainStopBoolMulti, and the final one sets TrainStopBool later. The autopilot stays on
        // between them to close the doors and drive on.
        foreach (var (station, arrived) in new (string, Func<bool>)[] { ("Rydalmere", () => rules.TrainStopBoolMulti), ("Dundas", () => rules.TrainStopBool) })
        {
            host.RunUntil(arrived, 600f, "the stop at " + station, () => pilot.Doing);
            // Gives the driving aids one step to see the arrival and put up the grade.
            host.Step();
            Assert.Equal(station, aids.Route.StopStation[aids.StopIndex]);
            Assert.True(host.IsActive(HudPaths.StopScore), $"no grade shown at {station}");
            // The text opens with the grade and two spaces; what follows is left open here.
            Assert.StartsWith(aids.Grade.LastGrade + "  ", host.TextOf(HudPaths.StopScore + "/Text"));
            // The best result is kept by level and station name, so the intermediate stop must
            // have saved one of its own.
            Assert.NotNull(Velmora.Game.Progress.DrivingAidPrefs.BestStop(1, station));
        }
    }
}
