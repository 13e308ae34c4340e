namespace Velmora.Game.Train;

/// <summary>Slides its object (a wagon) towards <see cref="Target1"/> at <see cref="speed"/> units a
/// second for <see cref="SlideSeconds"/> after each activation, then leaves it wherever it got to.</summary>
public class WagonAnim : Behaviour
{
    public const float SlideSeconds = 1.5f;

    public Transform Target1;
    public float speed = 5f;
    /// <summary>1 moving, 2 stopped.</summary>
    public int counter;

    public override void OnEnable()
    {
        counter = 1;
        CancelInvoke(nameof(StopCall));
        Invoke(nameof(StopCall), SlideSeconds);
    }

    public override void Update()
    {
        if (counter != 1 || Target1 == null) return;
        transform.position = Vector3.MoveTowards(transform.position, Target1.position, speed * Time.deltaTime);
    }

    public void StopCall() => counter = 2;
}

/// <summary>Keeps its object (a camera) turned to <see cref="Target1"/> for 1.5 s after each
/// activation; afterwards it keeps the last orientation.</summary>
public class WagonAnimCam : Behaviour
{
    public Transform Target1;
    /// <summary>1 looking, 2 stopped.</summary>
    public int counter;

    public override void OnEnable()
    {
        counter = 1;
        CancelInvoke(nameof(StopCall));
        Invoke(nameof(StopCall), WagonAnim.SlideSeconds);
    }

    public override void Update()
    {
        if (counter == 1 && Target1 != null) transform.LookAt(Target1);
    }

    public void StopCall() => counter = 2;
}
