namespace Velmora.Game.World;

/// <summary>A deer that crosses the line when the train comes near: three points walked in order,
/// then it stands idle for good. Disabled in the scene; the train's "Deer" zone enables it.</summary>
public class DeerRun : Behaviour
{
    public Transform Target1;
    public Transform Target2;
    public Transform Target3;
    public float speed;
    public int counter;
    public AnimationClip Walkcarry;
    public AnimationClip IdleAnim;
    public Transform model;
    public Transform _me;

    private const float TurnRate = 9f;

    public override void Start()
    {
        counter = 1;
        if (_me == null) _me = transform;
        var clips = Clips;
        if (clips == null) return;
        if (Walkcarry != null && clips.GetClip(Walkcarry.name) is AnimationClip walk) walk.wrapMode = WrapMode.Loop;
        if (IdleAnim != null && clips.GetClip(IdleAnim.name) is AnimationClip idle) idle.wrapMode = WrapMode.Loop;
    }

    private Animation Clips => model != null ? model.GetComponent<Animation>() : null;

    public override void Update()
    {
        if (counter == 1) WalkTo(Target1);
        if (At(Target1)) counter = 2;
        if (counter == 2) WalkTo(Target2);
        if (At(Target2)) counter = 3;
        if (counter == 3) WalkTo(Target3);
        if (At(Target3)) counter = 4;
        if (counter == 4) Play(IdleAnim);
    }

    private bool At(Transform target) => target != null && (transform.position - target.position).sqrMagnitude < 0.00001f * 0.00001f;

    private void WalkTo(Transform target)
    {
        if (target == null) return;
        Vector3 to = target.position;
        transform.position = Vector3.MoveTowards(transform.position, to, speed * Time.deltaTime);
        Vector3 look = to - _me.position;
        if (look.sqrMagnitude > 1e-10f)
        {
            var turned = Quaternion.Slerp(_me.rotation, Quaternion.LookRotation(look, Vector3.up), TurnRate * Time.deltaTime);
            _me.rotation = Quaternion.Euler(0f, turned.eulerAngles.y, 0f);
        }
        Play(Walkcarry);
    }

    // Playing a clip that is already playing leaves it running, so the walk cycle goes on.
    private void Play(AnimationClip clip)
    {
        var clips = Clips;
        if (clips == null || clip == null || clips.IsPlaying(clip.name)) return;
        clips.Play(clip.name);
    }
}
