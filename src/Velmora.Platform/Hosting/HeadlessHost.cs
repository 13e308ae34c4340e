namespace Velmora.Platform;

/// <summary>
/// The host on a fixed clock with no devices and no presenter: tests, the autopilot and headless
/// runs step it and act as a player would, through the same steps a script uses.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly FixedClock _clock;

    public HeadlessHost(EngineOptions options, float frameTime = 0.02f) : this(Host.CreateEngine(options), frameTime) { }

    public HeadlessHost(Engine engine, float frameTime = 0.02f) : this(engine, new FixedClock(frameTime)) { }

    private HeadlessHost(Engine engine, FixedClock clock) : base(engine, clock)
    {
        _clock = clock;
        SetScreen(1280, 720);
    }

    /// <summary>Real seconds per frame on the fixed clock.</summary>
    public float FrameTime
    {
        get => _clock.FrameTime;
        set => _clock.FrameTime = value;
    }

    public void SetScreen(int width, int height)
    {
        Engine.Input.ScreenWidth = width;
        Engine.Input.ScreenHeight = height;
    }

    public new HeadlessHost Boot(int sceneIndex)
    {
        base.Boot(sceneIndex);
        return this;
    }

    /// <summary>Builds a fixture scene from code, replacing whatever ran before.</summary>
    public HeadlessHost Load(Action build, string name = "Fixture")
    {
        Engine.LoadAdHoc(name, build);
        return this;
    }

    /// <summary>Runs for real (unscaled) seconds, so it goes on while the game stands at time scale 0.</summary>
    public void RunFor(float seconds)
    {
        // The loop cuts frames longer than its maximum, so count in the frames it will really run.
        float frame = MathF.Min(FrameTime, Engine.MaxFrameTime);
        Step((int)MathF.Ceiling(seconds / frame - 1e-4f));
    }

    /// <summary>An object by path or name, active or not; null when there is none.</summary>
    public GameObject Find(string path) => Engine.FindIncludingInactive(path);

    /// <summary>Clicks the widget at a path through the event system: press in one frame, release in the next.
    /// Fails when the widget is hidden or not where the pointer can reach it.</summary>
    public void Click(string path) => Play(PointerStep.Click(path));

    /// <summary>The centre of an active widget in screen pixels; throws with a clear message otherwise.</summary>
    public Vector2 ClickPoint(string path)
    {
        try
        {
            return StepTargets.ClickPoint(Engine, path);
        }
        catch (StepFailure ex)
        {
            throw new InvalidOperationException(ex.Message, ex);
        }
    }

    public void PressPointer(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerHeld = true;
        Step();
    }

    public void MovePointer(Vector2 screen) { Input.PointerPosition = screen; Step(); }

    public void ReleasePointer()
    {
        Input.PointerHeld = false;
        Step();
    }

    /// <summary>Holds the pointer on a widget for some seconds after the press frame, then lets go.</summary>
    public void HoldPointer(string path, float seconds) => Play(PointerStep.Hold(path, seconds));

    /// <summary>Sets a slider by dragging it: press at the current value, drag to the new one, release.</summary>
    public void DragSlider(string path, float normalizedValue) => Play(new SliderStep(path, normalizedValue, normalized: true));

    public void HoldKey(KeyCode key, float seconds) => Play(new KeyStep(key, seconds));

    /// <summary>Presses and releases a key: down in one frame, up in the next.</summary>
    public void TapKey(KeyCode key) => Play(new KeyStep(key));

    /// <summary>What the object at a path shows; null when there is no object or no text.</summary>
    public string TextOf(string path)
    {
        var go = Find(path);
        return go == null ? null : StepTargets.TextOf(go);
    }

    public bool IsActive(string path) => Engine.Find(path) != null;
}
