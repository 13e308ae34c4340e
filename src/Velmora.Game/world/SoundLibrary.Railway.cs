namespace Velmora.Game.World;

/// <summary>The railway around the train: crossings, road cars, other trains, doors, the brake's
/// squeal, the wheels in curves, the wind, the stations; and each garage train's own voice.</summary>
public static partial class SoundLibrary
{
    /// <summary>The crossing bell's strike tone, in Hz: what a listener (or a test) picks it out by. A
    /// quarter tone between D6 and D#6, so no note of the music (nor its overtones) sits on it.</summary>
    public const float BellTone = 1209f;

    private static AudioClip _bell, _carEngine, _carHorn, _aiTrain, _doorWarning, _doorSlide, _brakeRush, _squeal, _wheelSqueal, _wind, _station;
    private static readonly AudioClip[] _engines = new AudioClip[4], _horns = new AudioClip[4];

    /// <summary>Two strikes a second of the crossing's bell. Loops while the booms are down.</summary>
    public static AudioClip CrossingBell => _bell ??= Lazy("CrossingBell", Rate, MakeBell);
    /// <summary>A road car's engine: a small petrol buzz; the car's speed raises its pitch. Loops.</summary>
    public static AudioClip CarEngine => _carEngine ??= Lazy("CarEngine", Rate, n => MakeBuzz(n, 40f, 0.35f));
    /// <summary>A car's horn: two bright tones, short.</summary>
    public static AudioClip CarHorn => _carHorn ??= Lazy("CarHorn", (int)(Rate * 0.6f), n => MakeHorn(n, 415f, 523f));
    /// <summary>Another train running: a heavier rumble under the wheels' clatter. Loops.</summary>
    public static AudioClip AiTrainRun => _aiTrain ??= Lazy("AiTrainRun", Rate * 2, n => WithClatter(MakeEngine(n, 45f, 6f, 0.5f), 1f));
    /// <summary>Three beeps before the doors move.</summary>
    public static AudioClip DoorWarning => _doorWarning ??= Lazy("DoorWarning", (int)(Rate * 1.2f), MakeDoorWarning);
    /// <summary>The leaves sliding on their air: a hiss and a thud.</summary>
    public static AudioClip DoorSlide => _doorSlide ??= Lazy("DoorSlide", (int)(Rate * 0.9f), MakeDoorSlide);
    /// <summary>The brake at speed: blocks rushing on the wheels, no tone. Loops.</summary>
    public static AudioClip BrakeRush => _brakeRush ??= Lazy("BrakeRush", Rate * 2, n => MakeRush(n, 0.12f, 0.5f, 29));
    /// <summary>The brake near a stand: a high squeal. Loops.</summary>
    public static AudioClip BrakeSqueal => _squeal ??= Lazy("BrakeSqueal", Rate * 2, n => MakeSqueal(n, 2600f, 0.3f));
    /// <summary>Flanges on the rail in a tight curve: a lower, wavering squeal. Loops.</summary>
    public static AudioClip WheelSqueal => _wheelSqueal ??= Lazy("WheelSqueal", Rate * 2, n => MakeSqueal(n, 1700f, 0.25f));
    /// <summary>Air past the train. Loops.</summary>
    public static AudioClip Wind => _wind ??= Lazy("Wind", Rate * 2, n => MakeRush(n, 0.02f, 0.6f, 37));
    /// <summary>A platform's murmur of people. Loops.</summary>
    public static AudioClip StationAmbience => _station ??= Lazy("StationAmbience", Rate * 4, MakeMurmur);

    /// <summary>The running sound of a garage train: Suburban as it always sounded, Intercity a traction
    /// whine, Metro a high inverter whine, Heritage a slow heavy diesel with its turbocharger's whistle.</summary>
    public static AudioClip EngineOf(int train)
    {
        int k = Math.Clamp(train, 0, 3);
        return _engines[k] ??= k switch
        {
            0 => Engine,
            1 => Lazy("Engine_Intercity", Rate * 2, n => WithClatter(MakeWhine(n, 220f, 0.35f, 30f), 0.7f)),
            2 => Lazy("Engine_Metro", Rate * 2, n => WithClatter(MakeWhine(n, 440f, 0.3f, 0f), 0.9f)),
            _ => Lazy("Engine_Heritage", Rate * 2, n => WithClatter(Add(MakeEngine(n, 30f, 3f, 0.65f), MakeWhine(n, 1100f, 0.15f, 40f)), 0.8f)),
        };
    }

    /// <summary>The horn of a garage train: Suburban's two tones, Intercity's three-note chord (C# major), Metro's
    /// high short pair, Heritage's single deep tone.</summary>
    public static AudioClip HornOf(int train)
    {
        int k = Math.Clamp(train, 0, 3);
        return _horns[k] ??= k switch
        {
            0 => Horn,
            1 => Lazy("Horn_Intercity", (int)(Rate * 1.2f), n => MakeHorn(n, HornTones[1])),
            2 => Lazy("Horn_Metro", (int)(Rate * 1.2f), n => MakeHorn(n, HornTones[2])),
            _ => Lazy("Horn_Heritage", (int)(Rate * 1.2f), n => MakeHorn(n, HornTones[3])),
        };
    }

    /// <summary>The tones of each garage train's horn, in Hz.</summary>
    public static readonly float[][] HornTones =
    {
        new[] { HornLow, HornHigh },
        new[] { 277.2f, 349.2f, 415.3f },
        new[] { 659.3f, 880f },
        new[] { 196f },
    };

