namespace Velmora.Game.Train;

/// <summary>Stand-in camera until the camera rig comes: follows the target from behind and above.</summary>
public class TrainChaseCamera : Behaviour
{
    public Transform target;
    public float distance = 24f;
    public float height = 6.5f;
    public float lookAhead = 22f;
    /// <summary>Off to the side a little, so the train's side shows.</summary>
    public float side = 3f;
    /// <summary>How quickly the camera closes on where it should be (per second).</summary>
    public float stiffness = 3f;

    private bool _placed;

    public override void LateUpdate()
    {
        if (target == null) return;
        Vector3 forward = target.forward;
        forward.y = 0f;
        forward = forward.sqrMagnitude > 1e-6f ? forward.normalized : Vector3.forward;
        Vector3 right = new(forward.z, 0f, -forward.x);
        Vector3 wanted = target.position - forward * distance + Vector3.up * height + right * side;
        float k = _placed ? 1f - MathF.Exp(-stiffness * Time.unscaledDeltaTime) : 1f;
        transform.position = Vector3.Lerp(transform.position, wanted, k);
        transform.LookAt(target.position + forward * lookAhead);
        _placed = true;
    }
}
