namespace Velmora.Platform;

/// <summary>
/// Mixes the game's audio sources into stereo samples: each source's clip (restarted when it is
/// played again, looped, stopped), its one-shots on top, volume and pitch, and the global pause.
/// Pure code, so the same mix comes out whatever plays it.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Voice
    {
        public AudioClip Clip;
        public double Position;
        public int Serial;
        public bool Active;
        public long SeenFrame;
    }

    /// <summary>The model's play head and the mix may part by a buffer's length; more than this is a seek.</summary>
    private const double SeekTolerance = 0.25;

    public readonly int SampleRate;
    private readonly List<AudioSource> _sources = new(64);
    private readonly Dictionary<AudioSource, Voice> _main = new();
    private readonly Dictionary<int, Voice> _oneShots = new();
    private readonly Stack<Voice> _free = new();
    private readonly List<AudioSource> _goneSources = new();
    private readonly List<int> _goneShots = new();
    private long _frame;

    public AudioMixer(int sampleRate) => SampleRate = sampleRate;

    /// <summary>Adds <paramref name="frames"/> stereo frames of the current mix into <paramref name="output"/> (cleared first).</summary>
    public void Mix(Engine engine, Span<float> output, int frames)
    {
        output.Slice(0, frames * 2).Clear();
        _frame++;
        engine.Audio.GetSources(_sources);
        foreach (var s in _sources)
        {
            if (!_main.TryGetValue(s, out var v))
            {
                v = Take();
                v.Serial = s.PlaySerial - 1;
                _main[s] = v;
            }
            v.SeenFrame = _frame;
            bool paused = s.HeldByPause;
            if (v.Serial != s.PlaySerial)
            {
                v.Serial = s.PlaySerial;
                v.Clip = s.clip;
                v.Position = 0;
            }
            // Playing follows the model (pause and un-pause keep the place); a seek moves the play head.
            v.Active = s.isPlaying && ReferenceEquals(v.Clip, s.clip);
            if (v.Active && v.Clip != null && Apart(v.Position / v.Clip.frequency, s.time, s.loop ? v.Clip.length : 0) > SeekTolerance)
                v.Position = s.time * (double)v.Clip.frequency;
            float gain = s.EffectiveVolume;
            float pitch = MathF.Abs(s.pitch);
            if (v.Active && !paused) MixVoice(v, output, frames, gain, pitch, s.loop);

            var shots = s.OneShots;
            for (int i = 0; i < shots.Count; i++)
            {
                var shot = shots[i];
                if (!_oneShots.TryGetValue(shot.Serial, out var sv))
                {
                    sv = Take();
                    sv.Clip = shot.Clip;
                    sv.Position = 0;
                    sv.Active = true;
                    _oneShots[shot.Serial] = sv;
                }
                sv.SeenFrame = _frame;
                if (sv.Active && !paused) MixVoice(sv, output, frames, gain * shot.Volume, pitch, false);
            }
        }
        ForgetUnseen();
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void MixVoice(Voice v, Span<float> output, int frames, float gain, float pitch, bool loop)
    {
        var clip = v.Clip;
        if (clip == null || clip.samples.Length == 0 || pitch <= 0f) return;
        int channels = clip.channels;
        int clipFrames = clip.samples.Length / channels;
        double step = clip.frequency / (double)SampleRate * pitch;
        var samples = clip.samples;
        for (int f = 0; f < frames; f++)
        {
            int at = (int)v.Position;
            if (at >= clipFrames)
            {
                if (!loop) { v.Active = false; return; }
                v.Position -= clipFrames;
                at = (int)v.Position;
                if (at >= clipFrames) { v.Position = 0; at = 0; }
            }
            float l, r;
            if (channels == 1) l = r = samples[at];
            else { l = samples[at * channels]; r = samples[at * channels + 1]; }
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            v.Position += step;
        }
    }

    /// <summary>Seconds between two play heads; round the loop for a looping clip.</summary>
    private static double Apart(double a, double b, double loopLength)
    {
        double d = Math.Abs(a - b);
        return loopLength > 0 ? Math.Min(d, Math.Abs(loopLength - d)) : d;
    }

    private Voice Take() => _free.Count > 0 ? _free.Pop() : new Voice();

    private void ForgetUnseen()
    {
        _goneSources.Clear();
        foreach (var kv in _main)
            if (kv.Value.SeenFrame != _frame) _goneSources.Add(kv.Key);
        foreach (var s in _goneSources)
        {
            _free.Push(_main[s]);
            _main.Remove(s);
        }
        _goneShots.Clear();
        foreach (var kv in _oneShots)
            if (kv.Value.SeenFrame != _frame) _goneShots.Add(kv.Key);
        foreach (int id in _goneShots)
        {
            _free.Push(_oneShots[id]);
            _oneShots.Remove(id);
        }
    }
}
