using System.Globalization;
using System.Text;

namespace Velmora.Platform;

public enum StepStatus
{
    /// <summary>The step is finished; the next one starts before the same frame.</summary>
    Done,
    /// <summary>Let one frame run, then call the step again.</summary>
    NextFrame,
}

/// <summary>A step that cannot be done, or an expectation that does not hold; ends the run.</summary>
public sealed class StepFailure : Exception
{
    public StepFailure(string message) : base(message) { }
}

/// <summary>
/// One thing a player, a test or a script does to a running game. Called before a frame, again each
/// frame while it answers NextFrame; a step keeps its own progress, so it runs once.
/// </summary>
public abstract class HostStep
{
    /// <summary>Where the step was written (a script file's line), for failure messages; 0 when not from a file.</summary>
    public int Line;
    public string Source;

    public abstract StepStatus Run(Host host);
}

/// <summary>wait: lets unscaled time pass, so it goes on while the game stands at time scale 0.</summary>
public sealed class WaitStep : HostStep
{
    private readonly float _seconds;
    private double _end = -1;
    public WaitStep(float seconds) => _seconds = seconds;

    public override StepStatus Run(Host host)
    {
        double now = host.Engine.UnscaledTime;
        if (_end < 0) _end = now + _seconds;
        // A hair of slack so a 0.02 s clock ends a 1 s wait after 50 frames, not 51.
        return now >= _end - 1e-6 ? StepStatus.Done : StepStatus.NextFrame;
    }
}

/// <summary>Runs until a condition holds; fails after the time-out (unscaled seconds).</summary>
public sealed class UntilStep : HostStep
{
    private readonly Func<bool> _condition;
    private readonly float _timeout;
    private readonly string _what;
    private double _end = -1;

    public UntilStep(Func<bool> condition, float timeoutSeconds, string what)
    {
        _condition = condition;
        _timeout = timeoutSeconds;
        _what = what;
    }

    public override StepStatus Run(Host host)
    {
        if (_condition()) return StepStatus.Done;
        double now = host.Engine.UnscaledTime;
        if (_end < 0) _end = now + _timeout;
        if (now >= _end) throw new StepFailure($"still waiting after {_timeout.ToString("0.###", CultureInfo.InvariantCulture)} s for: {_what}.");
        return StepStatus.NextFrame;
    }
}

/// <summary>
/// A press held for some seconds, then let go in its own frame. The hold counts from the press,
/// or from the end of the press frame where the caller counts the press frame apart.
/// </summary>
public abstract class HoldStep : HostStep
{
    private readonly float _seconds;
    private readonly bool _countsAfterPressFrame;
    private int _phase;
    private double _release = -1;

    protected HoldStep(float seconds, bool countsAfterPressFrame)
    {
        _seconds = seconds;
        _countsAfterPressFrame = countsAfterPressFrame;
    }

    protected abstract void Press(Host host);
    protected abstract void Release(Host host);

    public override StepStatus Run(Host host)
    {
        double now = host.Engine.UnscaledTime;
        switch (_phase)
        {
            case 0:
                Press(host);
                if (!_countsAfterPressFrame) _release = now + _seconds;
                _phase = 1;
                return StepStatus.NextFrame;
            case 1:
                if (_release < 0) _release = now + _seconds;
                // A hair of slack so a 0.02 s clock ends a 1 s hold after 50 frames, not 51.
                if (now < _release - 1e-6) return StepStatus.NextFrame;
                Release(host);
                _phase = 2;
                return StepStatus.NextFrame;
            default:
                return StepStatus.Done;
        }
    }
}

/// <summary>click: press on the widget's centre in one frame, release in the next. Held, the pointer
/// stays down for some seconds after the press frame.</summary>
public sealed class PointerStep : HoldStep
{
    private readonly string _path;

    private PointerStep(string path, float seconds, bool countsAfterPressFrame) : base(seconds, countsAfterPressFrame) => _path = path;

    public static PointerStep Click(string path) => new(path, 0f, false);
    public static PointerStep Hold(string path, float seconds) => new(path, seconds, true);

    protected override void Press(Host host)
    {
        host.Input.PointerPosition = StepTargets.ClickPoint(host.Engine, _path);
        host.Input.PointerHeld = true;
    }

