namespace Velmora.Game.World;

/// <summary>Dust thrown up behind the wheels while the train runs fast; more the faster it goes.</summary>
public sealed class WheelDust : Behaviour, IWindowOnly
{
    public SplineController controller;
    public ParticleEmitter emitter;
    /// <summary>From this speed (scene units a second) the dust shows.</summary>
    public float fromSpeed = 12f;
    public float ratePerSpeed = 2.4f;

    public override void Update()
    {
        if (controller == null || emitter == null || Application.isBatchMode) return;
        float s = MathF.Abs(controller.speed);
        emitter.emitting = s >= fromSpeed;
        emitter.rate = MathF.Max(1f, s * ratePerSpeed);
    }
}
