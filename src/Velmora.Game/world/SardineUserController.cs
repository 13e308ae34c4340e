/*
 * Looks up the FishCharacter on its own object in Start, then moves it every frame.
 */
namespace Velmora.Game.World;

/// <summary>Keeps its fish swimming straight ahead.</summary>
public class SardineUserController : Behaviour
{
    private FishCharacter _fish;

    public override void Start() => _fish = GetComponent<FishCharacter>();

    public override void Update()
    {
        // A fish added after Start is not picked up.
        if (_fish != null) _fish.Move(1f, 0f);
    }
}
