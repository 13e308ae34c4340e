namespace Velmora.Game.Frontend;

/// <summary>The main menu's controller. Its statics outlive scene loads and carry the player's
/// choices into the level and back.</summary>
public class MenuScript : Behaviour
{
    public static MenuScript _instance;
    public static int selectedLevelNum;
    public static int lvl_Index;
    public static bool playLevelOneTimeCheck;
    public static bool isOpenLevelScreen;

    /// <summary>The scene to load: 1 while no level is chosen, level N sets N + 1.</summary>
    public int LevelCounter = 1;

    /// <summary>Starts the level chosen through the play-once offer; the rewarded-video manager
    /// calls it when the offer's video was watched to the end.</summary>
    public virtual void playLevelFunc() { }
}
