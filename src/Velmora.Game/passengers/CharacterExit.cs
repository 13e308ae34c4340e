namespace Velmora.Game.Passengers;

/// <summary>
/// An alighting passenger: sits 0.8 s, stands up for 0.8 s, then walks the three points out of the
/// coach and stands idle at the last. Only waypoint volumes of its kind advance <see cref="counter"/>.
/// </summary>
public abstract class CharacterExit : Behaviour
{
    public enum PlayAnim { SitAnim = 0, ExittoStandAnim = 1, WalkAnim = 2, IdleAnim = 3 }

    public Transform Target1, Target2, Target3;
    public float speed = 1.4f;
    public int counter;
    public Transform _me;
    public Animator anim;
    public PlayAnim CurrentState;

    public abstract int Kind { get; }

    public override void Awake()
    {
        anim = GetComponent<Animator>();
        // A transform assigned beforehand is kept; otherwise the passenger turns its own root.
        if (_me == null) _me = transform;
        CurrentState = PlayAnim.SitAnim;
        counter = 0;
    }

    public override void Start() => Invoke(nameof(ChangeStateExitToStand), 0.8f);

    public void ChangeStateExitToStand()
    {
        CurrentState = PlayAnim.ExittoStandAnim;
        Invoke(nameof(ChangeStateWalk), 0.8f);
    }

    public void ChangeStateWalk() => counter = 1;

    public override void Update()
    {
        ApplyState();
        float dt = Time.deltaTime;
        int k = counter;
        if (k >= 1 && k <= 3)
        {
            CurrentState = PlayAnim.WalkAnim;
            var target = TargetOf(k);
            if (target != null) PassengerSteps.Walk(transform, _me, target.position, target.position, speed, dt);
        }
        if (counter == 4)
        {
            CurrentState = PlayAnim.IdleAnim;
            if (Target3 != null && !Application.isBatchMode) PassengerSteps.Turn(_me, Target3.position, dt);
        }
    }

    public Transform TargetOf(int step) => step switch { 1 => Target1, 2 => Target2, 3 => Target3, _ => null };

    private void ApplyState()
    {
        // Only the figure's posing reads these, and a run that nothing shows poses nothing.
        if (anim == null || Application.isBatchMode) return;
        anim.SetBool("Idle", CurrentState == PlayAnim.IdleAnim);
        anim.SetBool("Walk", CurrentState == PlayAnim.WalkAnim);
        anim.SetBool("ExitToStand", CurrentState == PlayAnim.ExittoStandAnim);
        anim.SetBool("Sit", CurrentState == PlayAnim.SitAnim);
    }
}

public sealed class Character1Exit : CharacterExit { public override int Kind => 1; }
public sealed class Character2Exit : CharacterExit { public override int Kind => 2; }
public sealed class Character3Exit : CharacterExit { public override int Kind => 3; }
public sealed class Character4Exit : CharacterExit { public override int Kind => 4; }
