namespace Velmora.Game.World;

/// <summary>The fish's drifting mover: the same rule as <see cref="EnemyMovement"/>, under the name the
/// fish scenes give it.</summary>
public class fishMovement : EnemyMovement
{
}
