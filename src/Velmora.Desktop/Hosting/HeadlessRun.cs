using System.Diagnostics;
using Velmora.Desktop.CommandLine;
using Velmora.Game;

namespace Velmora.Desktop.Hosting;

/// <summary>--headless: the engine's own headless host on its fixed clock, nothing drawn or heard.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options)
    {
        var control = new RunControl(options);
        using var store = StoreSetup.Open(options.DataDir, null);
        using var host = GameBoot.CreateHeadless(control.GameOptions, store.Store, new RecordingDeviceServices());
        var engine = host.Engine;
        engine.Log.EchoToConsole = true;
        engine.Log.Info($"Velmora headless run, data folder {options.DataDir}");
        control.Boot(engine, draws: false);

        long frequency = Stopwatch.Frequency;
        while (!control.BeforeFrame(engine))
        {
            long start = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / frequency;
            if (control.AfterFrame(engine, ms, 0, 0, allocated)) break;
        }
        int code = control.Finish();
        engine.Shutdown();
        return code;
    }
}
