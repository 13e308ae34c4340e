namespace Velmora.Game.Passengers;

/// <summary>
/// An invisible volume at one point of a passenger's walk: a passenger of its kind (known by its
/// tag) that walks in moves on to its next step. It does nothing else and has no per-frame work.
/// </summary>
public abstract class PassengerWaypoint<TCharacter> : Behaviour where TCharacter : Behaviour
{
    protected abstract string KindTag { get; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(KindTag)) return;
        var character = other.gameObject.GetComponent<TCharacter>();
        if (character is CharacterEnter enter) enter.counter++;
        else if (character is CharacterExit exit) exit.counter++;
    }
}

public sealed class PassEnter1Waypoint : PassengerWaypoint<Character1Enter> { protected override string KindTag => PassengerTags.Enter1; }
public sealed class PassEnter2Waypoint : PassengerWaypoint<Character2Enter> { protected override string KindTag => PassengerTags.Enter2; }
public sealed class PassEnter3Waypoint : PassengerWaypoint<Character3Enter> { protected override string KindTag => PassengerTags.Enter3; }
public sealed class PassEnter4Waypoint : PassengerWaypoint<Character4Enter> { protected override string KindTag => PassengerTags.Enter4; }
public sealed class PassExit1Waypoint : PassengerWaypoint<Character1Exit> { protected override string KindTag => PassengerTags.Exit1; }
public sealed class PassExit2Waypoint : PassengerWaypoint<Character2Exit> { protected override string KindTag => PassengerTags.Exit2; }
public sealed class PassExit3Waypoint : PassengerWaypoint<Character3Exit> { protected override string KindTag => PassengerTags.Exit3; }
public sealed class PassExit4Waypoint : PassengerWaypoint<Character4Exit> { protected override string KindTag => PassengerTags.Exit4; }

/// <summary>The tags passengers carry, spelled as the scene spells them.</summary>
public static class PassengerTags
{
    public const string Enter1 = "PassangerEnter1", Enter2 = "PassangerEnter2", Enter3 = "PassangerEnter3", Enter4 = "PassangerEnter4";
    public const string Exit1 = "PassangerExit1", Exit2 = "PassangerExit2", Exit3 = "PassangerExit3", Exit4 = "PassangerExit4";

    public static string EnterOf(int kind) => kind switch { 1 => Enter1, 2 => Enter2, 3 => Enter3, _ => Enter4 };
    public static string ExitOf(int kind) => kind switch { 1 => Exit1, 2 => Exit2, 3 => Exit3, _ => Exit4 };
}
