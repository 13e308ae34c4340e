namespace Velmora.Game.World;

/// <summary>A swimming fish: <see cref="Move"/> pushes it along its heading at its own speed and
/// turns it, and it swims round in its water when it meets the bank.</summary>
public class FishCharacter : Behaviour
{
    public float forwardSpeed = 2.5f;
    public float turnSpeed = 60f;
    /// <summary>The water it stays in: centre and half size in the ground plane.</summary>
    public Vector3 waterCenter;
    public Vector2 waterHalfSize = new(1000f, 1000f);

    public void Move(float forward, float turn)
    {
        float dt = Time.deltaTime;
        Vector3 local = transform.position - waterCenter;
        // At the bank it turns back towards the middle rather than leaving the water.
        if (MathF.Abs(local.x) > waterHalfSize.x || MathF.Abs(local.z) > waterHalfSize.y) turn = 1f;
        transform.Rotate(0f, turn * turnSpeed * dt, 0f);
        transform.position += transform.forward * (forward * forwardSpeed * dt);
    }
}
