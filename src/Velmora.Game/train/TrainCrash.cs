using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>The pieces of a crash that both rule sets stage the same way.</summary>
internal static class TrainCrash
{
    public const float SparkLife = 0.45f;
    public const float MetalVolume = 0.5f;

    /// <summary>Vibrates only when the setting is exactly "True".</summary>
    public static void VibrateIfAllowed()
    {
        if (PlayerPrefs.GetString(Keys.Vibration) == Keys.True) Handheld.Vibrate();
    }

    /// <summary>A copy of the spark effect that lives for <see cref="SparkLife"/> seconds. The
    /// template waits inactive in the scene, so the copy is switched on.</summary>
    public static void Spark(GameObject effect, Vector3 position, Quaternion rotation)
    {
        if (effect == null) return;
        var copy = EngineObject.Instantiate(effect, position, rotation);
        copy.SetActive(true);
        EngineObject.Destroy(copy, SparkLife);
        // Flying sparks and the smoke that hangs on after the shards are gone.
        var particles = ParticleManager.Instance;
        if (particles != null) particles.ShowCrash(position);
    }

    public static void Spark(GameObject effect, GameObject at)
    {
        if (at == null) return;
        Spark(effect, at.transform.position, at.transform.rotation);
    }

    /// <summary>A spark at a contact, its up axis along the contact normal.</summary>
    public static void Spark(GameObject effect, Collision collision)
    {
        if (collision == null || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        Spark(effect, contact.point, Quaternion.FromToRotation(Vector3.up, contact.normal));
    }

    public static void PlayMetal(AudioSource source, AudioClip clip)
    {
        if (Prefs.SoundOn && source != null && clip != null) source.PlayOneShot(clip, MetalVolume);
    }

    /// <summary>Shows a wreck where it stands, let go of its train. It is let go first and then
    /// switched on, so it shows even when its train was switched off already.</summary>
    public static void ShowWreck(GameObject wreck)
    {
        if (wreck == null) return;
        wreck.transform.SetParent(null, true);
        wreck.SetActive(true);
    }

    public static void Hide(GameObject go)
    {
        if (go != null) go.SetActive(false);
    }
}
