using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// The driving aids' pieces of the menu: two rows of the settings card, the best stops on the
// level buttons, the stops under the briefing.
public static partial class MenuScreens
{
    /// <summary>The "Driving aids" toggle and the UI scale button, on rows <paramref name="row"/> and the one below of the settings card.</summary>
    private static void AidSettingsRows(Transform card, MenuScript menu, int row)
    {
        float y = RowY(row);
        var settings = card.gameObject.AddComponent<DrivingAidSettings>();
        RowLabel(card, "DrivingAidsLabel", "settings.driving_aids", y);
        var aids = RowControl(card, "DrivingAidsBtn", y, Theme.Menu.Slate, menu.click_btn_sound, settings.AidsBtn_Click);
        (settings.AidsOn, settings.AidsOff) = OnOffFaces(aids.transform, RowControlSize);
        RowLabel(card, "UiScaleLabel", "settings.ui_scale", RowY(row + 1));
        var scale = RowControl(card, "UiScaleBtn", RowY(row + 1), Theme.Menu.Blue, menu.click_btn_sound, settings.UiScaleBtn_Click);
        settings.UiScaleText = Value(scale.transform, "Text", "100 %", 30, Vector2.zero, new Vector2(320, RowControlSize.y), bold: true);
        settings.Refresh();
    }

    /// <summary>The level's best stops, over its number; on a button that can be locked, left of the lock badge's corner.</summary>
    private static void BestStopMark(Transform button, int level, bool lockable)
    {
        const float left = -78f, full = 156f;
        float right = lockable ? LockBadgeLeft(button.GetComponent<RectTransform>().sizeDelta) - 4f : left + full;
        var text = Value(button, "BestStop", "", 17, new Vector2((left + right) / 2, 52), new Vector2(right - left, 24), color: Theme.Menu.Gold, bold: true);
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
