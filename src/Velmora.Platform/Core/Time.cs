using System.Globalization;

namespace Velmora.Platform;

/// <summary>Game and real time as component code reads it.</summary>
public static class Time
{
    private static Engine E => Engine.Current;

    /// <summary>Game seconds since the program started; not reset by scene loads.</summary>
    public static float time => (float)(E.InFixedStep ? E.FixedTime : E.GameTime);
    /// <summary>The frame's scaled duration, or the step length inside FixedUpdate.</summary>
    public static float deltaTime => E.InFixedStep ? E.FixedDeltaTime : E.DeltaTime;
    public static float fixedDeltaTime { get => E.FixedDeltaTime; set => E.FixedDeltaTime = value; }
    public static float fixedTime => (float)E.FixedTime;
    public static float unscaledTime => (float)E.UnscaledTime;
    public static float unscaledDeltaTime => E.UnscaledDeltaTime;
    public static float realtimeSinceStartup => (float)E.RealTime;
    public static float timeSinceLevelLoad => (float)(E.GameTime - E.SceneStartTime);
    public static int frameCount => (int)E.FrameCount;

    /// <summary>Kept across scene loads; 0 stops physics and game-time waits.</summary>
    public static float timeScale
    {
        get => E.TimeScale;
        set => E.TimeScale = value;
    }
}

/// <summary>
/// The engine's clocks add up the seconds as the code wrote them: 0.1f counts as 0.1, not as
/// 0.100000001, so five frames of 0.02 s reach a 0.1 s delay in the fifth frame, not the sixth.
/// </summary>
internal static class Seconds
{
    /// <summary>Two times closer than this are the same moment (far below any frame, even at scale 0.0001).</summary>
    public const double Epsilon = 1e-9;

    public static double Of(float value)
    {
        if (value == 0f || !float.IsFinite(value)) return value;
        // The same few values (the frame time, the time scale, the usual delays) come every frame,
        // so each thread keeps the answers it worked out.
        int bits = BitConverter.SingleToInt32Bits(value);
        int slot = (int)((uint)(bits * -1640531535) >> 26);
        var keys = t_keys ??= new int[64];
        var answers = t_answers ??= new double[64];
        if (keys[slot] == bits) return answers[slot];
        // The shortest text that reads back as the same float is the decimal the code meant.
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture)) return value;
        double seconds = double.Parse(text[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
        keys[slot] = bits;
        answers[slot] = seconds;
        return seconds;
    }

    // Zero never reaches the table, so an empty slot (key 0) matches nothing.
    [ThreadStatic] private static int[] t_keys;
    [ThreadStatic] private static double[] t_answers;

    /// <summary>True once <paramref name="now"/> has reached <paramref name="due"/>.</summary>
    public static bool Reached(double now, double due) => now + Epsilon >= due;
}
