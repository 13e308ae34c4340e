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
