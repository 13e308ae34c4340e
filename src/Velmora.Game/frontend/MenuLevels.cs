using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>
/// The level catalogue's scenes and briefings as the menu's open step uses them: a number that is no
/// level has no scene and an empty briefing.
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
