using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>The settings' driving-aids toggle and UI scale button: each click stores the new value,
/// and the scale reaches the canvases at once.</summary>
public class DrivingAidSettings : Behaviour
{
    public GameObject AidsOn, AidsOff;
    public Text UiScaleText;

    public override void OnEnable() => Refresh();

    public void AidsBtn_Click()
    {
        DrivingAidPrefs.AidsOn = !DrivingAidPrefs.AidsOn;
        Refresh();
    }

    public void UiScaleBtn_Click()
    {
        DrivingAidPrefs.UiScalePercent = DrivingAidPrefs.NextUiScale(DrivingAidPrefs.UiScalePercent);
        DrivingAidPrefs.ApplyUiScale();
        Refresh();
    }

    public void Refresh()
    {
        bool on = DrivingAidPrefs.AidsOn;
        if (AidsOn != null) AidsOn.SetActive(on);
        if (AidsOff != null) AidsOff.SetActive(!on);
        if (UiScaleText != null) UiScaleText.text = DrivingAidPrefs.UiScalePercent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