    private static float[] Add(float[] into, float[] more)
    {
        for (int i = 0; i < into.Length; i++) into[i] = Math.Clamp(into[i] + more[i], -1f, 1f);
        return into;
    }

    private static float[] MakeBell(int n)
    {
        var s = new float[n];
        for (int k = 0; k < 2; k++)
        {
            int from = k * n / 2;
            for (int i = 0; i < n / 2; i++)
            {
                float t = i / (float)Rate;
                float ph = 2f * MathF.PI * BellTone * t;
                float v = MathF.Sin(ph) + 0.4f * MathF.Sin(2.76f * ph) * MathF.Exp(-t * 12f) + 0.25f * MathF.Sin(5.4f * ph) * MathF.Exp(-t * 20f);
                // Decays to nothing before the next strike, so the loop joins without a click.
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 9f) * Math.Clamp((0.5f - t) / 0.05f, 0f, 1f);
                s[from + i] = v * env * 0.35f;
            }
        }
        return s;
    }

    private static float[] MakeBuzz(int n, float firing, float level)
    {
        var s = new float[n];
        var noise = new Noise(53);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double phase = t * firing % 1.0;
            float pulse = (float)(phase < 0.3 ? 1.0 : -0.4);
            low += (noise.Next() - low) * 0.2f;
            s[i] = level * (0.6f * pulse + 0.3f * MathF.Sin((float)(2 * Math.PI * firing * 3 * t)) + 0.4f * low);
        }
        return s;
    }

    /// <summary>Traction motors: a tone and its harmonics, and a slow swell (<paramref name="vibrato"/> cents).</summary>
    private static float[] MakeWhine(int n, float tone, float level, float vibrato)
    {
        var s = new float[n];
        var noise = new Noise(61);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // One swell over the two-second loop, so the loop joins.
            double f = tone * Math.Pow(2, vibrato / 1200.0 * Math.Sin(Math.PI * t));
            phase += f / Rate;
            float p = (float)(2 * Math.PI * phase);
            low += (noise.Next() - low) * 0.05f;
            s[i] = level * (0.6f * MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.15f * MathF.Sin(3f * p) + 0.8f * low);
        }
        // The phase drifted with the swell: fade the last few milliseconds onto the first sample.
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[n - fade + i] = s[n - fade + i] * (1f - w) + s[i] * w;
        }
        return s;
    }

    private static float[] MakeDoorWarning(int n)
    {
        var s = new float[n];
        for (int k = 0; k < 3; k++)
        {
            int from = (int)(k * 0.35f * Rate), count = (int)(0.22f * Rate);
            for (int i = 0; i < count && from + i < n; i++)
            {
                float t = i / (float)Rate;
                float env = Envelope(t, 0.01f, 0.22f, 0.03f);
                s[from + i] = env * 0.3f * (MathF.Sin(2f * MathF.PI * 880f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 1320f * t));
            }
        }
        return s;
    }

    private static float[] MakeDoorSlide(int n)
    {
        var s = new float[n];
        var noise = new Noise(67);
        float band = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            band += (white - band) * 0.4f;
            low += (band - low) * 0.1f;
            float hiss = (band - low) * Envelope(t, 0.05f, 0.7f, 0.3f) * 0.6f;
            float thud = t > 0.7f ? MathF.Exp(-(t - 0.7f) * 30f) * MathF.Sin(2f * MathF.PI * 90f * (t - 0.7f)) * 0.5f : 0f;
            s[i] = hiss + thud;
        }
        return s;
    }

    /// <summary>Noise through a one-pole low pass of coefficient <paramref name="smooth"/>.</summary>
    private static float[] MakeRush(int n, float smooth, float level, uint seed)
    {
        var s = new float[n];
        var noise = new Noise(seed);
        float low = 0f;
        // Run the filter once round first, so the loop starts where it ends.
        for (int i = 0; i < n; i++) low += (noise.Next() - low) * smooth;
        noise = new Noise(seed);
        float peak = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            low += (noise.Next() - low) * smooth;
            s[i] = low;
            peak = MathF.Max(peak, MathF.Abs(low));
        }
        for (int i = 0; i < n; i++) s[i] *= level / peak;
        return s;
    }

    private static float[] MakeSqueal(int n, float tone, float level)
    {
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // Two wobbles a second, whole over the loop.
            double f = tone * (1 + 0.006 * Math.Sin(2 * Math.PI * 2 * t));
            phase += f / Rate;
            float p = (float)(2 * Math.PI * phase);
            float swell = 0.75f + 0.25f * MathF.Sin((float)(2 * Math.PI * 1.5 * t));
            s[i] = level * swell * (MathF.Sin(p) + 0.3f * MathF.Sin(1.5f * p));
        }
        return s;
    }

    private static float[] MakeMurmur(int n)
    {
        var s = new float[n];
        var noise = new Noise(71);
        float band = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float white = noise.Next();
            band += (white - band) * 0.25f;
            low += (band - low) * 0.05f;
            // Voices come and go: a few slow swells, whole over the four-second loop.
            float talk = 0.5f + 0.2f * MathF.Sin((float)(2 * Math.PI * 1.25 * t)) + 0.2f * MathF.Sin((float)(2 * Math.PI * 2.75 * t + 1)) + 0.1f * MathF.Sin((float)(2 * Math.PI * 4.5 * t + 2));
            s[i] = (band - low) * talk * 0.5f;
        }
        return s;
    }
}
