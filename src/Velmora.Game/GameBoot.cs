using Velmora.Game.Progress;
using Velmora.Game.Scenes;
using Velmora.Game.Services;

namespace Velmora.Game;

/// <summary>
/// The one start-up step, whatever scene the game starts in: the scene list, then the kept
/// services. The window and the headless runs both go through here.
/// </summary>
public static class GameBoot
{
    public static SceneList CreateSceneList() => SceneScripts.Create();

    /// <summary>
    /// Makes the services and the kept objects; call after the engine exists, before it boots.
    /// The analytics service always exists (in memory without a data folder); the advertising
    /// service is left out with --no-ads, and every advert request is then skipped. When the run
    /// skips the start-up scene, the consent stored on an earlier run initialises the adverts.
    /// </summary>
    public static void InstallServices(Engine engine, GameOptions options)
    {
        engine.MakeCurrent();
        GameStatics.Reset();
        engine.SetService(options);
        if (options.LevelFile != null) World.CustomRoutes.Playing = options.LevelFile;
        if (options.RouteProver != null) engine.SetService(options.RouteProver);
        if (options.EditLevelFile != null) Editor.EditorSession.Open(options.EditLevelFile);
        engine.SetService<IAutoplay>(new AutopilotAutoplay());
        GameActions.Install(engine);
        FirstStartDefaults.Write();

        var analytics = new LocalAnalyticsService(options.DataDir, engine.Log);
        analytics.Initialise();
        engine.SetService<IAnalyticsService>(analytics);

        if (!options.NoAds) engine.SetService<IAdsService>(HouseAds.Create(options.Ads));

        Kept<AdsManager>();
        Kept<RewardedVideoManger>();
        Kept<FireBaseListener>();
        Kept<World.SoundVolumes>();
        Frontend.TakeScreenshot.Install();

        if (FirstScene(options) != GameScenes.StartupScene) Ads.Initialise(Prefs.UserConsent);
    }

    private static void Kept<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<T>();
    }

    /// <summary>The scene a run starts on.</summary>
    public static int FirstScene(GameOptions options) =>
        options.LevelFile != null ? GameScenes.CustomRouteScene
        : options.EditLevelFile != null ? GameScenes.EditorScene
        : options.Level is int n ? LevelCatalogue.SceneOf(n) : GameScenes.StartupScene;

    /// <summary>The game's engine with its scene list and services, for any host; without a log, one
    /// that the tests can read is made in the data folder.</summary>
    public static Engine CreateEngine(GameOptions options, IPersistentStore store, IDeviceServices device, Log log = null)
    {
        var engine = Host.CreateEngine(new EngineOptions
        {
            Scenes = CreateSceneList(),
            Store = store,
            Device = device,
            Log = log,
            Seed = options.Seed,
            DataDir = options.DataDir,
            BatchMode = options.BatchMode,
        });
        InstallServices(engine, options);
        return engine;
    }

    /// <summary>A headless game as tests and the autopilot run it: in-memory store unless given one.</summary>
    public static HeadlessHost CreateHeadless(GameOptions options, IPersistentStore store = null, IDeviceServices device = null, float frameTime = 0.02f) =>
        new(CreateEngine(options, store ?? new MemoryStore(), device ?? new RecordingDeviceServices()), frameTime);

    /// <summary>The autoplay step's way to the game's autopilot.</summary>
    private sealed class AutopilotAutoplay : IAutoplay
    {
        public void Start(Engine engine) => Play.Autopilot.Attach(engine);
    }
}
