using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// The driving aids' pieces of the menu: two rows of the settings card, the best stops on the
// level buttons, the stops under the briefing.
public static partial class MenuScreens
{
    /// <summary>The "Driving aids" toggle and the UI scale button, on the settings card at rows y and y - 76.</summary>
    private static void AidSettingsRows(Transform card, MenuScript menu, float y)
    {
        var settings = card.gameObject.AddComponent<DrivingAidSettings>();
        RowLabel(card, "DrivingAidsLabel", "settings.driving_aids", y);
        var aids = RowControl(card, "DrivingAidsBtn", y, Theme.Menu.Slate, menu.click_btn_sound, settings.AidsBtn_Click);
        (settings.AidsOn, settings.AidsOff) = OnOffFaces(aids.transform, RowControlSize);
        RowLabel(card, "UiScaleLabel", "settings.ui_scale", y - RowSpacing);
        var scale = RowControl(card, "UiScaleBtn", y - RowSpacing, Theme.Menu.Blue, menu.click_btn_sound, settings.UiScaleBtn_Click);
        settings.UiScaleText = Value(scale.transform, "Text", "100 %", 30, Vector2.zero, new Vector2(320, 56), bold: true);
        settings.Refresh();
    }

    /// <summary>The level's best stops, over its number.</summary>
    private static void BestStopMark(Transform button, int level)
    {
        var text = Value(button, "BestStop", "", 17, new Vector2(0, 52), new Vector2(156, 24), color: Theme.Menu.Gold, bold: true);
        text.gameObject.AddComponent<BestStopLabel>().Level = level;
    }

    /// <summary>The stops of the level, under the briefing's own text.</summary>
    private static void BriefingStopsLine(Transform card, MenuScript menu)
    {
        var text = Value(card, "InstructionStops", "", 26, new Vector2(0, -92), new Vector2(760, 36), color: Theme.Menu.Gold);
        var stops = text.gameObject.AddComponent<BriefingStops>();
        stops.Menu = menu;
    }

    /// <summary>In a tall window a level grid takes fewer columns and more rows.</summary>
    private static void PortraitGridPlace(GameObject button, GameObject glow, int index, int columns, float dx, float dy, float top)
    {
        int col = index % columns, row = index / columns;
        var at = new Vector2((col - (columns - 1) * 0.5f) * dx, top - row * dy);
        var centre = new Vector2(0.5f, 0.5f);
        PortraitPlacement.Add(button, centre, at);
        if (glow != null) PortraitPlacement.Add(glow, centre, at);
    }
}