    protected override void Release(Host host) => host.Input.PointerHeld = false;
}

/// <summary>key: down in one frame, up in the next. hold: down for that many seconds.</summary>
public sealed class KeyStep : HoldStep
{
    private readonly KeyCode _key;
    public KeyStep(KeyCode key, float holdSeconds = 0f) : base(holdSeconds, false) => _key = key;

    protected override void Press(Host host) => host.Input.SetKey(_key, true);
    protected override void Release(Host host) => host.Input.SetKey(_key, false);
}

/// <summary>slider: drags the slider from where it stands to a value and lets go, in five moves.</summary>
public sealed class SliderStep : HostStep
{
    private const int Moves = 5;
    private readonly string _path;
    private readonly float _value;
    private readonly bool _normalized;
    private int _phase;
    private Vector2 _from, _to;

    /// <param name="value">In the slider's own range, or from 0 to 1 with <paramref name="normalized"/>.</param>
    public SliderStep(string path, float value, bool normalized = false) { _path = path; _value = value; _normalized = normalized; }

    public override StepStatus Run(Host host)
    {
        if (_phase == 0)
        {
            var go = StepTargets.Require(host.Engine, _path);
            var slider = go.GetComponent<Slider>() ?? throw new StepFailure($"'{_path}' is not a slider.");
            StepTargets.ClickPoint(host.Engine, _path);
            float target = _normalized ? Mathf.Clamp01(_value)
                : Mathf.Approximately(slider.minValue, slider.maxValue) ? 0f
                : Mathf.Clamp01((_value - slider.minValue) / (slider.maxValue - slider.minValue));
            // The press lands just inside the bar: a slider at its very end would be pressed on its
            // edge, which the hit test leaves out.
            _from = slider.ScreenPointFor(Math.Clamp(slider.normalizedValue, 0.002f, 0.998f));
            _to = slider.ScreenPointFor(target);
            host.Input.PointerPosition = _from;
            host.Input.PointerHeld = true;
            _phase = 1;
            return StepStatus.NextFrame;
        }
        if (_phase <= Moves)
        {
            host.Input.PointerPosition = Vector2.Lerp(_from, _to, _phase / (float)Moves);
            _phase++;
            return StepStatus.NextFrame;
        }
        if (_phase == Moves + 1)
        {
            host.Input.PointerHeld = false;
            _phase++;
            return StepStatus.NextFrame;
        }
        return StepStatus.Done;
    }
}

public sealed class ExpectSceneStep : HostStep
{
    private readonly int _index;
    public ExpectSceneStep(int index) => _index = index;

    public override StepStatus Run(Host host)
    {
        var e = host.Engine;
        if (e.SceneIndex != _index)
            throw new StepFailure($"expected scene {_index}, but scene {e.SceneIndex} ('{e.SceneName}') is running.");
        return StepStatus.Done;
    }
}

public sealed class ExpectActiveStep : HostStep
{
    private readonly string _path;
    public ExpectActiveStep(string path) => _path = path;

    public override StepStatus Run(Host host)
    {
        if (host.Engine.Find(_path) != null) return StepStatus.Done;
        throw new StepFailure(host.Engine.FindIncludingInactive(_path) != null
            ? $"'{_path}' exists but is not active."
            : $"there is no object at '{_path}'.");
    }
}

public sealed class ExpectTextStep : HostStep
{
    private readonly string _path;
    private readonly string _text;
    public ExpectTextStep(string path, string text) { _path = path; _text = text; }

    public override StepStatus Run(Host host)
    {
        var go = StepTargets.Require(host.Engine, _path);
        string shown = StepTargets.TextOf(go) ?? throw new StepFailure($"'{_path}' shows no text.");
        if (!string.Equals(shown, _text, StringComparison.Ordinal))
            throw new StepFailure($"'{_path}' shows \"{Escape(shown)}\", not \"{Escape(_text)}\".");
        return StepStatus.Done;
    }

    private static string Escape(string s) => s.Replace("\n", "\\n");
}

/// <summary>screenshot: the next drawn frame goes to the file; a run that draws nothing notes the skip.</summary>
public sealed class ScreenshotStep : HostStep
{
    private readonly string _file;
    private bool _requested;
    public ScreenshotStep(string file) => _file = file;

