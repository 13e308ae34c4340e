namespace Velmora.Game.World;

/// <summary>
/// The stations a level's train stops at (intermediate, then final), read from its level file once
/// and kept: the briefing lists them and the level screen shows their best stops. A file that
/// cannot be read gives no stops here; loading the level says what is wrong with it.
/// </summary>
public static class LevelStops
{
    private static readonly Dictionary<int, string[]> Cache = new();

    public static IReadOnlyList<string> Of(int level)
    {
        if (Cache.TryGetValue(level, out var known)) return known;
        string[] stops;
        try
        {
            string path = LevelFile.PathOf(level);
            if (!File.Exists(path)) stops = Array.Empty<string>();
            else
            {
                var data = LevelFile.ReadData(LevelFile.FileNameOf(level), File.ReadAllText(path), level);
                var list = new List<string>(2);
                foreach (var role in new[] { StationRole.Intermediate, StationRole.Final })
                {
                    var s = data.StationOf(role);
                    if (s != null) list.Add(s.Name);
                }
                stops = list.ToArray();
            }
        }
        catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The stops of level {level} cannot be listed: {ex.Message}");
            stops = Array.Empty<string>();
        }
        Cache[level] = stops;
        return stops;
    }

    /// <summary>Forgets what was read (tests that point the level folder elsewhere).</summary>
    public static void Forget() => Cache.Clear();
}
