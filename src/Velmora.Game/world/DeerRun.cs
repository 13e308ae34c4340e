namespace Velmora.Game.World;

/// <summary>A deer that crosses the line when the train comes near. Disabled in the scene; the
/// player's train rules enable it. Its walk comes with the animals work.</summary>
public class DeerRun : Behaviour
{
    public Transform Target1;
    public Transform Target2;
    public Transform Target3;
    public float speed;
}
