/*
 * Drives the menu with pad buttons and checks where the focus frame stands after them. One
 * GamepadFocus on the menu canvas holds the focused button and its frame; the first press only
 * shows the frame, and later ones move it or press the button. Moving the pointer or clicking
 * hides the frame, while the focus itself is remembered. The tests read the result as a path below
 * the canvas, with null for a hidden frame. Other tests cover the pad's action map, rebinding with
 * the focus shown, and allocations.
 */
using Velmora.Game;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The pad's D-pad and A driving the menu through the focus frame, on the real menu scene.</summary>
public class MenuGamepadFocusTests
{
    /// <summary>
    /// The component sits on the canvas object itself, so one focus serves all the screens under
    /// it.
    /// </summary>
    private static GamepadFocus Focus(MenuHarness m) => m.Host.Find(MenuHarness.Canvas).GetComponent<GamepadFocus>();

    /// <summary>
    /// Gives the path in the form MenuHarness.Click takes: the canvas name and its slash are cut
    /// off, leaving for example "MenuPanel/PlayBtn". A hidden frame gives null even if a button is
    /// still remembered.
    /// </summary>
    private static string Focused(MenuHarness m)
    {
        var f = Focus(m);
        return f.FrameShown ? f.Focused.transform.GetPath().Substring(MenuHarness.Canvas.Length + 1) : null;
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>().GetScreenRect().center;

    /// <summary>
    /// Taps the buttons one after another, so each press acts on the focus left by the one before.
    /// </summary>
    private static void Pad(MenuHarness m, params KeyCode[] buttons)
    {
        foreach (var b in buttons) m.Host.TapKey(b);
    }

    /// <summary>
    /// The first press in each row only shows the focus on Play, whatever its direction, so a row
    /// makes one move fewer than it has presses. Down, Down is one move, to Settings; four Downs
    /// are three moves, to Quit. Down, Up and Down, Left stay on Play, because nothing lies that
    /// way and the focus does not wrap round.
    /// </summary>
    public static TheoryData<KeyCode[], string> Moves => new()
    {
        { new[] { KeyCode.PadDown }, "MenuPanel/PlayBtn" },
        { new[] { KeyCode.PadRight }, "MenuPanel/PlayBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadDown }, "MenuPanel/SettingsBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown }, "MenuPanel/QuitBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadUp }, "MenuPanel/SettingsBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadUp }, "MenuPanel/PlayBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadLeft }, "MenuPanel/PlayBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadRight }, "MenuPanel/CashVideoBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadRight, KeyCode.PadLeft }, "MenuPanel/PlayBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadRight, KeyCode.PadDown }, "MenuPanel/CustomRoutesBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadRight, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadLeft }, "MenuPanel/MoreGamesBtn" },
        { new[] { KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadDown }, "MenuPanel/PrivacyButton" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_d_pad_moves_the_focus_between_the_main_menu_buttons(KeyCode[] presses, string expected)
    {
        // PastSplash returns the harness it was called on, so the using still disposes the right
        // object.
        using var m = new MenuHarness().PastSplash();
        Pad(m, presses);
        Assert.Equal(expected, Focused(m));
    }

    [Fact]
    public void A_on_the_focused_play_button_opens_the_train_screen_as_a_click_would()
    {
        using var m = new MenuHarness().PastSplash();
        // With no frame up yet, A must not press anything, or a player would start a button they
        // had not seen chosen.
        Pad(m, KeyCode.PadA);
        // The first A only shows the focus.
        Assert.Equal("MenuPanel/PlayBtn", Focused(m));
        Assert.True(m.Shown("MenuPanel"));
        Pad(m, KeyCode.PadA);
        Assert.True(m.Shown("TrainSelectionPanel"));
        Assert.False(m.Shown("MenuPanel"));
        // The pressed button went with its screen, and so did the frame; the next press finds the new screen.
        Assert.Null(Focused(m));
        Pad(m, KeyCode.PadDown);
        Assert.StartsWith("TrainSelectionPanel/", Focused(m));
    }

    [Fact]
    public void A_on_settings_plays_the_same_sounds_and_handlers_as_a_click()
    {
        using var m = new MenuHarness().PastSplash();
        // ClickSounds counts from the menu's start, so each way of pressing is measured as a
        // difference.
        int before = m.ClickSounds;
        Pad(m, KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadA);
        Assert.True(m.Shown("SettingsPanel"));
        int byPad = m.ClickSounds - before;
        // Closes the settings so that the mouse click starts from the same screen as the pad did.
        m.Host.TapKey(KeyCode.Escape);
        Assert.False(m.Shown("SettingsPanel"));
        before = m.ClickSounds;
        m.Click("MenuPanel/SettingsBtn");
        Assert.True(m.Shown("SettingsPanel"));
        // Without this, the comparison below would also pass if neither way made a sound.
        Assert.True(byPad > 0);
        Assert.Equal(m.ClickSounds - before, byPad);
    }

    [Fact]
    public void The_focus_skips_hidden_and_covered_buttons()
    {
        using var m = new MenuHarness().PastSplash();
        // With Settings hidden, the second Down goes from Play directly to Achievements.
        m.Host.Find(MenuHarness.Path("MenuPanel/SettingsBtn")).SetActive(false);
        Pad(m, KeyCode.PadDown, KeyCode.PadDown);
        Assert.Equal("MenuPanel/AchievementsBtn", Focused(m));

        // The quit dialog covers the menu: every move stays on its own buttons, and the covered
        // focus gives way to the dialog's.
        m.Click("MenuPanel/QuitBtn");
        Assert.True(m.Shown("QuitPanel"));
        // Collects the buttons reached, since staying inside the dialog would also hold for a
        // focus that never moved; at least two must turn up.
        var seen = new HashSet<string>();
        foreach (var b in new[] { KeyCode.PadDown, KeyCode.PadRight, KeyCode.PadLeft, KeyCode.PadUp, KeyCode.PadRight, KeyCode.PadDown })
        {
            Pad(m, b);
            Assert.StartsWith("QuitPanel/", Focused(m));
            seen.Add(Focused(m));
        }
        Assert.True(seen.Count >= 2, string.Join(", ", seen));
    }

    [Fact]
    public void The_frame_outlines_the_focused_button_and_hides_without_the_pad()
    {
        using var m = new MenuHarness();
        var focus = Focus(m);
        m.PastSplash();
        // The frame must stay hidden until the pad is used, so players with a mouse do not see it.
        Assert.False(focus.FrameShown);
        // The keyboard's arrows stay the HUD's: they do not drive the menu focus.
        m.Host.TapKey(KeyCode.DownArrow);
        m.Host.TapKey(KeyCode.RightArrow);
        Assert.False(focus.FrameShown);

        Pad(m, KeyCode.PadDown, KeyCode.PadDown);
        Assert.True(focus.FrameShown);
        var frame = focus.Frame.GetComponent<RectTransform>().GetScreenRect();
        var button = m.Host.Find(MenuHarness.Path("MenuPanel/SettingsBtn")).GetComponent<RectTransform>().GetScreenRect();
        // The frame has to stick out on all four sides; one of equal size would fail.
        Assert.True(frame.xMin < button.xMin && frame.yMin < button.yMin && frame.xMax > button.xMax && frame.yMax > button.yMax);
        // The frame is only drawn: the button under it still takes the pointer.
        Assert.True(PointerReach.CanReach(m.Host.Engine, m.Host.Find(MenuHarness.Path("MenuPanel/SettingsBtn")), out _, out _));

        // Moving the pointer by 30 pixels shows that the player is back on the mouse. The step is
        // needed for the menu to read the new position.
        m.Host.Input.PointerPosition += new Vector2(30, 0);
        m.Host.Step();
        Assert.False(focus.FrameShown);
        // The next press shows the focus where it was, without moving it.
        Pad(m, KeyCode.PadDown);
        Assert.Equal("MenuPanel/SettingsBtn", Focused(m));
        // A click hides the frame as well, without an earlier pointer move being checked.
        m.Click("MenuPanel/AchievementsBtn");
        Assert.False(focus.FrameShown);
    }

    [Fact]
    public void Menu_actions_share_the_pad_with_driving_without_a_clash_and_leave_the_keys_alone()
    {
        using var m = new MenuHarness();
        var actions = GameActions.Current;
        // Each action is passed along with its own button so that it does not count as its own
        // rival; null means no other action conflicts with it.
        foreach (var a in actions.Map.Actions)
            Assert.Null(actions.Map.UsedBy(a.Pad, a));
        var menu = actions.Map.Actions.Where(a => a.Group == GameActions.MenuGroup).ToArray();
        // The order matters here: the names are compared in the order in which the map lists them.
        Assert.Equal(new[] { "FocusUp", "FocusDown", "FocusLeft", "FocusRight", "Confirm" }, menu.Select(a => a.Name));
        // No keyboard key is bound, which is why the arrow keys cannot move the menu focus.
        Assert.All(menu, a => Assert.Equal(KeyCode.None, a.Key));
        // Within the group, and against the group-less back button, a clash is still refused.
        Assert.Equal(actions.FocusDown, actions.Map.Rebind(actions.FocusUp, KeyCode.PadDown).TakenBy);
        Assert.Equal(actions.Back, actions.Map.Rebind(actions.Confirm, KeyCode.PadB).TakenBy);
    }

    [Fact]
    public void A_on_a_pad_binding_waits_for_the_next_button_instead_of_taking_a()
    {
        using var m = new MenuHarness().PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/ControlsBtn");
        var actions = GameActions.Current;
        var focus = Focus(m);
        // Straight onto the Horn row's pad binding, then A on it.
        Pad(m, KeyCode.PadDown);
        var horn = m.Host.Find(MenuHarness.Path("ControlsPanel/Horn/Pad")).GetComponent<Button>();
        var target = Centre(horn);
        // Walks the focus to the binding by position, so the test does not depend on the number of
        // rows. The limit of 40 presses ends the loop if the focus gets stuck, and the check after
        // it then fails.
        for (int i = 0; i < 40 && focus.Focused != horn; i++)
        {
            var at = Centre(focus.Focused);
            // Lines up the row first, within one pixel, and only then moves sideways. Screen y
            // grows upwards, so a focus with the larger y has to go down.
            Pad(m, at.y > target.y + 1 ? KeyCode.PadDown : at.y < target.y - 1 ? KeyCode.PadUp
                : at.x < target.x ? KeyCode.PadRight : KeyCode.PadLeft);
        }
        Assert.Same(horn, focus.Focused);
        Pad(m, KeyCode.PadA);
        // The A that starts the wait must not be taken as the new binding: Horn keeps Y while its
        // label shows dots.
        Assert.Equal(KeyCode.PadY, actions.Horn.Pad);
        Assert.Equal("...", m.Text("ControlsPanel/Horn/Pad"));
        // The button that ends the wait is the binding, and neither moves nor presses the focus.
        Pad(m, KeyCode.PadRightTrigger);
        Assert.Equal(KeyCode.PadRightTrigger, actions.Horn.Pad);
        Assert.Equal("Pad RT", m.Text("ControlsPanel/Horn/Pad"));
        // The focus has to be on the same button after the rebind, so the player can go on from
        // there.
        Assert.Same(horn, focus.Focused);
    }

    [Fact]
    public void The_shown_focus_and_its_moves_allocate_nothing()
    {
        using var m = new MenuHarness().PastSplash();
        var focus = Focus(m);
        // Puts the focus on Settings, which has neighbours above and below, so both moves measured
        // later really change it.
        Pad(m, KeyCode.PadDown, KeyCode.PadDown);
        // Past the menu's own warm-up (its first seconds after the splash allocate without the focus too).
        m.Host.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Host.Step(200);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the frame was still up, since measuring a hidden focus would prove
        // nothing.
        Assert.True(focus.FrameShown);
        Assert.Equal(0, idle);
        // The two steps are opposite, so each round ends where it began and all 100 rounds do the
        // same work.
        long moves = Allocations.Of(() => { focus.Step(0, -1); focus.Step(0, 1); }, 100);
        Assert.Equal(0, moves);
    }
}
