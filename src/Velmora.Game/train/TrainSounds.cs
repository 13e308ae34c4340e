using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// The player's train as it is heard: its garage train's own running sound and horn, everything
/// sounding from the engine (so the cab camera hears it close by and the outside cameras from where
/// they stand), the brake rushing at speed and squealing near a stand, the wheels squealing in tight
/// curves and the wind at speed. The drive keeps switching its sources on and off as before. Only
/// the speakers hear what it does each frame, so a run that has none skips it (its clips are still
/// chosen at the start).
/// </summary>
public sealed class TrainSounds : Behaviour, IWindowOnly
{
    public TrainMove drive;
    public SplineController controller;
    public AudioSource squeal, wheelSqueal, wind;

    public const float NearMetres = 15f, FarMetres = 600f;
    /// <summary>The brake squeals below this speed (km/h), louder the slower the train.</summary>
    public const float SquealBelowKmh = 30f;
    /// <summary>Curves tighter than this radius (metres) make the wheels squeal: the main lines'
    /// sharpest curves, not their long sweeps.</summary>
    public const float SquealRadiusMetres = 500f;
    /// <summary>...once the train runs faster than this (km/h).</summary>
    public const float CurveSquealFromKmh = 20f;
    /// <summary>The wind is heard from this speed (km/h) and is full at the top speed.</summary>
    public const float WindFromKmh = 50f;

    private AudioSource _brake;
    private Vector3 _lastForward;
    private float _bend;

    public float Kmh => controller == null ? 0f : MathF.Abs(controller.speed) * TrainThrottle.MetresPerUnit * TrainThrottle.KmhPerMetrePerSecond;

    public override void Start()
    {
        if (drive == null) return;
        int voice = drive.SelectedBody;
        if (drive.TrainSound != null) drive.TrainSound.clip = SoundLibrary.EngineOf(voice);
        var horn = drive.TrainHornSound != null ? drive.TrainHornSound.GetComponent<AudioSource>() : null;
        if (horn != null)
        {
            horn.clip = SoundLibrary.HornOf(voice);
            horn.ducksMusic = true;
        }
        _brake = drive.TrainBrakeSound != null ? drive.TrainBrakeSound.GetComponent<AudioSource>() : null;
        if (_brake != null) _brake.clip = SoundLibrary.BrakeRush;
        if (controller != null) _lastForward = controller.transform.forward;
    }

    public override void LateUpdate()
    {
        if (drive == null || controller == null) return;
        float kmh = Kmh;
        bool braking = drive.TrainBrakeSound != null && drive.TrainBrakeSound.activeInHierarchy && kmh > 0.5f;
        float slow = Mathf.Clamp01(1f - kmh / SquealBelowKmh);
        if (_brake != null) _brake.volume = 0.4f + 0.6f * (1f - slow);
        WorldSound.Keep(squeal, braking && slow > 0f);
        if (squeal != null) squeal.volume = slow;

        // The bend: how far the engine turned over the distance it ran, smoothed over a few frames.
        var forward = controller.transform.forward;
        float ran = MathF.Abs(controller.speed) * Time.deltaTime * TrainThrottle.MetresPerUnit;
        if (ran > 1e-4f)
        {
            float turned = Vector3.Angle(_lastForward, forward) * Mathf.Deg2Rad;
            _bend = Mathf.Lerp(_bend, turned / ran, 0.2f);
        }
        _lastForward = forward;
        bool tight = _bend > 1f / SquealRadiusMetres && kmh > CurveSquealFromKmh;
        WorldSound.Keep(wheelSqueal, tight);
        if (wheelSqueal != null) wheelSqueal.volume = Mathf.Clamp01(_bend * SquealRadiusMetres - 1f) * 0.5f + 0.5f;

        float gust = Mathf.Clamp01((kmh - WindFromKmh) / (TrainThrottle.TopSpeed * TrainThrottle.MetresPerUnit * TrainThrottle.KmhPerMetrePerSecond - WindFromKmh));
        WorldSound.Keep(wind, gust > 0f);
        if (wind != null)
        {
            wind.volume = gust * gust * 0.7f;
            wind.pitch = 0.8f + 0.5f * gust;
        }
    }

    /// <summary>The radius of the curve the engine is in, in metres (infinity on the straight).</summary>
    public float CurveRadiusMetres => _bend > 1e-6f ? 1f / _bend : float.PositiveInfinity;
}
