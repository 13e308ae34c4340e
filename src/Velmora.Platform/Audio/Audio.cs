namespace Velmora.Platform;

/// <summary>
/// Sound made in code: mono or stereo samples in -1..1. A clip may be made lazily: its length is
/// known at once, its samples are synthesised the first time something mixes it, so a run that
/// plays nothing (headless) makes nothing.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public string name;
    public readonly int frequency;
    public readonly int channels;
    private float[] _samples;
    private Func<float[]> _make;
    private readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int frequency = 22050, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive rate and channel count.");
        this.name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        _sampleCount = samples.Length;
        this.frequency = frequency;
        this.channels = channels;
        Census.Note(CensusKind.Sound, this);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> synthesises on first use.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int frequency = 22050, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0 || sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive rate and channel count.");
        this.name = name;
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _sampleCount = sampleCount;
        this.frequency = frequency;
        this.channels = channels;
    }

    [ThreadStatic] private static int _readsOnThisThread;

    /// <summary>How often this thread asked any clip for its samples: a run that plays nothing asks none.</summary>
    public static int SampleReadsOnThisThread => _readsOnThisThread;

    /// <summary>The samples, synthesised now if they were not yet.</summary>
    public float[] samples
    {
        get
        {
            _readsOnThisThread++;
            if (_samples != null) return _samples;
            var made = _make();
            if (made == null || made.Length != _sampleCount)
                throw new InvalidOperationException($"Clip {name} was made with {made?.Length ?? 0} samples, not the {_sampleCount} it declared.");
            _samples = made;
            _make = null;
            Census.Note(CensusKind.Sound, this);
            return _samples;
        }
    }

    /// <summary>Whether the samples exist yet (a lazy clip that nothing mixed has none).</summary>
    public bool IsMade => _samples != null;

    public float length => _sampleCount / (float)(frequency * channels);
}

