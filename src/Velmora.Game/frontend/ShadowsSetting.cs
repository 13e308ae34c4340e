/*
 * Flips the stored shadows preference on each click and shows the face that matches it. Both faces
 * are set from the preference on every enable and after every click, so the component holds no
 * on/off state that could drift from it.
 */
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>The settings screen's "Shadows" toggle: the sun's shadows on (the default) or off for slow machines.</summary>
public sealed class ShadowsSetting : Behaviour
{
    public GameObject OnFace;
    public GameObject OffFace;
    private AudioSource _audio;

    public override void Awake() => _audio = GetComponent<AudioSource>();

    public override void OnEnable() => ShowFaces();

    public void ShadowsBtn_Click()
    {
        PlayerPrefs.SetString(Keys.Shadows, Prefs.ShadowsOn ? Keys.False : Keys.True);
        PlayerPrefs.Save();
        ShowFaces();
        if (Prefs.SoundOn && _audio != null) _audio.PlayOneShot(SoundLibrary.Click, 1f);
    }

    private void ShowFaces()
    {
        bool on = Prefs.ShadowsOn;
        if (OnFace != null) OnFace.SetActive(on);
        if (OffFace != null) OffFace.SetActive(!on);
    }
}
