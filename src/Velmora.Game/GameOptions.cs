namespace Velmora.Game;

/// <summary>What the command line (or a test) asks of a run.</summary>
public sealed class GameOptions
{
    public string DataDir;
    /// <summary>Start straight in this level (1 to 20); null starts at scene 0.</summary>
    public int? Level;
    public bool Headless;
    /// <summary>No window will show this run and nothing hears it: work that only the picture or the
    /// speakers take in is skipped (see <see cref="EngineOptions.BatchMode"/>).</summary>
    public bool BatchMode;
    public bool Autoplay;
    public bool NoAds;
    /// <summary>A run that names no seed plays on the engine's default one.</summary>
    public int Seed = EngineOptions.DefaultSeed;
    /// <summary>--level-file: a route of the player's own to start in, already read and checked.</summary>
    public World.CustomRoute LevelFile;
    /// <summary>--edit-level: a route file to open the route editor on.</summary>
    public string EditLevelFile;
    /// <summary>How the route editor's PROVE plays a route away from the game (in the game's own process without one).</summary>
    public Editor.IRouteProver RouteProver;
    /// <summary>The advertising service's settings (test device, video and load times).</summary>
    public Services.AdsSettings Ads = new();
}
