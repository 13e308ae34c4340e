using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>Another train, heard where its engine is: its rumble while it runs, faster with its
/// speed and shifted as it passes.</summary>
public sealed class AiTrainSound : Behaviour
{
    public SplineController controller;
    public AudioSource rumble;

    public const float NearMetres = 15f, FarMetres = 800f;
    public const float Doppler = 1f;

    public override void LateUpdate()
    {
        if (controller == null || rumble == null) return;
        float speed = MathF.Abs(controller.speed);
        WorldSound.Keep(rumble, controller.isActiveAndEnabled && speed > 0.1f);
        rumble.pitch = 0.7f + 0.6f * Mathf.Clamp01(speed / TrainThrottle.TopSpeed);
    }
}
