namespace Velmora.Game.World;

/// <summary>Puts each wheel's model where its wheel collider says it is, turned and spinning.</summary>
public class CarWheels : Behaviour, IWindowOnly
{
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public Transform[] models = Array.Empty<Transform>();

    public override void LateUpdate()
    {
        if (Application.isBatchMode) return;
        for (int k = 0; k < wheels.Length && k < models.Length; k++)
        {
            wheels[k].GetWorldPose(out var p, out var q);
            models[k].position = p;
            models[k].rotation = q;
        }
    }
}
