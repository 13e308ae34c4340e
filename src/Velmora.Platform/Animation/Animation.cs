namespace Velmora.Platform;

/// <summary>
/// An animator with boolean (and trigger/float) parameters. What a parameter does is given by
/// bindings: a binding reacts to a parameter by running its action each frame with the state.
/// </summary>
public sealed class Animator : Behaviour
{
    // The few boolean parameters of an animator, in the order they were first set: a short scan
    // that meets the same literal string first is cheaper than hashing the name on every set, which
    // passengers do four times a frame.
    private readonly List<string> _boolNames = new();
    private readonly List<bool> _boolValues = new();
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    public float speed = 1f;
    /// <summary>Called on every change of a parameter (name), e.g. to start a door clip.</summary>
    [field: NonCopied]
    public event Action<Animator, string> ParameterChanged;
    /// <summary>Called every frame with the scaled delta time, to drive poses from parameters.</summary>
    public Action<Animator, float> Driver;

    public void SetBool(string name, bool value)
    {
        int i = BoolIndex(name);
        if (i >= 0)
        {
            if (_boolValues[i] == value) return;
            _boolValues[i] = value;
        }
        else
        {
            _boolNames.Add(name);
            _boolValues.Add(value);
        }
        ParameterChanged?.Invoke(this, name);
    }

    public bool GetBool(string name)
    {
        int i = BoolIndex(name);
        return i >= 0 && _boolValues[i];
    }

    private int BoolIndex(string name)
    {
        if (name is null) throw new ArgumentNullException("key");
        var names = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boolNames);
        for (int i = 0; i < names.Length; i++)
            if ((object)names[i] == name) return i;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name)) return i;
        return -1;
    }
    public void SetFloat(string name, float value) { _floats[name] = value; ParameterChanged?.Invoke(this, name); }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) { _triggers.Add(name); ParameterChanged?.Invoke(this, name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>True once per trigger set; the trigger is used up by asking.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>Sets a boolean without telling the listeners, as a copy takes over its source's state.</summary>
    private void SetStored(string name, bool value)
    {
        int i = BoolIndex(name);
        if (i >= 0) _boolValues[i] = value;
        else { _boolNames.Add(name); _boolValues.Add(value); }
    }

    public override void Update() => Driver?.Invoke(this, Time.deltaTime * speed);

    internal override void OnCopied(Component source)
    {
        var src = (Animator)source;
        for (int i = 0; i < src._boolNames.Count; i++) SetStored(src._boolNames[i], src._boolValues[i]);
        foreach (var kv in src._floats) _floats[kv.Key] = kv.Value;
    }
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

/// <summary>A legacy clip player: plays clips by name, one at a time, with a wrap mode per clip
/// (a clip's <see cref="WrapMode.Default"/> takes the player's <see cref="wrapMode"/>). Runs on game time.</summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    [NonCopied] private AnimationClip _current;
    [NonCopied] private float _time;
    [NonCopied] private bool _playing;
    public bool playAutomatically = true;
    public AnimationClip clip;
    public float speed = 1f;
    /// <summary>The wrap mode of clips that keep <see cref="WrapMode.Default"/>.</summary>
    public WrapMode wrapMode = WrapMode.Once;

    public void AddClip(AnimationClip c)
    {
        if (c == null) throw new ArgumentNullException(nameof(c));
        for (int i = _clips.Count - 1; i >= 0; i--)
            if (_clips[i].name == c.name) _clips.RemoveAt(i);
        _clips.Add(c);
        clip ??= c;
    }

    public AnimationClip GetClip(string name)
    {
        foreach (var c in _clips)
            if (c.name == name) return c;
        return null;
    }

    public int GetClipCount() => _clips.Count;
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

    /// <summary>Starts a clip by name from its beginning; false (and a warning) when there is no clip of that name.</summary>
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

    /// <summary>Back to the start of the current clip, posing the object there.</summary>
    public void Rewind()
    {
        _time = 0f;
        _current?.Sample?.Invoke(gameObject, 0f);
    }

    // A copied door keeps its clips (the clips themselves are shared).
    internal override void OnCopied(Component source) => _clips.AddRange(((Animation)source)._clips);

    private WrapMode ModeOf(AnimationClip c) => c.wrapMode == WrapMode.Default ? wrapMode : c.wrapMode;

    public override void Update()
    {
        if (!_playing || _current == null) return;
        _time += Time.deltaTime * speed;
        float len = MathF.Max(_current.length, 1e-4f);
        float t;
        switch (ModeOf(_current))
        {
            case WrapMode.Loop: t = (_time % len + len) % len; break;
            case WrapMode.PingPong: t = Mathf.PingPong(MathF.Abs(_time), len); break;
            case WrapMode.ClampForever: t = Math.Clamp(_time, 0f, len); break;
            default:
                // Once: the clip ends on its last pose and the player stops.
                t = Math.Clamp(_time, 0f, len);
                if (_time >= len || _time < 0f) _playing = false;
                break;
        }
        _current.Sample?.Invoke(gameObject, t);
    }
}

/// <summary>Moves local coordinates to values over seconds (the menu's sliding buttons and panels);
/// one tween per axis, so moving x does not stop a move of y. Real time by default, so a panel still
/// slides while the game is paused.</summary>
public sealed class Tween : Behaviour
{
    private struct Channel
    {
        public bool Running, Unscaled;
        public float From, To, Duration, Elapsed;
        public Action OnDone;
    }

    [NonCopied] private readonly Channel[] _channels = new Channel[3];

    /// <summary>Starts moving localPosition[axis] (0 x, 1 y, 2 z) to <paramref name="to"/>; a tween of
    /// the same axis already running is replaced from where it stands.</summary>
    public static Tween MoveLocal(GameObject target, int axis, float to, float seconds, bool unscaledTime = true, Action onDone = null)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (axis < 0 || axis > 2) throw new ArgumentOutOfRangeException(nameof(axis), "The axis is 0 (x), 1 (y) or 2 (z).");
        var tw = target.GetComponent<Tween>() ?? target.AddComponent<Tween>();
        ref var ch = ref tw._channels[axis];
        ch.From = target.transform.localPosition[axis];
        ch.To = to;
        ch.Duration = seconds > 0f ? seconds : 0f;   // also turns NaN into "at once"
        ch.Elapsed = 0f;
        ch.Unscaled = unscaledTime;
        ch.OnDone = onDone;
        ch.Running = true;
        if (ch.Duration == 0f) tw.Finish(axis);
        return tw;
    }

    public static Tween MoveLocalX(GameObject target, float to, float seconds, bool unscaledTime = true, Action onDone = null) =>
        MoveLocal(target, 0, to, seconds, unscaledTime, onDone);

    public bool IsRunning => _channels[0].Running || _channels[1].Running || _channels[2].Running;
    public bool IsRunningOn(int axis) => axis is >= 0 and <= 2 && _channels[axis].Running;

    /// <summary>Stops every move where it stands, without their completion calls.</summary>
    public void Cancel()
    {
        for (int i = 0; i < 3; i++) _channels[i] = default;
    }

    public override void Update()
    {
        for (int axis = 0; axis < 3; axis++)
        {
            ref var ch = ref _channels[axis];
            if (!ch.Running) continue;
            ch.Elapsed += ch.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            if (ch.Elapsed >= ch.Duration) { Finish(axis); continue; }
            var p = transform.localPosition;
            p[axis] = Mathf.Lerp(ch.From, ch.To, ch.Elapsed / ch.Duration);
            transform.localPosition = p;
        }
    }

    private void Finish(int axis)
    {
        ref var ch = ref _channels[axis];
        var p = transform.localPosition;
        p[axis] = ch.To;
        transform.localPosition = p;
        var done = ch.OnDone;
        ch = default;
        done?.Invoke();
    }
}

