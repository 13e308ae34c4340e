namespace Velmora.Game.World;

/// <summary>
/// Every sound of the game, synthesised into PCM the first time it is asked for and shared after
/// that. Loops (engine, idle, brake, music) are cut at whole periods so they repeat without a
/// click. Noise comes from a private generator, so making a sound never moves the game's random
/// sequence.
/// </summary>
public static partial class SoundLibrary
{
    public const int Rate = 22050;

    private static AudioClip _levelMusic2, _clatter, _chime, _engine, _idle, _brake, _horn, _click, _crash, _complete, _failed, _menuMusic, _levelMusic;

    /// <summary>The train under way: a diesel rumble with the beat of its cylinders. Loops.</summary>
    public static AudioClip Engine => _engine ??= Lazy("Engine", Rate * 2, n => WithClatter(MakeEngine(n, 55f, 8f, 0.55f)));
    /// <summary>The train standing: a slower, softer rumble. Loops.</summary>
    public static AudioClip Idle => _idle ??= Lazy("Idle", Rate * 2, n => MakeEngine(n, 36f, 4f, 0.4f));
    /// <summary>Wheels squealing on the rails. Loops while the brake is held.</summary>
    public static AudioClip Brake => _brake ??= Lazy("Brake", Rate * 2, MakeBrake);
    /// <summary>Two reedy tones sounded together, the air horn of a suburban train. Loops while held.</summary>
    public static AudioClip Horn => _horn ??= Lazy("Horn", (int)(Rate * 1.2f), n => MakeHorn(n, HornLow, HornHigh));
    /// <summary>The wheels over the rail joints: a bogie's pair of knocks, then the next car's. Loops.</summary>
    public static AudioClip RailClatter => _clatter ??= Lazy("RailClatter", Rate * 2, MakeClatter);
    /// <summary>The platform's three-note chime as the doors open.</summary>
    public static AudioClip Chime => _chime ??= Lazy("Chime", (int)(Rate * 2.2f), MakeChime);
    public static AudioClip Click => _click ??= Lazy("Click", (int)(Rate * 0.04f), MakeClick);
    public static AudioClip Crash => _crash ??= Lazy("Crash", (int)(Rate * 1.6f), MakeCrash);
    /// <summary>Level complete: a rising major arpeggio and chord.</summary>
    public static AudioClip LevelCompleteJingle => _complete ??= Jingle("LevelComplete", new[] { 72, 76, 79, 84 }, new[] { 72, 76, 79, 84 });
    /// <summary>Level failed: a falling minor line.</summary>
    public static AudioClip LevelFailedJingle => _failed ??= Jingle("LevelFailed", new[] { 67, 63, 60, 55 }, new[] { 55, 58, 62 });
    /// <summary>The menu's tune: I–vi–IV–V at an easy pace. Loops.</summary>
    public static AudioClip MenuMusic => _menuMusic ??= Music("MenuMusic", 100f, new[] { 60, 57, 53, 55 }, MenuMelody, 0.5f);
    /// <summary>The tune under a level: i–VI–III–VII, quicker, with a driving bass. Loops.</summary>
    public static AudioClip LevelMusic => _levelMusic ??= Music("LevelMusic", 120f, new[] { 57, 53, 60, 55 }, LevelMelody, 0.35f);

    /// <summary>The other tune under a level: I–V–vi–IV, brighter, a touch slower. Loops.</summary>
    public static AudioClip LevelMusic2 => _levelMusic2 ??= Music("LevelMusic2", 108f, new[] { 60, 55, 57, 53 }, LevelMelody2, 0.4f);

    private static readonly int[] LevelMelody2 = { 4, 7, 12, 7, 11, 7, 2, -1, 12, 9, 7, 4, 5, 9, 12, 14 };

    // Scale steps above each bar's root, one per beat (-1 rests).
    private static readonly int[] MenuMelody = { 7, 4, 12, 11, 7, 9, 12, 7, 9, 5, 4, 2, 7, 11, 14, 12 };
    private static readonly int[] LevelMelody = { 12, -1, 10, 7, 12, 15, 14, 12, 10, -1, 7, 10, 12, 14, 15, 14 };

