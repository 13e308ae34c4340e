namespace Velmora.Game.World;

/// <summary>
/// A small particle effect made of little boxes that fly out, fall or rise, and shrink away. The
/// boxes are made once, when the effect first wakes, and reused: a burst throws them all when the
/// object is switched on; a stream (<see cref="rate"/> above 0) sends them out while
/// <see cref="emitting"/> holds. Particles move in world space, so a stream behind a moving train
/// leaves a trail. Nothing is made or dropped from frame to frame.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public int count = 24;
    /// <summary>Seconds a particle lives (each varies by a quarter either way).</summary>
    public float lifetime = 1f;
    public float speed = 5f;
    /// <summary>0 throws along the object's up axis only; 1 into the whole upper half.</summary>
    public float spread = 0.6f;
    /// <summary>Downwards pull, scene units per second squared; below 0 the particles rise.</summary>
    public float gravity = 9.8f;
    /// <summary>Share of the speed lost each second (air drag).</summary>
    public float drag = 0.5f;
    public float startSize = 0.15f;
    public float endSize = 0f;
    public bool lit;
    public Color[] colors = { Color.white };
    /// <summary>Particles a second while <see cref="emitting"/>; 0 makes a burst.</summary>
    public float rate;
    public bool emitting = true;
    /// <summary>Spread of the starting points, a box of this half size around the object.</summary>
    public Vector3 area = Vector3.zero;

    [NonCopied] private Transform[] _parts;
    [NonCopied] private Vector3[] _velocity;
    [NonCopied] private float[] _age, _life;
    [NonCopied] private float _owed;
    [NonCopied] private int _next;
    [NonCopied] private Material[] _materials;
    [NonCopied] private bool _made;
    // Its own generator: showing an effect never moves the game's random sequence.
    [NonCopied] private uint _seed = 0x9E3779B9u;

    private float Range(float min, float max)
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return min + (max - min) * ((_seed & 0xFFFFFF) / (float)0xFFFFFF);
    }

    public int Alive
    {
        get
        {
            int n = 0;
            if (_parts == null) return 0;
            for (int i = 0; i < _parts.Length; i++) if (_parts[i] != null && _parts[i].gameObject.activeSelf) n++;
            return n;
        }
    }

    public override void Awake() => Make();

    private void Make()
    {
        if (_made) return;
        _made = true;
        int n = Math.Max(1, count);
        _parts = new Transform[n];
        _velocity = new Vector3[n];
        _age = new float[n];
        _life = new float[n];
        var palette = colors != null && colors.Length > 0 ? colors : new[] { Color.white };
        _materials = new Material[palette.Length];
        for (int c = 0; c < palette.Length; c++) _materials[c] = new Material(palette[c], "Particle") { lit = lit };
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        for (int i = 0; i < n; i++)
        {
            // Root objects: the particles stay where they were thrown when the emitter moves on.
            var go = new GameObject(name + "_Particle");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.sharedMaterial = _materials[i % _materials.Length];
            r.castShadows = false;
            go.SetActive(false);
            _parts[i] = go.transform;
        }
    }

    public override void OnEnable()
    {
        Make();
        if (rate <= 0f && !Application.isBatchMode)
            for (int i = 0; i < _parts.Length; i++) Throw(i);
    }

    public override void OnDisable()
    {
        if (_parts == null) return;
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] != null) _parts[i].gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (_parts == null) return;
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] != null) Destroy(_parts[i].gameObject);
    }

    public override void Update()
    {
        if (Application.isBatchMode) return;
        float dt = Time.deltaTime;
        if (rate > 0f && emitting)
        {
            _owed += rate * dt;
            while (_owed >= 1f)
            {
                _owed -= 1f;
                Throw(_next);
                _next = (_next + 1) % _parts.Length;
            }
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (p == null || !p.gameObject.activeSelf) continue;
            _age[i] += dt;
            float t = _age[i] / _life[i];
            if (t >= 1f)
            {
                p.gameObject.SetActive(false);
                continue;
            }
            var v = _velocity[i];
            v.y -= gravity * dt;
            v *= MathF.Max(0f, 1f - drag * dt);
            _velocity[i] = v;
            p.position += v * dt;
            float size = startSize + (endSize - startSize) * t;
            p.localScale = new Vector3(size, size, size);
        }
    }

    private void Throw(int i)
    {
        var p = _parts[i];
        if (p == null) return;
        var t = transform;
        var offset = new Vector3(Range(-area.x, area.x), Range(-area.y, area.y), Range(-area.z, area.z));
        p.position = t.TransformPoint(offset);
        p.rotation = Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), 0f);
        var dir = new Vector3(Range(-spread, spread), 1f, Range(-spread, spread));
        _velocity[i] = t.TransformDirection(dir.normalized) * (speed * Range(0.6f, 1.2f));
        _age[i] = 0f;
        _life[i] = lifetime * Range(0.75f, 1.25f);
        p.localScale = new Vector3(startSize, startSize, startSize);
        p.gameObject.SetActive(true);
    }
}

