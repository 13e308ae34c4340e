namespace Velmora.Platform;

/// <summary>
/// An animator with boolean (and trigger/float) parameters. What a parameter does is given by
/// bindings: a binding reacts to a parameter by running its action each frame with the state.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    public float speed = 1f;
    /// <summary>Called on every change of a parameter (name), e.g. to start a door clip.</summary>
    public event Action<Animator, string> ParameterChanged;
    /// <summary>Called every frame with the scaled delta time, to drive poses from parameters.</summary>
    public Action<Animator, float> Driver;

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        ParameterChanged?.Invoke(this, name);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) { _floats[name] = value; ParameterChanged?.Invoke(this, name); }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) { _triggers.Add(name); ParameterChanged?.Invoke(this, name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>True once per trigger set; the trigger is used up by asking.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public override void Update() => Driver?.Invoke(this, Time.deltaTime * speed);
}

public enum WrapMode { Once, Loop, PingPong, ClampForever, Default }

/// <summary>A named clip: a length and a function that poses the object at a time.</summary>
public sealed class AnimationClip
{
    public string name;
    public float length = 1f;
    public WrapMode wrapMode = WrapMode.Once;
    /// <summary>Poses the target at the given time in seconds (already wrapped).</summary>
    public Action<GameObject, float> Sample;
    public AnimationClip(string name, float length, Action<GameObject, float> sample) { this.name = name; this.length = length; Sample = sample; }
}

/// <summary>A legacy clip player: plays clips by name with a wrap mode per clip.</summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    [NonCopied] private AnimationClip _current;
    [NonCopied] private float _time;
    [NonCopied] private bool _playing;
    public bool playAutomatically = true;
    public AnimationClip clip;
    public float speed = 1f;

    public void AddClip(AnimationClip c)
    {
        _clips.RemoveAll(x => x.name == c.name);
        _clips.Add(c);
        clip ??= c;
    }

    public AnimationClip GetClip(string name) => _clips.Find(c => c.name == name);
    public IReadOnlyList<AnimationClip> Clips => _clips;
    public bool isPlaying => _playing;
    public bool IsPlaying(string name) => _playing && _current?.name == name;
    public string CurrentClipName => _current?.name;
    public float CurrentTime => _time;

    public override void Start()
    {
        if (playAutomatically && clip != null && !_playing) Play(clip.name);
    }

    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Starts a clip by name from its beginning; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c == null)
        {
            Debug.LogWarning($"Animation on '{gameObject.name}' has no clip named '{name}'.");
            return false;
        }
        _current = c;
        _time = 0f;
        _playing = true;
        c.Sample?.Invoke(gameObject, 0f);
        return true;
    }

    public void CrossFade(string name) => Play(name);
    public void Stop() => _playing = false;

    public override void Update()
    {
        if (!_playing || _current == null) return;
        _time += Time.deltaTime * speed;
        float len = MathF.Max(_current.length, 1e-4f);
        float t = _time;
        switch (_current.wrapMode)
        {
            case WrapMode.Loop: t = _time % len; break;
            case WrapMode.PingPong: t = Mathf.PingPong(_time, len); break;
            case WrapMode.ClampForever: t = MathF.Min(_time, len); break;
            default:
                if (_time >= len) { t = len; _playing = false; }
                break;
        }
        _current.Sample?.Invoke(gameObject, t);
    }
}

/// <summary>Moves one local coordinate to a value over seconds (the menu's sliding panels).</summary>
public sealed class Tween : Behaviour
{
    private int _axis;
    private float _from, _to, _duration, _elapsed;
    private bool _running;
    private bool _unscaled;
    private Action _onDone;

    /// <summary>Starts moving localPosition[axis] (0 x, 1 y, 2 z) to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(GameObject target, int axis, float to, float seconds, bool unscaledTime = true, Action onDone = null)
    {
        var tw = target.GetComponent<Tween>() ?? target.AddComponent<Tween>();
        tw._axis = axis;
        tw._from = target.transform.localPosition[axis];
        tw._to = to;
        tw._duration = MathF.Max(0f, seconds);
        tw._elapsed = 0f;
        tw._unscaled = unscaledTime;
        tw._onDone = onDone;
        tw._running = true;
        if (tw._duration == 0f) tw.Finish();
        return tw;
    }

    public bool IsRunning => _running;

    public override void Update()
    {
        if (!_running) return;
        _elapsed += _unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_elapsed >= _duration) { Finish(); return; }
        var p = transform.localPosition;
        p[_axis] = Mathf.Lerp(_from, _to, _elapsed / _duration);
        transform.localPosition = p;
    }

    private void Finish()
    {
        var p = transform.localPosition;
        p[_axis] = _to;
        transform.localPosition = p;
        _running = false;
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
    }
}

/// <summary>Shows a list of pictures in turn on an image (the loading screen's tips).</summary>
public sealed class SlideShow : Behaviour
{
    public Image target;
    public List<Sprite> slides = new();
    public float secondsPerSlide = 3f;
    public bool unscaledTime = true;
    [NonCopied] private float _elapsed;
    [NonCopied] private int _index;

    public int Index => _index;

    public override void OnEnable()
    {
        _elapsed = 0f;
        _index = 0;
        Show();
    }

    public override void Update()
    {
        if (slides.Count == 0) return;
        _elapsed += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_elapsed < secondsPerSlide) return;
        _elapsed -= secondsPerSlide;
        _index = (_index + 1) % slides.Count;
        Show();
    }

    private void Show()
    {
        if (target != null && slides.Count > 0) target.sprite = slides[_index];
    }
}
