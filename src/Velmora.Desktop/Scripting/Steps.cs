/*
 * Carries out script actions and checks against the running game, one Run call at a time.
 * Returning NextFrame hands the frame to the game, and the next call resumes from the step's own
 * fields; Done lets ScriptRunner start the following step in the same frame. A ScriptFailure ends
 * the script with its message. Steps that span frames keep their progress in fields, so an
 * instance plays through once. Input steps write to the context's Input, and Targets finds the
 * objects and explains why one cannot be used.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Desktop.Scripting;

/// <summary>wait SECONDS: lets unscaled time pass, so it goes on while the game stands at time scale 0.</summary>
public sealed class WaitStep : ScriptStep
{
    private readonly float _seconds;
    /// <summary>
    /// Negative means not started. The end is fixed at the first Run, so the wait counts from when
    /// the script reaches this step, and a wait of 0 costs no frame.
    /// </summary>
    private double _end = -1;
    public WaitStep(float seconds) => _seconds = seconds;

    public override StepStatus Run(ScriptContext c)
    {
        if (_end < 0) _end = c.Now + _seconds;
        // A hair of slack so a 0.02 s clock ends a 1 s wait after 50 frames, not 51.
        return c.Now >= _end - 1e-6 ? StepStatus.Done : StepStatus.NextFrame;
    }
}

/// <summary>click PATH: press on the widget's centre in one frame, release in the next.</summary>
public sealed class ClickStep : ScriptStep
{
    private readonly string _path;
    private int _phase;
    public ClickStep(string path) => _path = path;

    public override StepStatus Run(ScriptContext c)
    {
        // Each call moves one phase on: press, release, done. The release takes a frame of its own
        // so that the game sees it before the next step changes the input.
        switch (_phase++)
        {
            case 0:
                // ClickPoint throws when the widget is missing, inactive or covered, so nothing is
                // pressed in that case.
                c.Input.PointerPosition = Targets.ClickPoint(c.Engine, _path);
                c.Input.PointerHeld = true;
                return StepStatus.NextFrame;
            case 1:
                c.Input.PointerHeld = false;
                return StepStatus.NextFrame;
            default:
                return StepStatus.Done;
        }
    }
}

/// <summary>key NAME: down in one frame, up in the next. hold NAME SECONDS: held for that long.</summary>
public sealed class KeyStep : ScriptStep
{
    private readonly KeyCode _key;
    private readonly float _holdSeconds;
    private int _phase;
    /// <summary>
    /// The clock time from which the key may go up, set when it goes down.
    /// </summary>
    private double _release;

    public KeyStep(KeyCode key, float holdSeconds) { _key = key; _holdSeconds = holdSeconds; }

    public override StepStatus Run(ScriptContext c)
    {
        switch (_phase)
        {
            case 0:
                c.Input.SetKey(_key, true);
                _release = c.Now + _holdSeconds;
                _phase = 1;
                // Ending the frame here keeps the key down for at least one frame, even with a
                // hold of 0 seconds.
                return StepStatus.NextFrame;
            case 1:
                // The small slack absorbs rounding in the clock. A 0.5 s hold begun at 2.0 ends on
                // the first frame whose time reaches 2.5, give or take that slack.
                if (c.Now < _release - 1e-6) return StepStatus.NextFrame;
                c.Input.SetKey(_key, false);
                _phase = 2;
                return StepStatus.NextFrame;
            default:
                return StepStatus.Done;
        }
    }
}

/// <summary>slider PATH VALUE: drags the slider from its value to VALUE (in its own range) and lets go.</summary>
public sealed class SliderStep : ScriptStep
{
    /// <summary>
    /// Number of frames the drag is spread over. Phase 0 presses, phases 1 to 5 move, phase 6
    /// releases, and the call after that reports Done.
    /// </summary>
    private const int Moves = 5;
    private readonly string _path;
    private readonly float _value;
    private int _phase;
    private Vector2 _from, _to;

    public SliderStep(string path, float value) { _path = path; _value = value; }

    public override StepStatus Run(ScriptContext c)
    {
        if (_phase == 0)
        {
            var go = Targets.Require(c.Engine, _path);
            var slider = go.GetComponent<Slider>() ?? throw new ScriptFailure($"'{_path}' is not a slider.");
            // Called for its checks alone: it throws if the slider's centre is covered or cannot
            // take input. The returned point is not used, because the drag starts at the current
            // value.
            Targets.ClickPoint(c.Engine, _path);
            // Maps the value into 0 to 1 of the slider's range: 4 in a range of 0 to 10 gives 0.4,
            // and 15 is clamped to 1. A range of no width gives 0 instead of dividing by zero.
            float target = Mathf.Approximately(slider.minValue, slider.maxValue) ? 0f
                : Mathf.Clamp01((_value - slider.minValue) / (slider.maxValue - slider.minValue));
            // Both ends are worked out once, at the press, so the drag keeps its line while the
            // slider's value changes under it.
            _from = slider.ScreenPointFor(slider.normalizedValue);
            _to = slider.ScreenPointFor(target);
            c.Input.PointerPosition = _from;
            c.Input.PointerHeld = true;
            _phase = 1;
            return StepStatus.NextFrame;
        }
        if (_phase <= Moves)
        {
            // Phase 1 is a fifth of the way and phase 5 lands exactly on the target, one frame
            // before the release.
            c.Input.PointerPosition = Vector2.Lerp(_from, _to, _phase / (float)Moves);
            _phase++;
            return StepStatus.NextFrame;
        }
        if (_phase == Moves + 1)
        {
            c.Input.PointerHeld = false;
            _phase++;
            return StepStatus.NextFrame;
        }
        return StepStatus.Done;
    }
}

/// <summary>
/// Checks once, at the moment it is reached, and does not wait for a scene to load; a script that
/// changes scene needs a wait before it.
/// </summary>
public sealed class ExpectSceneStep : ScriptStep
{
    private readonly int _index;
    public ExpectSceneStep(int index) => _index = index;

    public override StepStatus Run(ScriptContext c)
    {
        if (c.Engine.SceneIndex != _index)
            throw new ScriptFailure($"expected scene {_index}, but scene {c.Engine.SceneIndex} ('{c.Engine.SceneName}') is running.");
        return StepStatus.Done;
    }
}

public sealed class ExpectActiveStep : ScriptStep
{
    private readonly string _path;
    public ExpectActiveStep(string path) => _path = path;

    public override StepStatus Run(ScriptContext c)
    {
        // Find alone decides whether the check passes; the second lookup only chooses between the
        // two failure messages.
        if (c.Engine.Find(_path) != null) return StepStatus.Done;
        throw new ScriptFailure(c.Engine.FindIncludingInactive(_path) != null
            ? $"'{_path}' exists but is not active."
            : $"there is no object at '{_path}'.");
    }
}

public sealed class ExpectTextStep : ScriptStep
{
    private readonly string _path;
    private readonly string _text;
    public ExpectTextStep(string path, string text) { _path = path; _text = text; }

    public override StepStatus Run(ScriptContext c)
    {
        var go = Targets.Require(c.Engine, _path);
        // Null means nothing here can show text, which is a different failure from showing an
        // empty one; an empty text goes on to the comparison and can match "".
        string shown = Targets.TextOf(go) ?? throw new ScriptFailure($"'{_path}' shows no text.");
        if (!string.Equals(shown, _text, StringComparison.Ordinal))
            throw new ScriptFailure($"'{_path}' shows \"{Escape(shown)}\", not \"{Escape(_text)}\".");
        return StepStatus.Done;
    }

    /// <summary>
    /// Keeps the failure message on one line when the shown text has line breaks.
    /// </summary>
    private static string Escape(string s) => s.Replace("\n", "\\n");
}

/// <summary>screenshot FILE: the next drawn frame goes to FILE; a headless run notes the skip.</summary>
public sealed class ScreenshotStep : ScriptStep
{
    private readonly string _file;
    private bool _requested;
    public ScreenshotStep(string file) => _file = file;

    public override StepStatus Run(ScriptContext c)
    {
        if (!c.Draws)
        {
            c.Notes.WriteLine($"line {Line}: screenshot skipped: a headless run draws nothing.");
            return StepStatus.Done;
        }
        // The second call ends the step. The frame between the two calls is the one captured, so
        // later steps cannot change the picture first.
        if (_requested) return StepStatus.Done;
        c.Engine.Render.RequestCapture(Path.GetFullPath(_file));
        _requested = true;
        return StepStatus.NextFrame;
    }
}

/// <summary>dump FILE: every active object, one a line: path, kind, and the text it shows.</summary>
public sealed class DumpStep : ScriptStep
{
    private readonly string _file;
    public DumpStep(string file) => _file = file;

    public override StepStatus Run(ScriptContext c)
    {
        var sb = new StringBuilder();
        // Starts from the roots only, since Write goes down to the children itself; starting from
        // every object would list children more than once.
        foreach (var go in c.Engine.AllObjects)
            if (go.transform.parent == null) Write(go, sb);
        try
        {
            string full = Path.GetFullPath(_file);
            // Makes missing folders first, because WriteAllText does not create them. An existing
            // file is overwritten.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFailure($"cannot write '{_file}': {ex.Message}");
        }
        return StepStatus.Done;
    }

    private static void Write(GameObject go, StringBuilder sb)
    {
        // An inactive object ends the walk here, and its whole subtree is left out with it.
        if (!go.activeInHierarchy) return;
        var (kind, text) = Targets.Describe(go);
        sb.Append(go.transform.GetPath()).Append('\t').Append(kind);
        // Null text leaves the third column out, while an empty text keeps its tab. Line breaks
        // are escaped so that one object stays on one row.
        if (text != null) sb.Append('\t').Append(text.Replace("\n", "\\n"));
        sb.Append('\n');
        for (int i = 0; i < go.transform.childCount; i++) Write(go.transform.GetChild(i).gameObject, sb);
    }
}

/// <summary>autoplay: hands the running level (and every level after it) to the autopilot.</summary>
public sealed class AutoplayStep : ScriptStep
{
    /// <summary>
    /// Done comes in the same call as the attaching, so the script does not wait for the level to
    /// end; later steps run while the autopilot plays.
    /// </summary>
    public override StepStatus Run(ScriptContext c)
    {
        Velmora.Game.Play.Autopilot.Attach(c.Engine);
        return StepStatus.Done;
    }
}

/// <summary>Finding what a step acts on, with messages that say why it cannot.</summary>
public static class Targets
{
    public static GameObject Require(Engine e, string path)
    {
        // Inactive objects are searched as well, so that a switched-off one is reported as not
        // active and not as missing.
        var go = e.FindIncludingInactive(path) ?? e.Find(path) ?? throw new ScriptFailure($"there is no object at '{path}'.");
        if (!go.activeInHierarchy) throw new ScriptFailure($"'{path}' is not active.");
        return go;
    }

    /// <summary>The centre of a widget that the pointer can reach, in screen pixels.</summary>
    public static Vector2 ClickPoint(Engine e, string path)
    {
        var go = Require(e, path);
        var rt = go.GetComponent<RectTransform>() ?? throw new ScriptFailure($"'{path}' is not a UI widget.");
        var p = rt.GetScreenRect().center;
        var hit = e.UI.HitTest(p);
        // A hit on a descendant counts as reaching the widget, as when a button's label lies over
        // its centre. A hit on anything else, a parent included, is a failure.
        if (hit == null || !(hit == go || hit.transform.IsChildOf(go.transform)))
            throw new ScriptFailure($"'{path}' is covered by {(hit == null ? "nothing that takes input" : "'" + hit.transform.GetPath() + "'")} at its centre.");
        return p;
    }

    /// <summary>
    /// The object's own text comes first and a child's last, so the path of a button gives its
    /// label. The result is null when none of the three has a text.
    /// </summary>
    public static string TextOf(GameObject go) =>
        go.GetComponent<Text>()?.text ?? go.GetComponent<TextMesh>()?.text ?? go.GetComponentInChildren<Text>()?.text;

    /// <summary>
    /// The first match wins, so the order matters: controls come before Text and Image, because a
    /// button that also carries an Image would otherwise be listed as an image. Numbers use the
    /// invariant culture and at most three decimals, so 0.33333 is written as 0.333.
    /// </summary>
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
