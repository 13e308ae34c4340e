namespace Velmora.Game.World;

/// <summary>Keeps its fish swimming straight ahead. A fish is a bare model that nothing meets, so a
/// run that nothing shows lets it lie.</summary>
public class SardineUserController : Behaviour, IWindowOnly
{
    private FishCharacter _fish;

    public override void Start() => _fish = GetComponent<FishCharacter>();

    public override void Update()
    {
        // A fish added after Start is not picked up.
        if (_fish != null) _fish.Move(1f, 0f);
    }
}