/// <summary>
/// Plays one clip (looped or not) and any number of one-shots on top, on real time: the time scale does
/// not slow it, the pitch does, and the global pause (<see cref="AudioListener.pause"/>) holds it still.
/// The model keeps the play heads; the backend mixes what it says (see <see cref="PlaySerial"/>,
/// <see cref="EffectiveVolume"/>, <see cref="HeldByPause"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NonCopied] private AudioClip _clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Keeps playing while the global audio pause holds (UI sounds).</summary>
    public bool ignoreListenerPause;
    /// <summary>Which volume slider this source answers to.</summary>
    public AudioGroup group = AudioGroup.Effects;
    /// <summary>0 heard as it is (music, the interface), 1 heard from where it is in the world.</summary>
    public float spatialBlend;
    /// <summary>Full volume up to here; beyond, the volume falls as minDistance / distance.</summary>
    public float minDistance = 10f;
    /// <summary>The fall as near / distance ends here; beyond, the sound fades out over another quarter of this.</summary>
    public float maxDistance = 500f;
    /// <summary>0 no Doppler shift, 1 the full shift of the speeds towards the listener.</summary>
    public float dopplerLevel;
    /// <summary>Heard at this object's place instead of its own (a source on a part that does not move).</summary>
    public Transform follow;
    /// <summary>While it sounds, the music is turned down under it (the horn).</summary>
    public bool ducksMusic;
    [NonCopied] internal Vector3 _heardAt;
    [NonCopied] internal Vector3 _velocity;
    [NonCopied] internal bool _placed;
    [NonCopied] internal bool _playing;
    [NonCopied] internal bool _paused;
    [NonCopied] internal double _position;
    [NonCopied] internal int _playCount;
    // Room for a few at once, so a first one-shot in play does not grow the list.
    [NonCopied] internal readonly List<OneShot> _oneShots = new(4);

    public struct OneShot { public AudioClip Clip; public float Volume; public double Position; public int Serial; }

    /// <summary>The clip; changing it stops what was playing (call <see cref="Play"/> again).</summary>
    public AudioClip clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _position = 0;
        }
    }

    /// <summary>Counts Play calls, so the backend restarts a clip that was played again.</summary>
    public int PlaySerial => _playCount;
    public IReadOnlyList<OneShot> OneShots => _oneShots;
    internal static int _oneShotSerial;

    public bool isPlaying => _playing && isActiveAndEnabled;

    /// <summary>Where the mixer hears it from, as of the last frame.</summary>
    public Vector3 HeardAt => _heardAt;
    /// <summary>How fast that place moved over the last frames (for the Doppler shift).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The clip or a one-shot is sounding.</summary>
    public bool IsSounding => isPlaying || _oneShots.Count > 0;

    /// <summary>Play head of the clip, in seconds.</summary>
    public float time
    {
        get => (float)_position;
        set => _position = _clip == null ? 0 : Math.Clamp(value, 0.0, _clip.length);
    }

    /// <summary>Standing still under the global pause.</summary>
    public bool HeldByPause => AudioListener.pause && !ignoreListenerPause;

    /// <summary>What the backend plays the clip at: volume, master volume and mute together.</summary>
    public float EffectiveVolume => mute ? 0f : Mathf.Clamp01(volume) * AudioListener.volume;

    public override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    /// <summary>Starts the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || _clip == null) return;
        _playing = true;
        _paused = false;
        _position = 0;
        _playCount++;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused || !isActiveAndEnabled) return;
        _paused = false;
        _playing = true;
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot == null) return;
        _oneShots.Add(new OneShot { Clip = oneShot, Volume = volumeScale, Position = 0, Serial = ++_oneShotSerial });
    }

    /// <summary>Advances the play heads on real time; a finished clip stops unless it loops.</summary>
    internal void Advance(float dt, bool place)
    {
        if (place && spatialBlend > 0f) Place(dt);
        if (HeldByPause) return;
        double step = dt * (double)MathF.Abs(pitch);
        if (_playing && _clip != null)
        {
            _position += step;
            if (_position >= _clip.length)
            {
                if (loop && _clip.length > 0f) _position %= _clip.length;
                else { _playing = false; _position = 0; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Position += step;
            if (s.Position >= s.Clip.length) _oneShots.RemoveAt(i);
            else _oneShots[i] = s;
        }
    }

    internal void Place(float dt)
    {
        var at = follow != null ? follow.position : transform.position;
        if (_placed && dt > 0f)
        {
            // Smoothed over a few frames, so one uneven frame does not warble the Doppler pitch.
            var now = (at - _heardAt) / dt;
            _velocity = Vector3.Lerp(_velocity, now, Math.Min(1f, dt * 8f));
        }
        _heardAt = at;
        _placed = true;
    }

    internal override void OnCopied(Component source) => _clip = ((AudioSource)source)._clip;
}

public enum AudioGroup { Effects, Music }

/// <summary>The global audio switches.</summary>
public static class AudioListener
{
    /// <summary>While set, every source stands still (except those that ignore the pause).</summary>
    public static bool pause
    {
        get => Engine.Current.Audio.Paused;
        set => Engine.Current.Audio.Paused = value;
    }

    public static float volume
    {
        get => Engine.Current.Audio.MasterVolume;
        set => Engine.Current.Audio.MasterVolume = Mathf.Clamp01(value);
    }
}

/// <summary>
/// The audio model of a frame: the play heads, where every positioned source is, the listener (the
/// active camera, unless something stands in for it), the group volumes and how far the music is
/// ducked. The mixer reads it; nothing here allocates per frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    public bool Paused;
    public float MasterVolume = 1f;
    public float MusicVolume = 1f;
    public float EffectsVolume = 1f;
    /// <summary>What the music falls to while a ducking source sounds.</summary>
    public float DuckedMusic = 0.35f;
    /// <summary>Hears instead of the active camera (a still microphone, for a test or a capture).</summary>
    public Transform ListenerOverride;
    /// <summary>The speed of sound, in scene units a second, for the Doppler shift.</summary>
    public float SpeedOfSound = 343f;

    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerRight { get; private set; } = Vector3.right;
    public Vector3 ListenerVelocity { get; private set; }
    /// <summary>Some ducking source sounds this frame.</summary>
    public bool Ducking { get; private set; }
    private bool _listenerPlaced;
    private bool _listening, _advanced;

    public AudioSystem(Engine engine) => _engine = engine;

    /// <summary>Where the sources and the listener are, and how fast they move, feeds only a mixer:
    /// an engine in batch mode leaves them unplaced until something listens.</summary>
    public bool PlacesSources => _listening || !_engine.IsBatchMode;

    /// <summary>Says a mixer will hear this engine: the sources and the listener are placed every
    /// frame from now on. Before the first frame, nothing differs from a run with a window; later,
    /// they are placed where they are now and their speeds are measured from the next frame.</summary>
    public void Listen()
    {
        bool caughtUp = PlacesSources || !_advanced;
        _listening = true;
        if (caughtUp) return;
        PlaceListener(0f);
        var list = _engine.AudioSources;
        for (int i = 0; i < list.Count; i++)
            if (!list[i]._destroyed && list[i].spatialBlend > 0f) list[i].Place(0f);
    }

    internal void Advance(float dt)
    {
        _advanced = true;
        bool place = PlacesSources;
        if (place) PlaceListener(dt);
        bool ducking = false;
        var list = _engine.AudioSources;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s._destroyed) continue;
            s.Advance(dt, place);
            // Only a horn that is heard ducks the music (not one the effects slider has silenced).
            if (s.ducksMusic && s.IsSounding && s.EffectiveVolume > 0f && EffectsVolume > 0f) ducking = true;
        }
        Ducking = ducking;
    }

    private void PlaceListener(float dt)
    {
        Transform ear = ListenerOverride;
        if (ear == null || ear._destroyed)
        {
            var cam = _engine.Render.MainCamera;
            ear = cam != null ? cam.transform : null;
        }
        if (ear == null) return;
        var at = ear.position;
        if (_listenerPlaced && dt > 0f)
            ListenerVelocity = Vector3.Lerp(ListenerVelocity, (at - ListenerPosition) / dt, Math.Min(1f, dt * 8f));
        ListenerPosition = at;
        ListenerRight = ear.right;
        _listenerPlaced = true;
    }

    /// <summary>The sources the backend mixes this frame.</summary>
    public void GetSources(List<AudioSource> result)
    {
        result.Clear();
        foreach (var s in _engine.AudioSources)
            if (!s._destroyed) result.Add(s);
    }
}
