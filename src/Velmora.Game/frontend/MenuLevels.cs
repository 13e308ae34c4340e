using Velmora.Game.Scenes;

namespace Velmora.Game.Frontend;

/// <summary>
/// The menu's one door to the level catalogue: scenes, groups and briefings. Everything the menu
/// knows about a level comes through here.
/// </summary>
internal static class MenuLevels
{
    public const int FirstPassenger = 1;
    public const int LastPassenger = 15;
    public const int FirstRace = 16;
    public const int LastRace = 20;

    public static bool Exists(int level) => level >= FirstPassenger && level <= LastRace;
    public static bool IsPassenger(int level) => level >= FirstPassenger && level <= LastPassenger;
    public static bool IsRace(int level) => level >= FirstRace && level <= LastRace;
    public static int SceneOf(int level) => GameScenes.SceneOfLevel(level);

    /// <summary>Any "LanguageSet" other than 0 means Chinese.</summary>
    public static bool ChineseChosen => PlayerPrefs.GetInt(Progress.Keys.LanguageSet) != 0;

    /// <summary>The text shown when the level is opened from its button, the select button or after Next.</summary>
    public static string ButtonBriefing(int level) => Briefing(level, playOnce: false);

    /// <summary>The text shown when the level is opened through the play-once offer.</summary>
    public static string PlayOnceBriefing(int level) => Briefing(level, playOnce: true);

    private static string Briefing(int level, bool playOnce)
    {
        if (!Exists(level)) return "";
        var row = Rows[level - 1];
        if (ChineseChosen) return row.Chinese;
        return playOnce && row.PlayOnce != null ? row.PlayOnce : row.Button;
    }

    // Until the shared catalogue lands this table stands in for it; it goes when the menu
    // switches over.
    private readonly record struct Row(string Button, string PlayOnce, string Chinese);

    private static readonly Row[] Rows =
    {
        new("Drive Train from Camellia Railway Station to Rydalmere Railway Station.", null, "驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站."),
        new("Drive Train from Adeliade Railway Station to Alice Springs Railway Station.", "Drive Train from Adeliade Railway Station to Alice Springs and Darwin Railway Station.", "驾驶 培养 从 Adeliade 铁路 站 至 Alice Springs 和 Darwin 铁路 站."),
        new("Drive Train from Carramar Railway Station to Villawood Railway Station.", "Drive Train from Carramar Railway Station to Villawood and Leightonfield Railway Station.", "驾驶 培养 从 Carramar 铁路 站 至 Villawood 和 Leightonfield 铁路 站."),
        new("Drive Train from Hotsworhty Railway Station to East Hills Railway Station.", "Drive Train from Hotsworhty Railway Station to East Hills and Panania Railway Station.", "驾驶 培养 从 Hotsworhty 铁路 站 至 East Hills 和 Panania 铁路 站."),
        new("Drive Train from West Ryde Railway Station to Denistone Railway Station.", "Drive Train from West Ryde Railway Station to Denistone and Eastwood Railway Station.", "驾驶 培养 从 West Ryde 铁路 站 至 Denistone 和 Eastwood 铁路 站."),
        new("Drive Train from Narwee Railway Station to Beverly Hills Railway Station.", "Drive Train from Narwee Railway Station to Beverly Hills and Kingsgrove Railway Station.", "驾驶 培养 从 Narwee 铁路 站 至 Beverly Hills 和 Kingsgrove 铁路 站."),
        new("Drive Train from Werrington Railway Station to St MarysRailway Station.", "Drive Train from Werrington Railway Station to St Marys and Mount Druitt Railway Station.", "驾驶 培养 从 Werrington 铁路 站 至 St Marys 和 Mount Druitt 铁路 站."),
        new("Drive Train from Seven Hills Railway Station to Toongabbie Railway Station.", "Drive Train from Seven Hills Railway Station to Toongabbie and Pendle Hill Railway Station.", "驾驶 培养 从 Seven Hills 铁路 站 至 Toongabbie 和 Pendle Hill 铁路 站."),
        new("Drive Train from Flemington Railway Station to Homebush and Strathfield Railway Station.", null, "驾驶 培养 从 Flemington 铁路 站 至 Homebush 和 Strathfield 铁路 站."),
        new("Drive Train from Asquith Railway Station to Mount Colah and Mount Kuring-gai Railway Station.", null, "驾驶 培养 从 Asquith 铁路 站 至 Mount Colah 和 Mount Kuring-gai 铁路 站."),
        new("Drive Train from Guildford Railway Station to Merrylands and Harris Park Railway Station.", null, "驾驶 培养 从 Guildford 铁路 站 至 Merrylands 和 Harris Park 铁路 站."),
        new("Drive Train from Doonside Railway Station to Rooty Hill and Mount Druitt Railway Station.", null, "驾驶 培养 从 Doonside 铁路 站 至 Rooty Hill 和 Mount Druitt 铁路 站."),
        new("Drive Train from Wentworth Falls Railway Station to Leura and Katoomba Railway Station.", null, "驾驶 培养 从 Wentworth 铁路 站 至 Leura 和 Katoomba 铁路 站."),
        new("Drive Train from Kulgera Railway Station to Alice Springs and Barrow Creek Railway Station.", null, "驾驶 培养 从 Kulgera 铁路 站 至 Alice Springs 和 Barrow Creek 铁路 站."),
        new("Drive Train from Pennant Hills Railway Station to Thornleigh and Normanhurst Railway Station.", null, "驾驶 培养 从 Pennant Hills 铁路 站 至 Thornleigh 和 Normanhurst 铁路 站."),
        new("Reach Darwin Railway Station before opponent.", null, "达到 Darwin 铁路 站 之前 对手"),
        new("Reach Leightonfield Railway Station before opponent.", null, "达到 Leightonfield 铁路 站 之前 对手"),
        new("Reach Panania Railway Station before opponent.", null, "达到 Panania 铁路 站 之前 对手"),
        new("Reach Kingsgrove Railway Station before opponent.", null, "达到 Kingsgrove 铁路 站 之前 对手"),
        new("Reach Dundas Railway Station before opponent.", null, "达到 Dundas 铁路 站 之前 对手"),
    };
}
