namespace Velmora.Platform;

/// <summary>Sound made in code: mono or stereo samples in -1..1.</summary>
public sealed class AudioClip
{
    private static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public string name;
    public readonly float[] samples;
    public readonly int frequency;
    public readonly int channels;

    public AudioClip(string name, float[] samples, int frequency = 22050, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive rate and channel count.");
        this.name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        this.frequency = frequency;
        this.channels = channels;
        Census.Note(CensusKind.Sound, this);
    }

    public float length => samples.Length / (float)(frequency * channels);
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
    [NonCopied] internal bool _playing;
    [NonCopied] internal bool _paused;
    [NonCopied] internal double _position;
    [NonCopied] internal int _playCount;
    [NonCopied] internal readonly List<OneShot> _oneShots = new();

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
    internal void Advance(float dt)
    {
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

    internal override void OnCopied(Component source) => _clip = ((AudioSource)source)._clip;
}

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

public sealed class AudioSystem
{
    private readonly Engine _engine;
    public bool Paused;
    public float MasterVolume = 1f;
    public AudioSystem(Engine engine) => _engine = engine;

    internal void Advance(float dt)
    {
        var list = _engine.AudioSources;
        for (int i = 0; i < list.Count; i++)
            if (!list[i]._destroyed) list[i].Advance(dt);
    }

    /// <summary>The sources the backend mixes this frame.</summary>
    public void GetSources(List<AudioSource> result)
    {
        result.Clear();
        foreach (var s in _engine.AudioSources)
            if (!s._destroyed) result.Add(s);
    }
}
