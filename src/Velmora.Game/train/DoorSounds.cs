using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>A car's doors as heard: the warning beeps and the leaves sliding, each time they start to
/// open or to close.</summary>
public sealed class DoorSounds : Behaviour
{
    public TrainDoors doors;
    public AudioSource source;

    public const float NearMetres = 6f, FarMetres = 150f;

    private bool _wasOpen;
    private bool _started;

    public override void LateUpdate()
    {
        if (doors == null || source == null) return;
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
        source.PlayOneShot(SoundLibrary.DoorWarning, 0.8f);
        CancelInvoke(nameof(Slide));
        Invoke(nameof(Slide), SlideAfter);
    }

    /// <summary>The leaves are heard moving once the beeps are done.</summary>
    public const float SlideAfter = 0.9f;

    public void Slide()
    {
        if (source != null && Progress.Prefs.SoundOn) source.PlayOneShot(SoundLibrary.DoorSlide, 0.7f);
    }
}