/// <summary>
/// Shows slides one at a time: either pictures on one image (<see cref="target"/> and <see cref="slides"/>),
/// or the children of <see cref="slideRoot"/>, one active at a time (slides made at run time). It moves
/// on by itself every <see cref="secondsPerSlide"/> (real time by default) and jumps to a slide that is
/// clicked. The enabled one is <see cref="current"/>.
/// </summary>
public sealed class SlideShow : Behaviour
{
    public Image target;
    public List<Sprite> slides = new();
    public Transform slideRoot;
    public float secondsPerSlide = 3f;
    public bool unscaledTime = true;
    public bool autoAdvance = true;
    [NonCopied] private float _elapsed;
    [NonCopied] private int _index;
    private static SlideShow _current;

    /// <summary>The slide show enabled last (and still enabled), or null.</summary>
    public static SlideShow current => _current != null && _current.isActiveAndEnabled && _current.gameObject._engine == Engine.Current ? _current : null;

    /// <summary>Raised with the index of the slide now shown.</summary>
    [field: NonCopied]
    public event Action<SlideShow, int> SlideChanged;

    public int Index => _index;
    public int Count => slideRoot != null ? slideRoot.childCount : slides.Count;

    public override void OnEnable()
    {
        _current = this;
        StartFirstSlide();
    }

    public override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Shows the first slide and starts its time from zero.</summary>
    public void StartFirstSlide() => ShowSlide(0);

    public void ShowSlide(int index)
    {
        _elapsed = 0f;
        int n = Count;
        _index = n == 0 ? 0 : (index % n + n) % n;
        Show();
    }

    public void Next() => ShowSlide(_index + 1);
    public void Previous() => ShowSlide(_index - 1);

    /// <summary>A clicked slide (a child of <see cref="slideRoot"/>, or an image showing one of
    /// <see cref="slides"/>) becomes the one shown; anything else is ignored.</summary>
    public void OnImageClicked(GameObject clicked)
    {
        if (clicked == null) return;
        if (slideRoot != null)
        {
            for (int i = 0; i < slideRoot.childCount; i++)
                if (clicked.transform == slideRoot.GetChild(i) || clicked.transform.IsChildOf(slideRoot.GetChild(i))) { ShowSlide(i); return; }
            return;
        }
        var picture = clicked.GetComponent<Image>()?.sprite;
        int at = picture == null ? -1 : slides.IndexOf(picture);
        if (at >= 0) ShowSlide(at);
    }

    public override void Update()
    {
        if (!autoAdvance || Count == 0 || secondsPerSlide <= 0f) return;
        _elapsed += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_elapsed < secondsPerSlide) return;
        float carry = _elapsed - secondsPerSlide;
        Next();
        _elapsed = MathF.Min(carry, secondsPerSlide);
    }

    private void Show()
    {
        if (slideRoot != null)
        {
            for (int i = 0; i < slideRoot.childCount; i++) slideRoot.GetChild(i).gameObject.SetActive(i == _index);
        }
        else if (target != null && slides.Count > 0) target.sprite = slides[_index];
        SlideChanged?.Invoke(this, _index);
    }
}
