namespace Velmora.Game.World;

/// <summary>
/// A colour-light signal beside the line. One that guards a junction shows how the points lie:
/// green while they lead the right way, yellow with its route lamps lit while they lead onto the
/// wrong line. One at the end of a platform follows the train: it drops to red as the engine
/// passes it and clears again once the engine is a block ahead.
/// </summary>
public class LineSignal : Behaviour
{
    public enum Aspect { Green, Yellow, Red }

    public JunctionSwitch points;
    public int rightWayBranch;
    /// <summary>The engine a platform signal follows.</summary>
    public Transform train;
    public float blockLength = 450f;
    public MeshRenderer lamp;
    /// <summary>The route lamps lit for the wrong line; only on a junction signal.</summary>
    public GameObject routeLamps;

    public static readonly Color GreenLamp = new(0.25f, 1f, 0.35f);
    public static readonly Color YellowLamp = new(1f, 0.78f, 0.15f);
    public static readonly Color RedLamp = new(1f, 0.15f, 0.1f);

    private Aspect _shown = (Aspect)(-1);

    public Aspect Showing => _shown;

    public Aspect Wanted()
    {
        if (points != null) return points.selectedIndex == rightWayBranch ? Aspect.Green : Aspect.Yellow;
        if (train == null) return Aspect.Green;
        Vector3 past = train.position - transform.position;
        return Vector3.Dot(past, transform.forward) > 0f && past.sqrMagnitude < blockLength * blockLength ? Aspect.Red : Aspect.Green;
    }

    public override void OnEnable() => Show(Wanted());

    public override void Update()
    {
        var wanted = Wanted();
        if (wanted != _shown) Show(wanted);
    }

    private void Show(Aspect aspect)
    {
        _shown = aspect;
        if (lamp != null) lamp.material.color = aspect switch { Aspect.Green => GreenLamp, Aspect.Yellow => YellowLamp, _ => RedLamp };
        if (routeLamps != null) routeLamps.SetActive(aspect == Aspect.Yellow);
    }
}
