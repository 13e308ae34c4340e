namespace Velmora.Platform;

/// <summary>
/// Mixes the game's audio sources into stereo samples: each source's clip (restarted when it is
/// played again, looped, stopped), its one-shots on top, volume and pitch, and the global pause.
/// A positioned source is heard from where it is: quieter with distance (minDistance / distance
/// between the source's near and far distance, fading out beyond far), panned by the side of the listener it is on
/// and, if asked, shifted in pitch by its speed towards the listener. Gains glide across each
/// buffer, so a source that moves or a slider that is dragged never clicks. Music answers to the
/// music volume and ducks while the horn sounds; everything else answers to the effects volume.
/// Pure code, so the same mix comes out whatever plays it; nothing is allocated once every source
/// has been met.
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
        // The gains the last buffer ended on; the next buffer glides from them.
        public float Left, Right;
        public bool Started;
    }

    /// <summary>The model's play head and the mix may part by a buffer's length; more than this is a seek.</summary>
    private const double SeekTolerance = 0.25;

    public readonly int SampleRate;
    private readonly List<AudioSource> _sources = new(64);
    private readonly Dictionary<AudioSource, Voice> _main = new(64);
    private readonly Dictionary<int, Voice> _oneShots = new(64);
    private readonly Stack<Voice> _free = new(64);
    private readonly List<AudioSource> _goneSources = new(64);
    private readonly List<int> _goneShots = new(64);
    private long _frame;
    private float _duck = 1f;
    /// <summary>How quickly the music ducks and comes back: the fraction of the way per second.</summary>
    private const float DuckRate = 6f;

    public AudioMixer(int sampleRate) => SampleRate = sampleRate;

    /// <summary>Adds <paramref name="frames"/> stereo frames of the current mix into <paramref name="output"/> (cleared first).</summary>
    public void Mix(Engine engine, Span<float> output, int frames)
    {
        output.Slice(0, frames * 2).Clear();
        _frame++;
        var audio = engine.Audio;
        audio.Listen();
        audio.GetSources(_sources);
        float seconds = frames / (float)SampleRate;
        float duckTarget = audio.Ducking ? Math.Clamp(audio.DuckedMusic, 0f, 1f) : 1f;
        _duck += (duckTarget - _duck) * Math.Min(1f, seconds * DuckRate);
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
            float gain = s.EffectiveVolume * (s.group == AudioGroup.Music ? Mathf.Clamp01(audio.MusicVolume) * _duck : Mathf.Clamp01(audio.EffectsVolume));
            float pitch = MathF.Abs(s.pitch);
            Heard(audio, s, gain, ref pitch, out float left, out float right);
            if (v.Active && !paused) MixVoice(v, output, frames, left, right, pitch, s.loop);
            else Hold(v, left, right);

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
                if (sv.Active && !paused) MixVoice(sv, output, frames, left * shot.Volume, right * shot.Volume, pitch, false);
            }
        }
        ForgetUnseen();
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>The gain of a source in each ear and its pitch, from where it is.</summary>
    public static void Heard(AudioSystem audio, AudioSource s, float gain, ref float pitch, out float left, out float right)
    {
        float blend = Mathf.Clamp01(s.spatialBlend);
        if (blend <= 0f)
        {
            left = right = gain;
            return;
        }
        var toSource = s.HeardAt - audio.ListenerPosition;
        float distance = toSource.magnitude;
        float near = MathF.Max(0.01f, s.minDistance), far = MathF.Max(near, s.maxDistance);
        float fall = DistanceGain(distance, near, far);
        // Pan by the side the source is on: equal power, raised so a source straight ahead keeps full level.
        float side = distance > 0.001f ? Math.Clamp(Vector3.Dot(toSource / distance, audio.ListenerRight), -1f, 1f) : 0f;
        float angle = (side + 1f) * MathF.PI * 0.25f;
        float panLeft = MathF.Min(1f, MathF.Cos(angle) * MathF.Sqrt(2f));
        float panRight = MathF.Min(1f, MathF.Sin(angle) * MathF.Sqrt(2f));
        left = gain * (1f - blend + blend * fall * panLeft);
        right = gain * (1f - blend + blend * fall * panRight);
        if (s.dopplerLevel > 0f && distance > 0.001f)
        {
            var towards = toSource / distance;
            float c = MathF.Max(1f, audio.SpeedOfSound);
            float listenerIn = Math.Clamp(Vector3.Dot(audio.ListenerVelocity, towards), -0.5f * c, 0.5f * c);
            float sourceOut = Math.Clamp(Vector3.Dot(s.Velocity, towards), -0.5f * c, 0.5f * c);
            float shift = (c + listenerIn) / (c + sourceOut);
            pitch *= Math.Clamp(1f + s.dopplerLevel * blend * (shift - 1f), 0.5f, 2f);
        }
    }

    /// <summary>The distance model: full up to <paramref name="near"/>, then near / distance out to
    /// <paramref name="far"/>; past it the sound fades to nothing over another quarter of far, so a
    /// level full of distant bells and engines neither piles up nor costs any mixing.</summary>
    public static float DistanceGain(float distance, float near, float far)
    {
        float gain = near / Math.Clamp(distance, near, far);
        if (distance <= far) return gain;
        return gain * Math.Max(0f, 1f - (distance - far) / (far * FadeBeyondFar));
    }

    public const float FadeBeyondFar = 0.25f;

    /// <summary>A voice that is not heard this buffer still follows its gains, so it comes back without a jump.</summary>
    private static void Hold(Voice v, float left, float right)
    {
        v.Left = left;
        v.Right = right;
        v.Started = true;
    }

    private void MixVoice(Voice v, Span<float> output, int frames, float left, float right, float pitch, bool loop)
    {
        var clip = v.Clip;
        if (!v.Started)
        {
            v.Left = left;
            v.Right = right;
            v.Started = true;
        }
        float fromLeft = v.Left, fromRight = v.Right;
        v.Left = left;
        v.Right = right;
        if (clip == null || pitch <= 0f) return;
        // Nothing to hear: keep the play head going without reading (or making) the samples.
        if (fromLeft < 1e-5f && fromRight < 1e-5f && left < 1e-5f && right < 1e-5f)
        {
            Skip(v, frames, clip, pitch, loop);
            return;
        }
        var samples = clip.samples;
        if (samples.Length == 0) return;
        int channels = clip.channels;
        int clipFrames = samples.Length / channels;
        double step = clip.frequency / (double)SampleRate * pitch;
        float stepLeft = (left - fromLeft) / frames, stepRight = (right - fromRight) / frames;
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
            float gl = fromLeft + stepLeft * f, gr = fromRight + stepRight * f;
            output[f * 2] += l * gl;
            output[f * 2 + 1] += r * gr;
            v.Position += step;
        }
    }

    private void Skip(Voice v, int frames, AudioClip clip, float pitch, bool loop)
    {
        double clipFrames = clip.length * clip.frequency;
        v.Position += clip.frequency / (double)SampleRate * pitch * frames;
        if (v.Position < clipFrames) return;
        if (loop && clipFrames > 0) v.Position %= clipFrames;
        else v.Active = false;
    }

    /// <summary>Seconds between two play heads; round the loop for a looping clip.</summary>
    private static double Apart(double a, double b, double loopLength)
    {
        double d = Math.Abs(a - b);
        return loopLength > 0 ? Math.Min(d, Math.Abs(loopLength - d)) : d;
    }

    private Voice Take()
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Started = false;
        return v;
    }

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
