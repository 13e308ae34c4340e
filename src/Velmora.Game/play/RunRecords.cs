using System.Globalization;
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>
/// What the game puts on a recorded run's tape and checks before playing one back: the game's
/// version, the level file the run started on, and a summary of how the run ended (scene, frame,
/// the train's position, the result panel shown).
/// </summary>
public static class RunRecords
{
    /// <summary>The build of the game and its engine: a replay of another build may not play the same.</summary>
    public static string GameVersion { get; } = string.Join("+",
        typeof(RunRecords).Assembly.GetName().Version?.ToString() ?? "0",
        typeof(RunRecords).Assembly.ManifestModule.ModuleVersionId.ToString("N").Substring(0, 12),
        typeof(Engine).Assembly.ManifestModule.ModuleVersionId.ToString("N").Substring(0, 12));

    /// <summary>The level file a run starting on a scene plays, and the digest of its text; empty
    /// names for a scene that is no level.</summary>
    public static (string Name, string Digest) LevelOf(int firstScene, CustomRoute route)
    {
        if (firstScene == GameScenes.CustomRouteScene && route != null) return (route.FileName, route.Digest);
        int level = LevelCatalogue.LevelOfScene(firstScene);
        if (level == 0) return ("-", "-");
        string path = LevelFile.PathOf(level);
        string digest = File.Exists(path) ? CustomRoutes.DigestOf(File.ReadAllText(path)) : "-";
        return (LevelFile.FileNameOf(level), digest);
    }

    /// <summary>Refuses a tape that another build of the game made, or whose level file has changed
    /// since (or, for a route of one's own, was not given).</summary>
    public static void Verify(RunTape tape, CustomRoute route)
    {
        if (tape.Version != GameVersion)
            throw new ReplayException($"the replay was made by another version of the game ({tape.Version}; this is {GameVersion})");
        if (tape.FirstScene == GameScenes.CustomRouteScene && route == null)
            throw new ReplayException($"the replay plays the route file \"{tape.LevelName}\"; give it with --level-file");
        if (tape.FirstScene != GameScenes.CustomRouteScene && route != null)
            throw new ReplayException("the replay is not of a route file; leave --level-file out");
        var (name, digest) = LevelOf(tape.FirstScene, route);
        if (name != tape.LevelName || digest != tape.LevelDigest)
            throw new ReplayException($"the level file has changed since the replay was made ({tape.LevelName} {tape.LevelDigest}, now {name} {digest})");
    }

    /// <summary>How a run stands: scene, frame, the train's position and the result shown.</summary>
    public static string Describe(Engine engine)
    {
        engine.MakeCurrent();
        var refs = engine.FindObjectOfType<LevelSceneRefs>(false);
        var gm = GameMaster._instance;
        var trainEngine = refs?.Train?.Engine;
        string train = trainEngine != null
            ? string.Format(CultureInfo.InvariantCulture, "train ({0:R}, {1:R}, {2:R})", trainEngine.transform.position.x, trainEngine.transform.position.y, trainEngine.transform.position.z)
            : "no train";
        string panel = gm == null || !gm.isActiveAndEnabled ? "no level"
            : gm.MissionComplete != null && gm.MissionComplete.activeInHierarchy ? "complete"
            : gm.MissionFailed != null && gm.MissionFailed.activeInHierarchy ? "failed"
            : "driving";
        return string.Format(CultureInfo.InvariantCulture, "scene {0}, frame {1}, {2}, {3}", engine.SceneIndex, engine.FrameCount, train, panel);
    }
}