    public override StepStatus Run(Host host)
    {
        if (!host.Draws)
        {
            host.Notes.WriteLine($"line {Line}: screenshot skipped: a headless run draws nothing.");
            return StepStatus.Done;
        }
        if (_requested) return StepStatus.Done;
        host.Engine.Render.RequestCapture(Path.GetFullPath(_file));
        _requested = true;
        return StepStatus.NextFrame;
    }
}

/// <summary>dump: every active object, one a line: path, kind, and the text it shows.</summary>
public sealed class DumpStep : HostStep
{
    private readonly string _file;
    public DumpStep(string file) => _file = file;

    public override StepStatus Run(Host host)
    {
        var sb = new StringBuilder();
        foreach (var go in host.Engine.AllObjects)
            if (go.transform.parent == null) Write(go, sb);
        try
        {
            string full = Path.GetFullPath(_file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StepFailure($"cannot write '{_file}': {ex.Message}");
        }
        return StepStatus.Done;
    }

    private static void Write(GameObject go, StringBuilder sb)
    {
        if (!go.activeInHierarchy) return;
        var (kind, text) = StepTargets.Describe(go);
        sb.Append(go.transform.GetPath()).Append('\t').Append(kind);
        if (text != null) sb.Append('\t').Append(text.Replace("\n", "\\n"));
        sb.Append('\n');
        for (int i = 0; i < go.transform.childCount; i++) Write(go.transform.GetChild(i).gameObject, sb);
    }
}

/// <summary>What hands a running game to its autopilot; the game fills it in as a service.</summary>
public interface IAutoplay
{
    void Start(Engine engine);
}

/// <summary>autoplay: hands the running game to its autopilot.</summary>
public sealed class AutoplayStep : HostStep
{
    public override StepStatus Run(Host host)
    {
        var autoplay = host.Engine.GetService<IAutoplay>() ?? throw new StepFailure("this game has no autopilot.");
        autoplay.Start(host.Engine);
        return StepStatus.Done;
    }
}

/// <summary>Finding what a step acts on, with messages that say why it cannot.</summary>
public static class StepTargets
{
    public static GameObject Require(Engine e, string path)
    {
        var go = e.FindIncludingInactive(path) ?? e.Find(path) ?? throw new StepFailure($"there is no object at '{path}'.");
        if (!go.activeInHierarchy) throw new StepFailure($"'{path}' is not active.");
        return go;
    }

    /// <summary>The centre of a widget that the pointer can reach, in screen pixels.</summary>
    public static Vector2 ClickPoint(Engine e, string path)
    {
        var go = Require(e, path);
        if (go.GetComponent<RectTransform>() == null) throw new StepFailure($"'{path}' is not a UI widget.");
        if (PointerReach.CanReach(e, go, out var point, out var hit)) return point;
        throw new StepFailure($"'{path}' is covered by {(hit == null ? "nothing that takes input" : "'" + hit.transform.GetPath() + "'")} at its centre.");
    }

    /// <summary>The text an object shows: its own text, else its world text, else its first shown child
    /// text. A hidden object has no shown children, so for it the text it would show once shown.</summary>
    public static string TextOf(GameObject go) =>
        go.GetComponent<Text>()?.text ?? go.GetComponent<TextMesh>()?.text ?? go.GetComponentInChildren<Text>(!go.activeInHierarchy)?.text;

    public static (string Kind, string Text) Describe(GameObject go)
    {
        var inv = CultureInfo.InvariantCulture;
        if (go.GetComponent<Button>() != null) return ("button", go.GetComponentInChildren<Text>()?.text ?? "");
        if (go.GetComponent<Slider>() is Slider s) return ("slider", s.value.ToString("0.###", inv));
        if (go.GetComponent<Toggle>() is Toggle t) return ("toggle", t.isOn ? "on" : "off");
        if (go.GetComponent<Scrollbar>() is Scrollbar sb) return ("scrollbar", sb.value.ToString("0.###", inv));
        if (go.GetComponent<Text>() is Text tx) return ("text", tx.text ?? "");
        if (go.GetComponent<TextMesh>() is TextMesh tm) return ("world-text", tm.text ?? "");
        if (go.GetComponent<Image>() != null || go.GetComponent<RawImage>() != null) return ("image", null);
        if (go.GetComponent<Canvas>() != null) return ("canvas", null);
        if (go.GetComponent<Camera>() != null) return ("camera", null);
        return ("object", null);
    }
}
