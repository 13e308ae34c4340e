using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.World;

/// <summary>
/// The game's sound service: the music looper, one-shots on the manager's own source and one
/// looping sound switched on and off by turns. Like every sound of the game it plays only while
/// "Sound Status" is "True".
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioSource Looper;
    public AudioSource OneShotLooper;
    public AudioClip[] BGz = Array.Empty<AudioClip>();
    public AudioClip[] Buttons = Array.Empty<AudioClip>();
    public AudioClip Swish, LevelCompleted, Sparkle, PackingSound, RailSound, PuffSound, CoinCollect, FlasherSound;

    public override void Awake()
    {
        // Made on demand (no scene brought one): the manager brings its sources and the game's clips.
        if (Looper == null)
        {
            Looper = new GameObject("Looper", transform).AddComponent<AudioSource>();
            Looper.loop = true;
        }
        if (OneShotLooper == null)
        {
            OneShotLooper = new GameObject("OneShotLooper", transform).AddComponent<AudioSource>();
            OneShotLooper.loop = true;
        }
        if (GetComponent<AudioSource>() == null) gameObject.AddComponent<AudioSource>();
        if (BGz.Length == 0) BGz = new[] { SoundLibrary.MenuMusic, SoundLibrary.LevelMusic };
        if (Buttons.Length == 0) Buttons = new[] { SoundLibrary.Click };
        LevelCompleted ??= SoundLibrary.LevelCompleteJingle;
        RailSound ??= SoundLibrary.RailClatter;
        CoinCollect ??= SoundLibrary.Chime;
    }

    public void PlayBackGround(int index)
    {
        if (!Prefs.SoundOn || Looper == null || index < 0 || index >= BGz.Length) return;
        Looper.clip = BGz[index];
        Looper.Play();
    }

    public void PlayOneShots(AudioClip toPlay)
    {
        if (!Prefs.SoundOn) return;
        var own = GetComponent<AudioSource>();
        if (own != null && toPlay != null) own.PlayOneShot(toPlay, 1f);
    }

    public void PlayToggleForOneShotSloop(AudioClip clips)
    {
        if (OneShotLooper == null) return;
        if (clips == null || OneShotLooper.isPlaying || !Prefs.SoundOn)
        {
            OneShotLooper.Stop();
            return;
        }
        OneShotLooper.clip = clips;
        OneShotLooper.Play();
    }
}
