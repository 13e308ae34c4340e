using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// A level crossing's booms, lamps and stop lines. The booms come down and the lamps flash while
/// the player's train is near, or while the crossing car has been set going and has not yet
/// crossed, so the driver sees the danger coming; the stop lines hold road cars while the booms
/// are down. The crossing car starts past its stop line and is not held.
/// </summary>
public class LevelCrossingGate : Behaviour
{
    /// <summary>The crossing along the main line.</summary>
    public float at;
    public Transform train;
    public Vector3 trackDirection = Vector3.forward;
    /// <summary>Along the road, the direction the crossing car crosses in.</summary>
    public Vector3 roadDirection = Vector3.right;
    public AICarScript crossingCar;
    public Transform[] booms = Array.Empty<Transform>();
    public MeshRenderer[] lamps = Array.Empty<MeshRenderer>();
    public Collider[] stopLines = Array.Empty<Collider>();
    /// <summary>How far before the crossing the approaching train brings the booms down.</summary>
    public float closeAhead = 220f;
    /// <summary>How far past it the booms stay down (the train's length and a margin).</summary>
    public float closeBehind = 100f;

    public const float BoomSeconds = 2.5f;
    public const float FlashPeriod = 1f;
    /// <summary>Past the track by this much, the crossing car has crossed.</summary>
    public const float CrossedBeyond = 6f;
    public static readonly Color LampOn = new(1f, 0.12f, 0.06f);
    public static readonly Color LampOff = new(0.22f, 0.05f, 0.04f);

    public bool IsClosed { get; private set; }
    /// <summary>0 up, 1 down.</summary>
    public float BoomDown { get; private set; }
    /// <summary>The crossing car has been set going.</summary>
    public bool CarStarted { get; private set; }
    /// <summary>The crossing car has driven over the crossing (or was stopped by a crash).</summary>
    public bool CarHasCrossed { get; private set; }
    /// <summary>A car is about to cross: what a careful driver waits for.</summary>
    public bool CarAboutToCross => crossingCar != null && !CarHasCrossed;

    private bool _lampsLit;
    private bool _stopLinesOn = true;

    public override void Start() => SetStopLines(false);

    public override void Update()
    {
        if (crossingCar != null && !CarHasCrossed)
        {
            if (crossingCar.enabled) CarStarted = true;
            else if (CarStarted) CarHasCrossed = true;
            if (Vector3.Dot(crossingCar.transform.position - transform.position, roadDirection) > CrossedBeyond) CarHasCrossed = CarStarted;
        }
        bool near = false;
        if (train != null && train.gameObject.activeInHierarchy)
        {
            float along = Vector3.Dot(train.position - transform.position, trackDirection);
            Vector3 off = train.position - transform.position - trackDirection * along;
            near = along > -closeAhead && along < closeBehind && off.sqrMagnitude < 60f * 60f;
        }
        IsClosed = near || CarStarted && !CarHasCrossed;
        BoomDown = Mathf.MoveTowards(BoomDown, IsClosed ? 1f : 0f, Time.deltaTime / BoomSeconds);
        SetStopLines(BoomDown > 0.5f);
        // The booms and the lamps are bare models; the stop lines are what holds the cars. A run
        // that nothing shows moves and lights neither.
        if (Application.isBatchMode) return;
        for (int k = 0; k < booms.Length; k++)
            if (booms[k] != null) booms[k].localRotation = Quaternion.Euler(0f, 0f, 80f * (1f - BoomDown));
        bool lit = IsClosed && (Time.time % FlashPeriod) < FlashPeriod * 0.5f;
        if (lit != _lampsLit)
        {
            _lampsLit = lit;
            for (int k = 0; k < lamps.Length; k++)
                if (lamps[k] != null) lamps[k].material.color = lit ? LampOn : LampOff;
        }
    }

    private void SetStopLines(bool on)
    {
        if (on == _stopLinesOn) return;
        _stopLinesOn = on;
        for (int k = 0; k < stopLines.Length; k++)
            if (stopLines[k] != null) stopLines[k].enabled = on;
    }
}
