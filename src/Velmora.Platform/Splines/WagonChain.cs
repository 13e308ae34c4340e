namespace Velmora.Platform;

/// <summary>
/// Keeps wagons spaced behind an engine along the route the engine actually took, so a junction
/// switched after the engine passed cannot split the train. Wagons are placed whenever the engine
/// moves, and stand on the track (behind the engine's start, through the pieces before it) as soon
/// as the chain is enabled.
/// </summary>
public sealed class WagonChain : Behaviour
{
    public SplineController engine;
    public List<Transform> wagons = new();
    /// <summary>Distance along the path from one wagon's centre to the next (the engine counts as the first).</summary>
    public float spacing = 12f;
    /// <summary>Extra distance between the engine and the first wagon, when the engine is longer.</summary>
    public float firstGap;
    /// <summary>Height of the wagons above the engine's height.</summary>
    public float heightOffset;
    public bool orientToPath = true;
    /// <summary>The train's speed as the drive hands it over every frame. The wagons follow the
    /// engine's path, so nothing here moves by it; readers (sounds, wheels) can use it.</summary>
    public float Speed;

    [NonCopied] private SplineController _followed;
    [NonCopied] private Action<SplineController> _onMoved;
    // Each wagon's last pose on the track: the wagons are placed on every move and again late in
    // the frame, mostly where they already stand.
    [NonCopied] private SplinePoseMemo[] _memos = Array.Empty<SplinePoseMemo>();

    /// <summary>How far behind the engine the last wagon's centre stands.</summary>
    public float Length => firstGap + spacing * wagons.Count;

    /// <summary>Distance behind the engine of wagon <paramref name="index"/>'s centre.</summary>
    public float OffsetOf(int index) => firstGap + spacing * (index + 1);

    public override void OnEnable()
    {
        Follow();
        Place();
    }

    public override void OnDisable()
    {
        if (_followed != null) _followed.Moved -= _onMoved;
        _followed = null;
    }

    public override void Start() => Place();

    // The engine may also have been moved by hand (or replaced) since it last moved.
    public override void LateUpdate() => Place();

    private void Follow()
    {
        if (ReferenceEquals(_followed, engine)) return;
        _onMoved ??= _ => PlaceWagons();
        if (_followed != null) _followed.Moved -= _onMoved;
        _followed = engine;
        if (_followed != null) _followed.Moved += _onMoved;
    }

    public void Place()
    {
        if (!isActiveAndEnabled) return;
        Follow();
        if (engine == null || engine.spline == null) return;
        engine.EnsureReady();
        PlaceWagons();
    }

    private void PlaceWagons()
    {
        if (engine == null || !isActiveAndEnabled) return;
        if (_memos.Length < wagons.Count) Array.Resize(ref _memos, wagons.Count);
        for (int i = 0; i < wagons.Count; i++)
        {
            var w = wagons[i];
            if (w == null) continue;
            engine.GetPoseBehind(OffsetOf(i), ref _memos[i], out var p, out var r);
            p.y += heightOffset;
            // A wagon already standing there is left alone, and so is everything on it.
            if (orientToPath) w.SetWorldPose(p, r, onlyIfChanged: true);
            else w.SetPositionIfChanged(p);
        }
    }
}
