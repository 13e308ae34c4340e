namespace Velmora.Game.World;

/// <summary>A road car's crash rules at a level crossing.</summary>
public class TrafficCarCollision : Behaviour
{
    /// <summary>A crossing crash has failed the level.</summary>
    public static bool MissionFailedBool;
}
