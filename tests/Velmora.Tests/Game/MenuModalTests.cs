using Velmora.Game.Frontend;

namespace Velmora.Tests.Game;

/// <summary>A dialog over the menu holds the pointer and the pad: nothing behind it answers, and it hides what it covers.</summary>
public class MenuModalTests
{
    public static TheoryData<string, string[]> Dialogs => new()
    {
        { "MenuPanel/TermsPanel", new[] { "MenuPanel/PrivacyButton" } },
        { "ControlsPanel", new[] { "MenuPanel/SettingsBtn", "SettingsPanel/Card/ControlsBtn" } },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Nothing_behind_the_dialog_can_be_reached(string dialog, string[] openedBy)
    {
        using var m = new MenuHarness();
        m.PastSplash();
        foreach (var click in openedBy) m.Click(click);
        var shown = m.Host.Find(MenuHarness.Path(dialog));
        Assert.True(shown.activeInHierarchy);

        var reachable = m.Host.Engine.FindObjectsOfType<Selectable>(includeInactive: false)
            .Where(s => !s.transform.IsChildOf(shown.transform) && PointerReach.CanUse(s))
            .Select(s => s.gameObject.name).ToArray();
        Assert.Empty(reachable);

        // A click on the spot of MY ROUTES, which stood above the privacy dialog, opens nothing.
        var routes = m.Host.Find(MenuHarness.Path("MenuPanel/CustomRoutesBtn")).GetComponent<RectTransform>().GetScreenRect().center;
        m.Host.PressPointer(routes);
        m.Host.ReleasePointer();
        Assert.False(m.Shown("CustomRoutesPanel"));
        Assert.True(shown.activeInHierarchy);

        // At least as dark as the menu's other dialogs (the quit dialog's dim), so the menu behind does not read through.
        float quitDim = m.Host.Find(MenuHarness.Path("QuitPanel")).GetComponent<Image>().color.a;
        Assert.True(shown.GetComponent<Image>().color.a >= quitDim, $"{dialog}'s backdrop is more see-through than the quit dialog's");
    }
}
