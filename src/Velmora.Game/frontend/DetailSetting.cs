using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>
/// The settings screen's "Detail" toggle: high (the default) draws the world's small and far things
/// and the clouds; low leaves them out, for slow machines. Kept under a key of our own; a stored
/// value that is neither reads as high, with one warning when the row shows, and is not written back.
/// </summary>
public sealed class DetailSetting : Behaviour
{
    /// <summary>int: 0 low, 1 high; absent or any other value, high.</summary>
    public const string Key = "VelmoraDetail";
    public const int Low = 0, High = 1;

    public GameObject HighFace;
    public GameObject LowFace;
    private AudioSource _audio;

    public static bool IsHigh => IsHighIn(Engine.Current?.Store);

    /// <summary>Read without a word, as the renderer asks every frame.</summary>
    public static bool IsHighIn(IPersistentStore store) => store == null || !store.HasKey(Key) || store.GetInt(Key, High) != Low;

    public override void Awake() => _audio = GetComponent<AudioSource>();

    public override void OnEnable()
    {
        if (PlayerPrefs.HasKey(Key))
        {
            int stored = PlayerPrefs.GetInt(Key, High);
            if (stored != Low && stored != High) Debug.LogWarning($"Stored \"{Key}\" = {stored} is not a detail level (0 low, 1 high); high is used.");
        }
        ShowFaces();
    }

    public void DetailBtn_Click()
    {
        PlayerPrefs.SetInt(Key, IsHigh ? Low : High);
        PlayerPrefs.Save();
        ShowFaces();
        if (Prefs.SoundOn && _audio != null) _audio.PlayOneShot(SoundLibrary.Click, 1f);
    }

    private void ShowFaces()
    {
        bool high = IsHigh;
        if (HighFace != null) HighFace.SetActive(high);
        if (LowFace != null) LowFace.SetActive(!high);
    }
}
