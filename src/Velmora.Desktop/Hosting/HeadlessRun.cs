/*
 * Plays the game without a window: opens the store, builds a headless host on it, lets RunControl
 * run the loop and returns its exit code.
 */
using Velmora.Desktop.CommandLine;
using Velmora.Game;

namespace Velmora.Desktop.Hosting;

/// <summary>--headless: the host on its fixed clock, with no devices and no presenter.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options)
    {
        var control = new RunControl(options);
        using var store = control.OpenStore(null);
        using var host = GameBoot.CreateHeadless(control.GameOptions, store.Store, new RecordingDeviceServices());
        var engine = host.Engine;
        engine.Log.EchoToConsole = true;
        engine.Log.Info($"Velmora headless run, data folder {options.DataDir}");
        control.Run(host);
        // Finish reads the engine's state and store for a recording or replay, so it comes before
        // Shutdown.
        int code = control.Finish(host);
        engine.Shutdown();
        return code;
    }
}
