using Velmora.Desktop.Audio;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Devices;
using Velmora.Desktop.Rendering;
using Velmora.Game;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The window: the host on a real clock paced to 60 frames a second, with the window's mouse and
/// keys as its input and the Raylib renderer and the sound card as its presenter. Closing the
/// window shuts the game down, which flushes the store; so does the window or the display going
/// away under the game (<see cref="WindowLoss"/>).
/// </summary>
public static class WindowRun
{
    public const int FramesPerSecond = 60;

    /// <summary>False on Linux when neither an X nor a Wayland display is named.</summary>
    private static bool HasDisplay() => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>What the worker makes while the window opens.</summary>
    private sealed record Boot(RunControl Control, Log Log, DesktopDevice Device, OpenedStore Store, Engine Engine);

    public static int Run(LaunchOptions options)
    {
        // Before the window's libraries allocate anything.
        NativeHeap.MapLargeBlocks();
        Engine engine = null;
        // Nothing but the window needs the main thread: the log, the store and the engine are made
        // on a worker while it opens, as the font's glyphs are. A failure there (the data folder
        // locked) comes out of the wait.
        var booting = Task.Run(() =>
        {
            var control = new RunControl(options);
            var log = new Log(Path.Combine(options.DataDir, "velmora.log")) { EchoToConsole = true };
            OpenedStore opened = null;
            try
            {
                log.Info($"Velmora starting, data folder {options.DataDir}");
                var device = new DesktopDevice(log, () => engine?.RequestQuit());
                opened = control.OpenStore(log);
                return new Boot(control, log, device, opened, GameBoot.CreateEngine(control.GameOptions, opened.Store, device, log));
            }
            catch
            {
                opened?.Dispose();
                log.Dispose();
                throw;
            }
        });

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        Fonts.GameFont.Prepare(Fonts.GameFont.DefaultPath);
        // raylib crashes the process when it finds no display; the player gets the message instead.
        bool display = HasDisplay();
        if (display) Rl.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Velmora");
        Boot boot;
        try
        {
            boot = booting.GetAwaiter().GetResult();
        }
        catch
        {
            if (display && Rl.Raylib.IsWindowReady()) Rl.Raylib.CloseWindow();
            throw;
        }
        var (control, log, device, store) = (boot.Control, boot.Log, boot.Device, boot.Store);
        engine = boot.Engine;
        using var logOwner = log;
        using var storeOwner = store;
        // The engine was made current on the worker; the loop runs here.
        engine.MakeCurrent();
        if (!display || !Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("velmora: no window could be opened (is there a display?). Use --headless to run without one.");
            return ExitCodes.Failed;
        }
        Rl.Raylib.SetWindowMinSize(160, 120);
        var input = new InputReader();
        // The window destroyed from outside, or the display gone: the store saved and a clean exit.
        // Set up on the input's worker, before the raw buttons' own error handler, which hands on to it.
        input.Start(engine, () => WindowLoss.Watch(log, () => store.Dispose()));
        // The sound card is opened after the first frame is on screen (see WindowPresenter):
        // looking for a device takes longer than drawing a frame.
        var audio = new AudioOutput();
        var renderer = new FrameRenderer(log);
        engine.Input.ScreenWidth = Rl.Raylib.GetScreenWidth();
        engine.Input.ScreenHeight = Rl.Raylib.GetScreenHeight();
        try
        {
            var presenter = new WindowPresenter(renderer, audio, device, log);
            var host = new Host(engine, new RealClock(FramesPerSecond, input.WaitReading), input, presenter);
            control.Run(host);
            if (options.BareBenchFrames is int benchFrames) new BareRaylibBench(renderer, engine, benchFrames).Run(Console.Out);
            if (options.ScreenshotFile != null)
            {
                // The picture of the last state, drawn once more with the capture asked for.
                engine.Render.RequestCapture(Path.GetFullPath(options.ScreenshotFile));
                presenter.Draw(engine);
            }
            int code = control.Finish(host);
            engine.Shutdown();
            return code;
        }
        finally
        {
            input.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Rl.Raylib.CloseWindow();
        }
    }
}
