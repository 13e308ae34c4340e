/*
 * Checks the slider that switches junctions: how it returns to the centre when released, and when
 * its position throws a switch. Most tests start from a scene that is already driving, put the
 * slider and the arming flags of Rules into a chosen state, step some frames and read the index of
 * the junction. In a frame the released slider moves first and is compared with the switching
 * zones afterwards, so the order of these two steps decides the cases at the edge. The last tests
 * go through the real pointer and the HUD buttons instead of setting fields.
 */
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

public class PlayTrackSliderTests : PlayTest
{
    private PlayScene DrivingWithJunctions(int junctions = 2)
    {
        var s = PlayScene.Build(Game, junctions: junctions);
        s.StartDriving(Game);
        return s;
    }

    /// <summary>
    /// The index is 0 while the junction lies as built and 1 once it has been switched.
    /// </summary>
    private static int Selected(PlayScene s, int k) => s.Junctions[k].GetComponent<JunctionSwitch>().selectedIndex;

    [Fact]
    public void Released_left_it_creeps_back_at_half_the_frame_time_then_snaps_to_the_centre()
    {
        var s = DrivingWithJunctions();
        var slider = s.Hud.TrackChangeSlider;
        slider.value = 0.1f;
        var seen = new List<float>();
        // From 0.1 the slider needs about 29 frames to pass 0.38 and one more to snap, so the
        // limit of 40 ends the loop only if it gets stuck.
        for (int f = 0; f < 40 && slider.value != 0.5f; f++)
        {
            Game.Step();
            seen.Add(slider.value);
        }
        Assert.Equal(0.5f, slider.value);
        // Each frame adds Δt / speedDelay = 0.02 / 2 until the value passes 0.38; the next frame snaps.
        for (int k = 1; k < seen.Count - 1; k++) Assert.Equal(0.01f, seen[k] - seen[k - 1], 4);
        Assert.True(seen[^2] > 0.38f && seen[^2] < 0.4f, $"last value before the snap {seen[^2]}");
    }

    [Theory]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.505f, 0.5f)]
    [InlineData(0.9f, 0.89f)]
    [InlineData(1f, 0.99f)]
    [InlineData(0.52f, 0.51f)]
    [InlineData(0.2f, 0.21f)]
    [InlineData(0f, 0.01f)]
    public void One_released_frame_moves_or_snaps_the_slider(float released, float after)
    {
        // The two sides are not symmetric. On the left 0.4 is already past 0.38 and snaps, while
        // on the right 0.52 still takes a step to 0.51 and the snap comes much nearer the centre,
        // as from 0.505.
        var s = DrivingWithJunctions();
        s.Hud.TrackChangeSlider.value = released;
        Game.Step();
        Assert.Equal(after, s.Hud.TrackChangeSlider.value, 4);
    }

    [Theory]
    // value, held, side armed, switched
    [InlineData(0.2f, true, "left", true)]
    [InlineData(0.21f, true, "left", false)]
    [InlineData(0f, true, "left", true)]
    [InlineData(0.2f, false, "left", false)] // released: first moves up to 0.21, then no longer switches
    [InlineData(0.1f, false, "left", true)]
    [InlineData(0.8f, true, "right", true)]
    [InlineData(0.79f, true, "right", false)]
    [InlineData(0.9f, true, "right", true)]
    [InlineData(0.9f, true, "none", false)]
    [InlineData(0.1f, true, "right", false)] // the left half switches only a left junction
    [InlineData(0.9f, true, "left", false)]
    public void A_junction_is_switched_only_in_its_own_zone_while_armed(float value, bool held, string armed, bool switched)
    {
        var s = DrivingWithJunctions();
        // Rules.i counts junctions from 1, so 1 stands for Junctions[0] and 2 for Junctions[1].
        s.Rules.i = 1;
        s.Rules.TrackChangeLefttBool = armed == "left";
        s.Rules.TrackChangeRightBool = armed == "right";
        // While held the slider does not drift, so the value set below is exactly the one tested:
        // up to 0.2 switches left, from 0.8 switches right.
        s.GM.sliderClickBool = held;
        s.Hud.TrackChangeSlider.value = value;
        Game.Step();
        Assert.Equal(switched ? 1 : 0, Selected(s, 0));
        Assert.Equal(0, Selected(s, 1));
        // Switching uses up the arming flag, which is what keeps a slider resting in the zone from
        // switching again.
        if (switched) Assert.False(armed == "left" ? s.Rules.TrackChangeLefttBool : s.Rules.TrackChangeRightBool);
    }

    [Fact]
    public void Held_at_the_right_end_it_switches_when_the_junction_is_armed_and_only_once()
    {
        var s = DrivingWithJunctions();
        s.GM.sliderClickBool = true;
        s.Hud.TrackChangeSlider.value = 0.9f;
        // Nothing is armed yet, so five frames in the right zone must leave the junction alone.
        Game.Step(5);
        Assert.Equal(0, Selected(s, 0));
        s.Rules.i = 2;
        s.Rules.TrackChangeRightBool = true;
        Game.Step();
        Assert.Equal(1, Selected(s, 1));
        Assert.Equal(0, Selected(s, 0));
        Game.Step(20);
        Assert.Equal(1, Selected(s, 1));
    }

    [Fact]
    public void Pressing_and_releasing_the_slider_holds_and_lets_it_go()
    {
        var s = DrivingWithJunctions();
        var slider = Game.Find(HudPaths.TrackChangeSlider).GetComponent<Slider>();
        Game.Host.PressPointer(slider.ScreenPointFor(0.05f));
        Assert.True(s.GM.sliderClickBool);
        Game.Step(20);
        // A released slider would have risen by 20 steps of 0.01 to about 0.25 by now.
        Assert.True(slider.value <= 0.06f, $"held slider moved to {slider.value}");
        Game.Host.ReleasePointer();
        Assert.False(s.GM.sliderClickBool);
        // One second is 50 frames, more than the roughly 34 needed to climb from 0.05 past 0.38
        // and snap.
        Game.RunFor(1f);
        Assert.Equal(0.5f, slider.value);
    }

    [Theory]
    [InlineData(HudPaths.LeftButton, "left", 0.1f)]
    [InlineData(HudPaths.RightButton, "right", 0.9f)]
    public void A_junction_button_puts_the_slider_in_its_zone_and_lets_a_waiting_game_go_on(string button, string side, float value)
    {
        var s = DrivingWithJunctions();
        s.Rules.i = 1;
        if (side == "left") s.Rules.TrackChangeLefttBool = true;
        else s.Rules.TrackChangeRightBool = true;
        s.Rules.point_image_left.gameObject.SetActive(true);
        s.Rules.point_image_right.gameObject.SetActive(true);
        Time.timeScale = 0f; // the early levels wait at every junction
        // Press and release are put in separate frames so that the button sees a complete click,
        // and this has to work although game time stands still.
        Game.Host.Input.PointerPosition = Game.Host.ClickPoint(button);
        Game.Host.Input.PointerHeld = true;
        Game.Step();
        Game.Host.Input.PointerHeld = false;
        Game.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Rules.point_image_left.gameObject.activeSelf);
        Assert.False(s.Rules.point_image_right.gameObject.activeSelf);
        Game.Step();
        Assert.Equal(1, Selected(s, 0));
        // The button does not hold the slider, which starts drifting back by 0.01 a frame, so the
        // value is checked within 0.05 and not exactly.
        Assert.True(s.Hud.TrackChangeSlider.value > value - 0.05f && s.Hud.TrackChangeSlider.value < value + 0.05f);
    }
}
