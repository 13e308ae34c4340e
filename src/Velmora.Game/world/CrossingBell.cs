namespace Velmora.Game.World;

/// <summary>The crossing's bell: it rings while any boom is down, from when they start down until
/// they are fully up again.</summary>
public sealed class CrossingBell : Behaviour
{
    public LevelCrossingGate gate;
    public AudioSource bell;

    public const float NearMetres = 10f, FarMetres = 400f;

    public bool IsRinging => bell != null && bell.isPlaying;

    public override void LateUpdate()
    {
        if (gate == null) return;
        WorldSound.Keep(bell, gate.BoomDown > 0f);
    }
}
