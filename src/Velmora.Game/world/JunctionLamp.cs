namespace Velmora.Game.World;

/// <summary>Shows how a junction's points lie: the lamp beside them is green while they lead the
/// right way and red while they lead onto the wrong line, and the switch blades are laid for the
/// route they are set to.</summary>
public class JunctionLamp : Behaviour
{
    public JunctionSwitch points;
    public int rightWayBranch;
    public MeshRenderer lamp;
    public GameObject rightWayBlades;
    public GameObject wrongWayBlades;

    public static readonly Color RightWay = new(0.25f, 1f, 0.35f);
    public static readonly Color WrongWay = new(1f, 0.18f, 0.12f);

    public bool LeadsRightWay => points != null && points.selectedIndex == rightWayBranch;

    public override void OnEnable()
    {
        if (points != null) points.Switched += OnSwitched;
        Show();
    }

    public override void OnDisable()
    {
        if (points != null) points.Switched -= OnSwitched;
    }

    private void OnSwitched(JunctionSwitch _) => Show();

    private void Show()
    {
        bool right = LeadsRightWay;
        if (lamp != null) lamp.material.color = right ? RightWay : WrongWay;
        if (rightWayBlades != null) rightWayBlades.SetActive(right);
        if (wrongWayBlades != null) wrongWayBlades.SetActive(!right);
    }
}