/// <summary>The game's effects, ready to show: each waits inactive until it is switched on or copied.</summary>
public static class Effects
{
    private static GameObject Make(string name, Transform parent, Action<ParticleEmitter> setUp)
    {
        var go = new GameObject(name, parent);
        // Set up before it wakes: the emitter makes its particles from these numbers.
        go.SetActive(false);
        setUp(go.AddComponent<ParticleEmitter>());
        return go;
    }

    /// <summary>The menu's celebration: confetti in the game's colours, thrown high.</summary>
    public static GameObject Appreciation(Transform parent = null) => Make("Appreciation", parent, e =>
    {
        e.count = 60; e.lifetime = 3f; e.speed = 9f; e.spread = 0.9f; e.gravity = 3f; e.drag = 0.8f;
        e.startSize = 0.25f; e.endSize = 0.1f; e.area = new Vector3(3f, 0f, 1f);
        e.colors = new[] { Color.Rgb(255, 196, 0), Color.Rgb(46, 204, 113), Color.Rgb(52, 152, 219), Color.Rgb(231, 76, 60), Color.white };
    });

    /// <summary>The selection screen's level-completed effect: gold stars rising softly, for as long as it is on.</summary>
    public static GameObject LevelCompleted(Transform parent = null) => Make("LevelCompleted", parent, e =>
    {
        e.count = 40; e.lifetime = 2.5f; e.speed = 2f; e.spread = 0.7f; e.gravity = -0.5f; e.drag = 0.3f;
        e.startSize = 0.18f; e.endSize = 0f; e.rate = 16f; e.area = new Vector3(2f, 0.2f, 0.5f);
        e.colors = new[] { Color.Rgb(255, 215, 64), Color.Rgb(255, 240, 160) };
    });

    /// <summary>Sparks at a crash: bright, fast, falling.</summary>
    public static GameObject Sparks(Transform parent = null) => Make("CrashSparks", parent, e =>
    {
        e.count = 40; e.lifetime = 0.6f; e.speed = 11f; e.spread = 1.2f; e.gravity = 14f; e.drag = 1f;
        e.startSize = 0.14f; e.endSize = 0.02f;
        e.colors = new[] { Color.Rgb(255, 240, 150), Color.Rgb(255, 160, 40), Color.Rgb(255, 110, 20) };
    });

    /// <summary>Smoke at a crash: grey puffs that rise, grow and thin out.</summary>
    public static GameObject Smoke(Transform parent = null) => Make("CrashSmoke", parent, e =>
    {
        e.count = 36; e.lifetime = 3.5f; e.speed = 1.6f; e.spread = 0.5f; e.gravity = -0.6f; e.drag = 0.4f;
        e.startSize = 0.6f; e.endSize = 2.4f; e.lit = true; e.rate = 12f; e.area = new Vector3(1.2f, 0.4f, 1.2f);
        e.colors = new[] { Color.Rgb(70, 70, 72), Color.Rgb(105, 104, 100), Color.Rgb(140, 138, 132) };
    });

    /// <summary>Dust thrown up behind the wheels while the train is fast.</summary>
    public static GameObject Dust(Transform parent = null) => Make("WheelDust", parent, e =>
    {
        e.count = 40; e.lifetime = 1.4f; e.speed = 1.2f; e.spread = 1f; e.gravity = -0.2f; e.drag = 1.2f;
        e.startSize = 0.25f; e.endSize = 0.9f; e.lit = true; e.rate = 24f; e.emitting = false; e.area = new Vector3(1.4f, 0.05f, 0.5f);
        e.colors = new[] { Color.Rgb(176, 158, 128), Color.Rgb(150, 136, 112) };
    });
}
