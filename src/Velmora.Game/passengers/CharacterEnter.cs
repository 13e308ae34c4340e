namespace Velmora.Game.Passengers;

/// <summary>
/// A boarding passenger: walks the five points from the platform into a coach and sits down.
/// Waypoint volumes of its own kind advance <see cref="counter"/>; the character never decides by
/// itself that it has reached a point, except kind 4 at the seat.
/// </summary>
public abstract class CharacterEnter : Behaviour
{
    public enum PlayAnim { IdleAnim = 0, WalkAnim = 1, ChnagetoSitAnim = 2, SitAnim = 3 }

    public Transform Target1, Target2, Target3, Target4, Target5;
    public Transform SitLook;
    public float speed = 1.4f;
    public int counter;
    public Transform _me;
    public Animator anim;
    public PlayAnim CurrentState;

    /// <summary>1 to 4; the waypoints of a kind advance only characters of that kind.</summary>
    public abstract int Kind { get; }
    /// <summary>Kind 4 takes its seat when it stands exactly on it.</summary>
    protected virtual bool SeatedOnArrival => false;

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (_me == null) _me = transform;
        CurrentState = PlayAnim.IdleAnim;
        counter = 1;
    }

    public override void Update()
    {
        ApplyState();
        float dt = Time.deltaTime;
        int k = counter;
        if (k >= 1 && k <= 5)
        {
            CurrentState = k <= 3 ? PlayAnim.WalkAnim : k == 4 ? PlayAnim.ChnagetoSitAnim : PlayAnim.SitAnim;
            var target = TargetOf(k);
            if (target != null)
            {
                var look = k == 5 && SitLook != null ? SitLook.position : target.position;
                PassengerSteps.Walk(transform, _me, target.position, look, speed, dt);
            }
        }
        if (SeatedOnArrival && Target5 != null && transform.position == Target5.position) counter = 6;
        if (counter == 6)
        {
            CurrentState = PlayAnim.SitAnim;
            if (SitLook != null && !Application.isBatchMode) PassengerSteps.Turn(_me, SitLook.position, dt);
        }
    }

    public Transform TargetOf(int step) => step switch
    {
        1 => Target1, 2 => Target2, 3 => Target3, 4 => Target4, 5 => Target5, _ => null,
    };

    private void ApplyState()
    {
        // Only the figure's posing reads these, and a run that nothing shows poses nothing.
        if (anim == null || Application.isBatchMode) return;
        anim.SetBool("Idle", CurrentState == PlayAnim.IdleAnim);
        anim.SetBool("Walk", CurrentState == PlayAnim.WalkAnim);
        anim.SetBool("ChangetoSit", CurrentState == PlayAnim.ChnagetoSitAnim);
        anim.SetBool("Sit", CurrentState == PlayAnim.SitAnim);
    }
}

public sealed class Character1Enter : CharacterEnter { public override int Kind => 1; }
public sealed class Character2Enter : CharacterEnter { public override int Kind => 2; }
public sealed class Character3Enter : CharacterEnter { public override int Kind => 3; }

public sealed class Character4Enter : CharacterEnter
{
    public override int Kind => 4;
    protected override bool SeatedOnArrival => true;
}
