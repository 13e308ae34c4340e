using Velmora.Game.Scenes;

namespace Velmora.Game;

/// <summary>
/// The one start-up step, whatever scene the game starts in: the scene list, then the kept
/// services. The window and the headless runs both go through here.
/// </summary>
public static class GameBoot
{
    public static SceneList CreateSceneList() => GameScenes.Create();

    /// <summary>Makes the services and kept objects; call after the engine exists, before it boots.</summary>
    public static void InstallServices(Engine engine, GameOptions options)
    {
        engine.SetService(options);
    }

    /// <summary>The scene a run starts on.</summary>
    public static int FirstScene(GameOptions options) =>
        options.Level is int n ? GameScenes.SceneOfLevel(n) : GameScenes.StartupScene;

    /// <summary>A headless game as tests and the autopilot run it: in-memory store unless given one.</summary>
    public static HeadlessHost CreateHeadless(GameOptions options, IPersistentStore store = null, IDeviceServices device = null, float frameTime = 0.02f)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            Scenes = CreateSceneList(),
            Store = store ?? new MemoryStore(),
            Device = device ?? new RecordingDeviceServices(),
            Seed = options.Seed,
            DataDir = options.DataDir,
        }, frameTime);
        InstallServices(host.Engine, options);
        return host;
    }
}
