using Velmora.Game.Train;

namespace Velmora.Game.Passengers;

/// <summary>
/// A jeep that a passenger pushes towards a point. The train's rules enable it (it moves only while
/// enabled); when it meets road traffic it stops for good and its signal turns from red to green.
/// </summary>
public sealed class JeepPush : Behaviour
{
    public Transform Target1;
    public float speed = 1.2f;
    public int counter;
    public Transform _me;
    public Animator anim;
    public GameObject RedLight, GreenLight;

    public override void Start()
    {
        counter = 1;
        anim = GetComponent<Animator>();
        if (_me == null) _me = transform;
    }

    public override void Update()
    {
        if (counter != 1 || Target1 == null) return;
        PassengerSteps.Walk(transform, _me, Target1.position, Target1.position, speed, Time.deltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(SceneTags.Traffic)) return;
        counter = 2;
        if (RedLight != null) RedLight.SetActive(false);
        if (GreenLight != null) GreenLight.SetActive(true);
    }

    /// <summary>Pushed and not yet where it is going.</summary>
    public bool IsMoving => isActiveAndEnabled && counter == 1 && Target1 != null && transform.position != Target1.position;
}
