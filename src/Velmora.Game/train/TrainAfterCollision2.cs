/*
 * Pushes this object's Rigidbody once, on the first Update while active, then clears GoBool, even
 * when no body was found to push.
 */
namespace Velmora.Game.Train;

/// <summary>Like <see cref="TrainAfterCollision"/>, with a small lift.</summary>
public class TrainAfterCollision2 : Behaviour
{
    public bool GoBool = true;

    public static readonly Vector3 Push = new(0f, 10f, 2f);

    public override void Update()
    {
        if (!gameObject.activeInHierarchy || !GoBool) return;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.AddForce(Push);
        GoBool = false;
    }
}
