namespace Velmora.Game.Train;

/// <summary>Gives a wreck duplicate one shove, on the first frame it is shown.</summary>
public class TrainAfterCollision : Behaviour
{
    /// <summary>The push is still due.</summary>
    public bool GoBool = true;

    public static readonly Vector3 Push = new(0f, 0f, 100f);

    public override void Update()
    {
        if (!gameObject.activeInHierarchy || !GoBool) return;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.AddForce(Push);
        GoBool = false;
    }
}
