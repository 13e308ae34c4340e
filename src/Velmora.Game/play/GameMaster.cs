namespace Velmora.Game.Play;

/// <summary>The level's referee and head-up display.</summary>
public class GameMaster : Behaviour
{
    public static GameMaster _instance;
}
