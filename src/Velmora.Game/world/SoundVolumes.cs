using Velmora.Game.Progress;

namespace Velmora.Game.World;

/// <summary>
/// The player's volumes, master, music and effects, 0 to 100 in the store under keys of their own,
/// handed to the mixer. "Sound Status" stays the switch above them: while it is off the master is
/// 0, whatever the sliders say. Kept across scenes; it hands the stored values over each frame (three
/// lookups), since the settings, a script or a store written before the first frame may change them at any time.
/// </summary>
public sealed class SoundVolumes : Behaviour
{
    public const string MasterKey = "VelmoraVolumeMaster", MusicKey = "VelmoraVolumeMusic", EffectsKey = "VelmoraVolumeEffects";
    public const int Default = 100, Max = 100;

    public override void Awake() => ApplyNow();

    public override void Update() => ApplyNow();

    /// <summary>A stored volume; a value out of 0 to 100 (or not a number) is the default, said once in the log.</summary>
    public static int Read(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return Default;
        int v = PlayerPrefs.GetInt(key, Default);
        if (v >= 0 && v <= Max) return v;
        Debug.LogWarning($"Stored \"{key}\" = {v} is not a volume (0 to {Max}); {Default} is used.");
        PlayerPrefs.SetInt(key, Default);
        return Default;
    }

    public static void Write(string key, int volume)
    {
        PlayerPrefs.SetInt(key, Math.Clamp(volume, 0, Max));
        ApplyNow();
    }

    /// <summary>Hands the stored volumes to the mixer now.</summary>
    public static void ApplyNow()
    {
        var audio = Engine.Current.Audio;
        audio.MasterVolume = Prefs.SoundOn ? Read(MasterKey) / (float)Max : 0f;
        audio.MusicVolume = Read(MusicKey) / (float)Max;
        audio.EffectsVolume = Read(EffectsKey) / (float)Max;
    }
}
