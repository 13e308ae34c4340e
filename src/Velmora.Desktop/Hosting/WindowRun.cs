using System.Diagnostics;
using Velmora.Desktop.Audio;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Devices;
using Velmora.Desktop.Rendering;
using Velmora.Game;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The window: a second host of the same engine loop. Each frame reads the mouse and keys, runs
/// the script's step, ticks the engine on real time, draws, and feeds the sound card, at a steady
/// 60 frames a second. Closing the window shuts the game down, which flushes the store.
/// </summary>
public static class WindowRun
{
    public const int FramesPerSecond = 60;

    public static int Run(LaunchOptions options)
    {
        var control = new RunControl(options);
        using var log = new Log(Path.Combine(options.DataDir, "velmora.log")) { EchoToConsole = true };
        log.Info($"Velmora starting, data folder {options.DataDir}");
        using var store = StoreSetup.Open(options.DataDir, log);

        Engine engine = null;
        var device = new DesktopDevice(log, () => engine?.RequestQuit());
        engine = new Engine(new EngineOptions
        {
            Scenes = GameBoot.CreateSceneList(),
            Store = store.Store,
            Device = device,
            Log = log,
            Seed = options.Seed,
            DataDir = options.DataDir,
        });
        GameBoot.InstallServices(engine, control.GameOptions);

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        Rl.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Velmora");
        if (!Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("velmora: no window could be opened (is there a display?). Use --headless to run without one.");
            return ExitCodes.Failed;
        }
        Rl.Raylib.SetWindowMinSize(160, 120);
        var input = new InputReader();
        input.Start();
        var audio = new AudioOutput();
        audio.Start(log);
        var renderer = new FrameRenderer(log);
        engine.Input.ScreenWidth = Rl.Raylib.GetScreenWidth();
        engine.Input.ScreenHeight = Rl.Raylib.GetScreenHeight();
        try
        {
            control.Boot(engine, draws: true);
            Loop(engine, control, input, renderer, audio, device);
            if (options.ScreenshotFile != null)
            {
                // The picture of the last state, drawn once more with the capture asked for.
                engine.Render.RequestCapture(Path.GetFullPath(options.ScreenshotFile));
                renderer.Draw(engine, device.BusyIndicatorShown);
            }
            int code = control.Finish();
            engine.Shutdown();
            return code;
        }
        finally
        {
            renderer.Dispose();
            audio.Dispose();
            Rl.Raylib.CloseWindow();
        }
    }

    private static void Loop(Engine engine, RunControl control, InputReader input, FrameRenderer renderer, AudioOutput audio, DesktopDevice device)
    {
        long frequency = Stopwatch.Frequency;
        double frameSeconds = 1.0 / FramesPerSecond;
        long last = Stopwatch.GetTimestamp();
        float dt = (float)frameSeconds;
        while (!Rl.Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            input.Read(engine, control.ScriptOwnsInput);
            if (control.BeforeFrame(engine)) break;
            engine.Tick(dt);
            if (engine.HasQuit) break;
            renderer.Draw(engine, device.BusyIndicatorShown);
            audio.Update(engine);
            long end = Stopwatch.GetTimestamp();
            double workMs = (end - start) * 1000.0 / frequency;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (control.AfterFrame(engine, workMs, renderer.Draws, renderer.Triangles, allocated)) break;

            double left = frameSeconds - (end - start) / (double)frequency;
            if (left > 0) Rl.Raylib.WaitTime(left);
            long now = Stopwatch.GetTimestamp();
            dt = (float)((now - last) / (double)frequency);
            last = now;
        }
    }
}
