using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>
/// The sound panel over the settings: master, music and effects, each a slider from 0 to 100 with
/// its figure beside it. Dragging a slider is heard at once; the store is written as the panel
/// closes. "Sound Status" stays the switch on the settings card.
/// </summary>
public sealed class VolumePanel : Behaviour
{
    public Slider MasterSlider, MusicSlider, EffectsSlider;
    public Text MasterValue, MusicValue, EffectsValue;

    private static readonly string[] Figures = MakeFigures();

    public override void OnEnable()
    {
        Show(MasterSlider, MasterValue, SoundVolumes.MasterKey);
        Show(MusicSlider, MusicValue, SoundVolumes.MusicKey);
        Show(EffectsSlider, EffectsValue, SoundVolumes.EffectsKey);
    }

    private static void Show(Slider slider, Text figure, string key)
    {
        int v = SoundVolumes.Read(key);
        if (slider != null) slider.SetValueWithoutNotify(v);
        if (figure != null) figure.text = Figures[v];
    }

    /// <summary>A slider moved: the figure, the store and the mix follow.</summary>
    public void Changed(string key, Text figure, float value)
    {
        int v = Math.Clamp((int)MathF.Round(value), 0, SoundVolumes.Max);
        if (figure != null) figure.text = Figures[v];
        SoundVolumes.Write(key, v);
    }

    public void Close()
    {
        PlayerPrefs.Save();
        gameObject.SetActive(false);
    }

    private static string[] MakeFigures()
    {
        var figures = new string[SoundVolumes.Max + 1];
        for (int i = 0; i <= SoundVolumes.Max; i++) figures[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return figures;
    }
}
