namespace Velmora.Platform;

/// <summary>
/// Runs the engine's loop on a fixed clock with no window: tests, the autopilot and scripts
/// step it frame by frame and act as a player would (press a button, hold a key).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine Engine { get; }
    /// <summary>Real seconds per frame on the fixed clock.</summary>
    public float FrameTime { get; set; }
    public InputState Input => Engine.Input;

    public HeadlessHost(EngineOptions options, float frameTime = 0.02f)
    {
        options.Log ??= new Log(options.DataDir != null ? Path.Combine(options.DataDir, "velmora.log") : null, capture: true);
        Engine = new Engine(options);
        FrameTime = frameTime;
        SetScreen(1280, 720);
    }

    public void SetScreen(int width, int height)
    {
        Engine.Input.ScreenWidth = width;
        Engine.Input.ScreenHeight = height;
    }

    /// <summary>Starts the game on a scene of the scene list.</summary>
    public HeadlessHost Boot(int sceneIndex)
    {
        Engine.Boot(sceneIndex);
        return this;
    }

    /// <summary>Builds a fixture scene from code, replacing whatever ran before.</summary>
    public HeadlessHost Load(Action build, string name = "Fixture")
    {
        Engine.LoadAdHoc(name, build);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++)
        {
            Engine.MakeCurrent();
            Engine.Tick(FrameTime);
        }
    }

    /// <summary>Runs for real (unscaled) seconds, so it goes on while the game stands at time scale 0.</summary>
    public void RunFor(float seconds)
    {
        // The loop cuts frames longer than its maximum, so count in the frames it will really run.
        float frame = MathF.Min(FrameTime, Engine.MaxFrameTime);
        int frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="timeoutSeconds"/> of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        double end = Engine.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Engine.UnscaledTime >= end || Engine.HasQuit) return condition();
            Step();
        }
        return true;
    }

    /// <summary>An object by path or name, active or not; null when there is none.</summary>
    public GameObject Find(string path) => Engine.FindIncludingInactive(path);

    /// <summary>Clicks the widget at a path through the event system: press in one frame, release in the next.
    /// Fails when the widget is hidden or not where the pointer can reach it.</summary>
    public void Click(string path)
    {
        var target = ClickPoint(path);
        Input.PointerPosition = target;
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }

    /// <summary>The centre of an active widget in screen pixels; throws with a clear message otherwise.</summary>
    public Vector2 ClickPoint(string path)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
        if (!go.activeInHierarchy) throw new InvalidOperationException($"'{path}' is not active, so it cannot be clicked.");
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI widget.");
        var p = rt.GetScreenRect().center;
        var hit = Engine.UI.HitTest(p);
        if (hit == null || !(hit == go || hit.transform.IsChildOf(go.transform)))
            throw new InvalidOperationException($"'{path}' is covered by '{(hit == null ? "nothing that takes input" : hit.transform.GetPath())}' at its centre.");
        return p;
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

    /// <summary>Holds the pointer on a widget for some seconds, then lets go.</summary>
    public void HoldPointer(string path, float seconds)
    {
        PressPointer(ClickPoint(path));
        RunFor(seconds);
        ReleasePointer();
    }

    /// <summary>Sets a slider by dragging it: press at the current value, drag to the new one, release.</summary>
    public void DragSlider(string path, float normalizedValue)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
        var slider = go.GetComponent<Slider>() ?? throw new InvalidOperationException($"'{path}' is not a slider.");
        var r = go.GetComponent<RectTransform>().GetScreenRect();
        Vector2 At(float t) => slider.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? new Vector2(r.x + r.width * (slider.direction == SliderDirection.LeftToRight ? t : 1f - t), r.center.y)
            : new Vector2(r.center.x, r.y + r.height * (slider.direction == SliderDirection.BottomToTop ? t : 1f - t));
        PressPointer(At(slider.normalizedValue));
        for (int i = 1; i <= 5; i++) MovePointer(Vector2.Lerp(At(slider.normalizedValue), At(normalizedValue), i / 5f));
        ReleasePointer();
    }

    public void HoldKey(KeyCode key, float seconds)
    {
        Input.SetKey(key, true);
        RunFor(seconds);
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Presses and releases a key: down in one frame, up in the next.</summary>
    public void TapKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>What the text widget (or world text) at a path shows; null when there is none.</summary>
    public string TextOf(string path)
    {
        var go = Find(path);
        if (go == null) return null;
        return go.GetComponent<Text>()?.text ?? go.GetComponentInChildren<Text>(true)?.text ?? go.GetComponent<TextMesh>()?.text;
    }

    public bool IsActive(string path) => Engine.Find(path) != null;

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Log.Dispose();
    }
}
