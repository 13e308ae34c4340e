/*
 * Builds the sound panel with its master, music and effects sliders, and the settings card button
 * that opens it. BuildVolume creates the panel and its VolumePanel component, then calls VolumeRow
 * for each volume and keeps the returned slider and figure on that component. Slider movements go
 * to VolumePanel.Changed with the row's store key.
 */
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

// The sound panel and the button on the settings card that opens it.
public static partial class MenuScreens
{
    /// <summary>
    /// Rows step down from the first: 90, 5 and -80, which leaves room above the Back button at
    /// -170.
    /// </summary>
    private const float VolumeRowSpacing = 85f, FirstVolumeRowY = 90f;

    /// <summary>The VOLUME button in <paramref name="slot"/> of the settings card's button line, and the panel it opens.</summary>
    private static VolumePanel BuildVolume(Transform canvas, Transform card, int slot)
    {
        var panel = Screen(canvas, "VolumePanel", Theme.Menu.Dim);
        var screen = panel.AddComponent<VolumePanel>();
        var box = Card(panel.transform, new Vector2(720, 470));
        Label(box, "Title", "settings.volume_title", Theme.Menu.HeaderTitleFont, new Vector2(0, 180), new Vector2(600, 60), bold: true);
        (screen.MasterSlider, screen.MasterValue) = VolumeRow(box, screen, "Master", "settings.volume_master", SoundVolumes.MasterKey, FirstVolumeRowY);
        (screen.MusicSlider, screen.MusicValue) = VolumeRow(box, screen, "Music", "settings.volume_music", SoundVolumes.MusicKey, FirstVolumeRowY - VolumeRowSpacing);
        (screen.EffectsSlider, screen.EffectsValue) = VolumeRow(box, screen, "Effects", "settings.volume_effects", SoundVolumes.EffectsKey, FirstVolumeRowY - 2 * VolumeRowSpacing);
        Btn(box, "BackBtn", "menu.back", new Vector2(0, -170), new Vector2(280, 60), Theme.Menu.Blue, null, Theme.Menu.DialogButtonFont, screen.Close);
        SettingsButton(card, "VolumeBtn", "settings.volume", slot, Theme.Menu.Slate, 26, () => panel.SetActive(true));
        return screen;
    }

    /// <summary>
    /// Here key names the label's catalogue text, while storeKey names the volume that the slider
    /// changes; swapping them would still compile, as both are strings.
    /// </summary>
    private static (Slider, Text) VolumeRow(Transform box, VolumePanel screen, string name, string key, string storeKey, float y)
    {
        Label(box, name + "Label", key, Theme.Menu.SettingsLabelFont, new Vector2(-220, y), new Vector2(220, 56), alignment: TextAnchor.MiddleLeft);
        var back = Box(box, name + "Slider", new Vector2(60, y), new Vector2(300, 36), Theme.Menu.Slate, corner: 14f);
        var slider = back.gameObject.AddComponent<Slider>();
        slider.targetGraphic = back;
        slider.minValue = 0f;
        slider.maxValue = SoundVolumes.Max;
        slider.wholeNumbers = true;
        // The zero size is intended: the anchors set below stretch the fill over the track, and
        // the slider then drives it through fillRect.
        var fill = Box(back.transform, "Fill", Vector2.zero, Vector2.zero, Theme.Menu.Blue, corner: 14f);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = new Vector2(0f, 0f);
        fill.rectTransform.anchorMax = new Vector2(1f, 1f);
        slider.fillRect = fill.rectTransform;
        // Anchored to the track's top and bottom, the knob's height of 12 is added to the track's
        // 36, so it stands 48 tall and 28 wide.
        var knob = Box(back.transform, "Handle", Vector2.zero, new Vector2(28, 12), Theme.Menu.Text, corner: 12f);
        knob.raycastTarget = false;
        knob.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        knob.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        slider.handleRect = knob.rectTransform;
        var figure = Value(box, name + "Value", "", Theme.Menu.SettingsLabelFont, new Vector2(270, y), new Vector2(90, 56));
        // Attached after the range and whole-number setup, so configuring the slider does not
        // report a change. The lambda holds this row's own key and figure, which lets one Changed
        // method serve the three rows.
        slider.onValueChanged.AddListener(v => screen.Changed(storeKey, figure, v));
        return (slider, figure);
    }
}
