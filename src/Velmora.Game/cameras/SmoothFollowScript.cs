namespace Velmora.Game.Cameras;

/// <summary>
/// A chase camera damped in yaw and height: it sits <see cref="distance"/> behind its target along
/// the damped yaw, at the target's height plus <see cref="height"/>, and looks at the target.
/// Damping values high enough to pass 1 per frame make it follow rigidly. Only the picture and
/// what the speakers place by it read a camera's pose, so a batch run leaves it where it was snapped.
/// </summary>
public class SmoothFollowScript : Behaviour, IWindowOnly
{
    public Transform target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;

    // After the frame's moves (the train moves in physics steps, its wagons in LateUpdate).
    public override void LateUpdate() => Follow(Time.deltaTime);

    public void Follow(float dt)
    {
        if (target == null) return;
        float wantedYaw = target.eulerAngles.y;
        float wantedHeight = target.position.y + height;
        float yaw = transform.eulerAngles.y;
        float y = transform.position.y;

        yaw = Mathf.LerpAngle(yaw, wantedYaw, rotationDamping * dt);
        y = Mathf.Lerp(y, wantedHeight, heightDamping * dt);

        float rad = yaw * Mathf.Deg2Rad;
        var t = target.position;
        transform.position = new Vector3(t.x - distance * MathF.Sin(rad), y, t.z - distance * MathF.Cos(rad));
        transform.LookAt(t, Vector3.up);
    }

    /// <summary>Puts the camera straight at its wanted pose (used when it is first shown).</summary>
    public void Snap() => Follow(1e6f);
}
