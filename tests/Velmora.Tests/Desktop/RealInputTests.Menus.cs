using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Tests.Game;

namespace Velmora.Tests.Desktop;

// The back key through the window's own input path: Escape as X sends it.
public partial class RealInputTests
{
    /// <summary>Where a menu widget is, in X's pixels, once the screens named by <paramref name="opened"/> are clicked open.</summary>
    private static (int X, int Y) MenuPointOf(string path, params string[] opened)
    {
        using var m = new MenuHarness();
        m.PastSplash();
        foreach (var o in opened) m.Click(o);
        var p = m.Host.ClickPoint(MenuHarness.Path(path));
        return ((int)p.x, 720 - (int)p.y);
    }

    private static string Click((int X, int Y) at) => $"xdotool mousemove {at.X} {at.Y}; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.8";

    [Fact]
    public void Escape_takes_one_step_on_the_controls_screen_and_on_my_routes()
    {
        if (SkipReason != null)
        {
            Console.Error.WriteLine("Skipped: " + SkipReason);
            return;
        }
        var yes = ScreenPointOf("Canvas/TermsPanel/YesBtn");
        var settings = MenuPointOf("MenuPanel/SettingsBtn");
        var controls = MenuPointOf("SettingsPanel/Card/ControlsBtn", "MenuPanel/SettingsBtn");
        var horn = MenuPointOf("ControlsPanel/Horn/Key", "MenuPanel/SettingsBtn", "SettingsPanel/Card/ControlsBtn");
        var routes = MenuPointOf("MenuPanel/CustomRoutesBtn");
        const string escape = "xdotool key Escape; sleep 0.8";

        var run = Play("--seconds 30 --no-ads",
            Click(yes),
            // Past the splash as soon as it may be skipped, then the buttons' slide.
            "sleep 2.5", Click((640, 360)), "sleep 1.5",
            Click(settings), Click(controls), Click(horn),
            // The wait for a key, then the controls screen, then the settings.
            escape, escape, escape,
            Click(routes), escape,
            // The bare menu: the quit dialog.
            escape);

        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Output}");
        var events = File.ReadAllLines(Path.Combine(_dir, "data", Velmora.Game.Services.LocalAnalyticsService.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .SkipWhile(n => n != "MainMenu_Screen_Opened").ToArray();
        Assert.Equal(new[]
        {
            "MainMenu_Screen_Opened",
            "MainMenu_Screen_Closed", "MainMenu_Screen_Opened", // settings, back after three steps
            "MainMenu_Screen_Closed", "MainMenu_Screen_Opened", // MY ROUTES, back after one
            "MainMenu_Exit_Panel_Opened",
        }, events);
    }

    [Fact]
    public void The_window_closed_from_outside_ends_the_game_as_its_close_button_does()
    {
        if (SkipReason != null)
        {
            Console.Error.WriteLine("Skipped: " + SkipReason);
            return;
        }
        var yes = ScreenPointOf("Canvas/TermsPanel/YesBtn");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A long run cut short: the consent answered, then the window destroyed under the game.
        var run = Play("--seconds 90 --no-ads", Click(yes), "sleep 3", "xdotool windowclose \"$wid\"");
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Output}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game ran on after its window was gone");
        Assert.DoesNotContain("X Error", run.Output);
        Assert.Contains("[warning] The window was closed from outside the game; the game saves and ends.", run.Log);
        Assert.Contains("userConsent", File.ReadAllText(Path.Combine(_dir, "data", "store.json")));
    }
}