    /// <summary>The running sound carries the wheels' clatter: the drive pitches it with the speed, so
    /// the joints come quicker as the train goes faster.</summary>
    private static float[] WithClatter(float[] s, float level = 0.8f)
    {
        var clatter = RailClatter.samples;
        for (int i = 0; i < s.Length && i < clatter.Length; i++) s[i] = Math.Clamp(s[i] + clatter[i] * level, -1f, 1f);
        return s;
    }

    /// <summary>A clip whose samples are made the first time it is mixed.</summary>
    private static AudioClip Lazy(string name, int count, Func<int, float[]> make) => new(name, count, () => make(count), Rate);

    // Two seconds holds whole periods of both the firing tone and the beat.
    private static float[] MakeEngine(int n, float firing, float beat, float level)
    {
        var s = new float[n];
        var noise = new Noise(17);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double phase = t * firing % 1.0;
            float saw = (float)(phase * 2.0 - 1.0);
            float tone = 0.5f * saw + 0.3f * MathF.Sin((float)(2 * Math.PI * firing * 2 * t)) + 0.2f * MathF.Sin((float)(2 * Math.PI * firing * 0.5 * t));
            low += (noise.Next() - low) * 0.08f;
            float pulse = 0.65f + 0.35f * MathF.Sin((float)(2 * Math.PI * beat * t));
            s[i] = level * pulse * (0.8f * tone + 0.9f * low);
        }
        return s;
    }

    private static float[] MakeBrake(int n)
    {
        var s = new float[n];
        var noise = new Noise(23);
        float hiss = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float wobble = 0.004f * MathF.Sin((float)(2 * Math.PI * 6 * t));
            float squeal = MathF.Sin((float)(2 * Math.PI * 2200 * t * (1 + wobble))) * 0.25f + MathF.Sin((float)(2 * Math.PI * 3100 * t)) * 0.12f;
            float white = noise.Next();
            hiss += (white - hiss) * 0.6f;
            s[i] = 0.5f * (squeal + 0.35f * (white - hiss));
        }
        return s;
    }

    private static float[] MakeHorn(int n, params float[] tones)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            foreach (float f in tones)
            {
                float ph = t * f % 1f;
                // A soft square: the reedy body of an air horn.
                v += MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * ph)) * 0.22f + MathF.Sin(4f * MathF.PI * ph) * 0.05f;
            }
            s[i] = v * Envelope(t, 0.04f, n / (float)Rate, 0.25f) * 0.8f * 2f / tones.Length;
        }
        return s;
    }

    public const float HornLow = 370f, HornHigh = 466.2f;

    private static float[] MakeClatter(int n)
    {
        var s = new float[n];
        var noise = new Noise(31);
        // Knocks of the two axles of a bogie, then the next bogie a car-length on.
        float[] knocks = { 0f, 0.11f, 0.62f, 0.73f, 1f, 1.11f, 1.62f, 1.73f };
        foreach (float at in knocks) Knock(s, at, ref noise);
        return s;
    }

    private static void Knock(float[] s, float at, ref Noise noise)
    {
        int from = (int)(at * Rate), count = (int)(0.09f * Rate);
        float low = 0f;
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += (noise.Next() - low) * 0.3f;
            s[from + i] += MathF.Exp(-t * 45f) * (0.6f * MathF.Sin(2f * MathF.PI * 180f * t) + 0.5f * low) * 0.7f;
        }
    }

    private static float[] MakeChime(int n)
    {
        var s = new float[n];
        int[] notes = { 76, 72, 79 };
        for (int k = 0; k < notes.Length; k++) AddBell(s, Midi(notes[k]), k * 0.45f, 1.3f, 0.3f);
        return s;
    }

    private static void AddBell(float[] s, float freq, float start, float duration, float level)
    {
        int from = (int)(start * Rate), count = (int)(duration * Rate);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float ph = 2f * MathF.PI * freq * t;
            float v = MathF.Sin(ph) + 0.35f * MathF.Sin(2.01f * ph) * MathF.Exp(-t * 3f) + 0.15f * MathF.Sin(3.9f * ph) * MathF.Exp(-t * 6f);
            s[from + i] += v * MathF.Exp(-t * 2.6f) * MathF.Min(1f, t / 0.005f) * level;
        }
    }

    private static float[] MakeClick(int n)
    {
        var s = new float[n];
        var noise = new Noise(5);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float decay = MathF.Exp(-t * 160f);
            s[i] = decay * (0.6f * MathF.Sin(2f * MathF.PI * 1800f * t) + 0.3f * noise.Next());
        }
        return s;
    }

    private static float[] MakeCrash(int n)
    {
        var s = new float[n];
        var noise = new Noise(41);
        float low = 0f;
        float[] ring = { 420f, 1130f, 2230f, 3170f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            low += (white - low) * 0.15f;
            float burst = MathF.Exp(-t * 5f) * (0.5f * white + 0.8f * low);
            float thump = MathF.Exp(-t * 9f) * MathF.Sin(2f * MathF.PI * 58f * t) * 0.9f;
            float metal = 0f;
            for (int k = 0; k < ring.Length; k++) metal += MathF.Sin(2f * MathF.PI * ring[k] * t) * MathF.Exp(-t * (3f + k * 2f)) * 0.15f;
            s[i] = Math.Clamp(burst + thump + metal, -1f, 1f) * 0.85f;
        }
        return s;
    }

    private const float JingleNote = 0.16f;

    private static AudioClip Jingle(string name, int[] line, int[] chord) =>
        Lazy(name, (int)(Rate * (line.Length * JingleNote + 1.1f)), n => MakeJingle(n, line, chord));

    private static float[] MakeJingle(int n, int[] line, int[] chord)
    {
        const float note = JingleNote;
        float chordStart = line.Length * note;
        var s = new float[n];
        for (int k = 0; k < line.Length; k++) AddNote(s, Midi(line[k]), k * note, note * 1.6f, 0.35f);
        foreach (int m in chord) AddNote(s, Midi(m), chordStart, 1.05f, 0.22f);
        return s;
    }

    // Whole samples per beat, so the loop point falls exactly on a beat.
    private static int BeatSamples(float bpm) => (int)MathF.Round(60f / bpm * Rate);

    private static AudioClip Music(string name, float bpm, int[] roots, int[] melody, float bassLevel) =>
        Lazy(name, BeatSamples(bpm) * 4 * roots.Length, n => MakeMusic(n, name, bpm, roots, melody, bassLevel));

    private static float[] MakeMusic(int n, string name, float bpm, int[] roots, int[] melody, float bassLevel)
    {
        int beatsPerBar = 4;
        int beatSamples = BeatSamples(bpm);
        float beat = beatSamples / (float)Rate;
        var s = new float[n];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            int root = roots[bar];
            float barStart = bar * beatsPerBar * beat;
            bool minor = bar == 1 || name == "LevelMusic" && bar == 0;
            int third = minor ? 3 : 4;
            // A pad holding the chord over the whole bar.
            foreach (int step in new[] { 0, third, 7 })
                AddNote(s, Midi(root + step), barStart, beatsPerBar * beat, 0.07f, pad: true);
            for (int b = 0; b < beatsPerBar; b++)
            {
                float at = barStart + b * beat;
                AddNote(s, Midi(root - 12), at, beat * 0.9f, bassLevel * (b % 2 == 0 ? 0.5f : 0.35f));
                int m = melody[(bar * beatsPerBar + b) % melody.Length];
                if (m >= 0) AddNote(s, Midi(root + m), at, beat * 0.85f, 0.16f);
            }
        }
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(s[i] * 1.2f);
        return s;
    }

    private static void AddNote(float[] s, float freq, float start, float duration, float level, bool pad = false)
    {
        int from = (int)(start * Rate), count = (int)(duration * Rate);
        for (int i = 0; i < count; i++)
        {
            // Wrap round so a note held past the end of a loop sounds at its start.
            int at = (from + i) % s.Length;
            float t = i / (float)Rate;
            float env = pad ? Envelope(t, 0.2f, duration, 0.3f) : Envelope(t, 0.01f, duration, duration * 0.6f);
            float ph = 2f * MathF.PI * freq * t;
            float v = MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph) + (pad ? 0f : 0.12f * MathF.Sin(3f * ph));
            s[at] += v * env * level;
        }
    }

    /// <summary>Rises over <paramref name="attack"/>, holds, and falls over the last <paramref name="release"/> seconds.</summary>
    private static float Envelope(float t, float attack, float length, float release)
    {
        float up = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float down = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return up * down;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A small xorshift generator: white noise in -1..1.</summary>
    private struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
