namespace Velmora.Game.Passengers;

/// <summary>The passenger behind the jeep: pushes (walks) while the jeep moves and stands once the
/// jeep has stopped for traffic.</summary>
public sealed class JeepPushCharacter : Behaviour
{
    public Transform _me;
    public Animator anim;
    public JeepPush JeepPushScript;

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (_me == null) _me = transform;
    }

    public override void Update()
    {
        if (anim == null || JeepPushScript == null) return;
        if (JeepPushScript.counter == 2) anim.SetBool("IdleAnim", true);
        // The figure walks only while there is pushing to do.
        anim.SetBool("Walk", JeepPushScript.IsMoving);
        anim.SetBool("Idle", !JeepPushScript.IsMoving);
    }
}
