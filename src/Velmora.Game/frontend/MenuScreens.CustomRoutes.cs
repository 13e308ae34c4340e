/*
 * Builds the screen that lists the player's own routes and the main menu button that leads to it.
 * BuildCustomRoutes lays out a fixed set of row widgets and hands them to a CustomRoutesScreen,
 * whose methods answer the clicks. BuildCustomRoutesButton takes the finished panel as its target,
 * so the panel has to be built first.
 */
using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// The screen of the player's own routes and the main menu's button to it.
public static partial class MenuScreens
{
    // Narrow enough for a tall window too (its layout is 900 wide).
    private const float RouteRowWidth = 860f;

    public const int CustomRouteRows = 7;
    public const string CustomRoutesPanelName = "CustomRoutesPanel";

    /// <summary>
    /// Reads menu.MenuPanel and menu.LoadingPanel while building, so both must already be assigned;
    /// a panel set on the menu later would not reach this screen.
    /// </summary>
    internal static GameObject BuildCustomRoutes(Transform canvas, MenuScript menu)
    {
        var panel = Screen(canvas, CustomRoutesPanelName, Theme.Menu.Screen);
        var t = panel.transform;
        Header(t, "routes.title", menu.click_btn_sound, Hides(panel), Shows(menu.MenuPanel));
        var screen = panel.AddComponent<CustomRoutesScreen>();
        screen.LoadingPanel = menu.LoadingPanel;
        screen.Rows = new CustomRoutesScreen.Row[CustomRouteRows];
        for (int i = 0; i < CustomRouteRows; i++)
        {
            // Each row's click handlers need their own copy: the loop variable is shared by the
            // lambdas, so every button would otherwise pass 7, one past the last row.
            int index = i;
            // Rows are 68 tall and 76 apart, leaving a gap of 8: row 0 sits at -150 and row 6 at
            // -606.
            var y = -150 - i * 76;
            var root = Box(t, "Route" + i, new Vector2(0, y), new Vector2(RouteRowWidth, 68), Theme.Menu.Card, Top, 14f);
            root.raycastTarget = false;
            var rt = root.transform;
            var row = new CustomRoutesScreen.Row { Root = root.gameObject };
            row.Title = Value(rt, "Title", "", 26, new Vector2(275, 14), new Vector2(520, 34), Left, Theme.Menu.Text, TextAnchor.MiddleLeft, bold: true);
            row.Details = Value(rt, "Details", "", 20, new Vector2(275, -16), new Vector2(520, 28), Left, Theme.Menu.Muted, TextAnchor.MiddleLeft);
            row.Edit = Btn(rt, "EditBtn", "editor.edit", new Vector2(-220, 0), new Vector2(130, 54), Theme.Menu.Slate, Right, 24,
                menu.click_btn_sound, () => screen.EditRow(index));
            row.Play = Btn(rt, "PlayBtn", "routes.play", new Vector2(-80, 0), new Vector2(140, 54), Theme.Menu.Primary, Right, 26,
                menu.click_btn_sound, () => screen.PlayRow(index));
            screen.Rows[i] = row;
        }
        Btn(t, "NewRouteBtn", "editor.new", new Vector2(112, -150), new Vector2(190, 68), Theme.Menu.Primary, TopLeft, 24, menu.click_btn_sound, screen.NewRoute);
        var ghost = Btn(t, "GhostBtn", null, new Vector2(-170, -50), new Vector2(300, 72), Theme.Menu.Slate, TopRight, 28, menu.click_btn_sound, screen.ToggleGhost);
        // The caption is a separate text given to the screen, not a key on the button, because it
        // has to change with the ghost setting.
        screen.GhostText = Value(ghost.transform, "Text", TextCatalogue.Get("routes.ghost.off"), 28, Vector2.zero, new Vector2(284, 64), bold: true);
        screen.Note = Value(t, "Note", "", 20, new Vector2(0, 34), new Vector2(RouteRowWidth, 30), Bottom, Theme.Menu.Muted);
        return panel;
    }

    /// <summary>The main menu's way to the screen.</summary>
    internal static void BuildCustomRoutesButton(MenuScript menu, GameObject screen)
    {
        Btn(menu.MenuPanel.transform, "CustomRoutesBtn", "routes.title", new Vector2(-180, 150), new Vector2(300, 72), Theme.Menu.Primary, BottomRight, 30,
            menu.click_btn_sound, Hides(menu.MenuPanel), Shows(screen));
    }
}
