namespace Velmora.Game.Train;

/// <summary>A car's doors as heard: the warning beeps and the leaves sliding, each time they start to
/// open or to close. Only the speakers hear them, so a run that has none plays neither.</summary>
public sealed class DoorSounds : Behaviour, IWindowOnly
{
    public TrainDoors doors;
    public AudioSource source;
    public AudioClip warning, slide;

    public const float NearMetres = 6f, FarMetres = 150f;

    private bool _wasOpen;
    private bool _started;
    private float _slideAt = -1f;

    public override void LateUpdate()
    {
        if (doors == null || source == null) return;
        if (_slideAt >= 0f && Time.time >= _slideAt)
        {
            _slideAt = -1f;
            Slide();
        }
        bool open = doors.IsOpen;
        if (!_started)
        {
            _started = true;
            _wasOpen = open;
            return;
        }
        if (open == _wasOpen) return;
        _wasOpen = open;
        if (!Progress.Prefs.SoundOn) return;
        source.PlayOneShot(warning, 0.8f);
        _slideAt = Time.time + SlideAfter;
    }

    /// <summary>The leaves are heard moving once the beeps are done.</summary>
    public const float SlideAfter = 0.9f;

    public void Slide()
    {
        if (source != null && Progress.Prefs.SoundOn) source.PlayOneShot(slide, 0.7f);
    }
}
