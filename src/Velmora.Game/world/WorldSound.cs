using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>How the world's sounds are heard: distances in metres turned into scene units, and one
/// way of making a source that sounds from where its object is.</summary>
public static class WorldSound
{
    /// <summary>Sound travels 343 m a second.</summary>
    public const float SpeedOfSoundMetres = 343f;

    public static float Units(float metres) => metres / TrainThrottle.MetresPerUnit;

    /// <summary>Makes <paramref name="source"/> sound from <paramref name="follow"/> (its own object when
    /// null), at full volume up to <paramref name="nearMetres"/>, falling as near / distance out to
    /// <paramref name="farMetres"/>.</summary>
    public static AudioSource Place(AudioSource source, Transform follow, float nearMetres, float farMetres, float doppler = 0f)
    {
        source.spatialBlend = 1f;
        source.follow = follow;
        source.minDistance = Units(nearMetres);
        source.maxDistance = Units(farMetres);
        source.dopplerLevel = doppler;
        return source;
    }

    /// <summary>A looping source of its own on a child of <paramref name="parent"/>, silent until played.</summary>
    public static AudioSource Loop(Transform parent, string name, AudioClip clip, Transform follow, float nearMetres, float farMetres, float doppler = 0f)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        return Place(source, follow, nearMetres, farMetres, doppler);
    }

    /// <summary>Starts or stops a loop; whenever it starts, it asks "Sound Status" again.</summary>
    public static void Keep(AudioSource source, bool sounding)
    {
        if (source == null) return;
        if (sounding == source.isPlaying) return;
        if (!sounding) source.Stop();
        else if (Prefs.SoundOn) source.Play();
    }
}
