namespace Velmora.Game.World;

/// <summary>A road car at a level crossing. It stands while disabled; the player's train rules enable
/// it. Its drive comes with the road traffic work.</summary>
public class AICarScript : Behaviour
{
}
