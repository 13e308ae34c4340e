namespace Velmora.Game.Passengers;

/// <summary>The platform vehicle that the train sets going. The player's train rules enable and
/// disable it; its drive comes with the platform vehicles work.</summary>
public class JeepPush : Behaviour
{
}
