namespace Velmora.Game.World;

/// <summary>A platform's murmur of waiting people, heard as the train comes near.</summary>
public sealed class StationAmbience : Behaviour
{
    public AudioSource murmur;

    public const float NearMetres = 20f, FarMetres = 250f;

    public override void LateUpdate() => WorldSound.Keep(murmur, true);
}
