using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>
/// The menu's one door to the level catalogue: scenes, groups and briefings. Everything the menu
/// knows about a level comes through here.
/// </summary>
internal static class MenuLevels
{
    public static bool Exists(int level) => LevelCatalogue.IsLevel(level);
    public static int SceneOf(int level) => LevelCatalogue.SceneOf(level);

    /// <summary>The text shown when the level is opened from its button, the select button or after Next.</summary>
    public static string ButtonBriefing(int level) => LevelCatalogue.IsLevel(level) ? LevelCatalogue.Briefing(level, BriefingPath.Button) : "";

    /// <summary>The text shown when the level is opened through the play-once offer.</summary>
    public static string PlayOnceBriefing(int level) => LevelCatalogue.IsLevel(level) ? LevelCatalogue.Briefing(level, BriefingPath.PlayOnce) : "";
}
