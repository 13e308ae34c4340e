/*
 * Adds the settings card row that switches the world's detail, with a High and a Low face stacked
 * on one button and a DetailSetting that shows one of them.
 */
namespace Velmora.Game.Frontend;

// The "Detail" row of the settings card.
public static partial class MenuScreens
{
    /// <summary>The world's detail, high or low (for slow machines), beside the shadows.</summary>
    private static void BuildDetailRow(Transform card, float y)
    {
        RowLabel(card, "DetailLabel", "settings.detail", y);
        // Declared first because the button needs its handler before the component exists; the
        // lambda reads the variable at click time, when it is set.
        DetailSetting setting = null;
        var button = RowControl(card, "DetailBtn", y, Theme.Menu.Slate, () => setting.DetailBtn_Click());
        // Must precede DetailSetting, whose Awake looks up the audio source once; without it
        // clicks are silent.
        button.gameObject.AddComponent<AudioSource>();
        setting = button.gameObject.AddComponent<DetailSetting>();
        var size = RowControlSize;
        var high = Box(button.transform, "High", Vector2.zero, size, Theme.Menu.Primary, corner: 20f);
        high.raycastTarget = false;
        Label(high.transform, "Text", "settings.detail.high", Theme.Menu.ToggleFont, Vector2.zero, size, bold: true);
        var low = Box(button.transform, "Low", Vector2.zero, size, Theme.Menu.OffFace, corner: 20f);
        low.raycastTarget = false;
        Label(low.transform, "Text", "settings.detail.low", Theme.Menu.ToggleFont, Vector2.zero, size, bold: true);
        low.gameObject.SetActive(false);
        (setting.HighFace, setting.LowFace) = (high.gameObject, low.gameObject);
    }
}
