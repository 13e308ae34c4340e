using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Sends the mix to the sound card through one raylib audio stream, refilled each frame. With no
/// audio device the game runs silent and says so once in the log; what the sound library and ALSA
/// would print to the terminal while it looks for a device is kept off it.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private Rl.AudioStream _stream;
    public bool Silent { get; private set; } = true;

    public void Start(Log log)
    {
        using (QuietTerminal.Begin()) Rl.Raylib.InitAudioDevice();
        if (!Rl.Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device could be opened; the game runs silent.");
            return;
        }
        Rl.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Rl.Raylib.LoadAudioStream(SampleRate, 32, 2);
        Rl.Raylib.PlayAudioStream(_stream);
        Silent = false;
    }

    public void Update(Engine engine)
    {
        if (Silent) return;
        while (Rl.Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(engine, _buffer, BufferFrames);
            fixed (float* p = _buffer) Rl.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (Silent) return;
        Rl.Raylib.UnloadAudioStream(_stream);
        Rl.Raylib.CloseAudioDevice();
        Silent = true;
    }
}

/// <summary>
/// Holds the process's standard output and error on /dev/null for a native call that would write
/// its own lines there (ALSA reports every device it fails to find). Linux only; elsewhere nothing.
/// </summary>
internal readonly struct QuietTerminal : IDisposable
{
    private readonly int _out, _err;

    private QuietTerminal(int savedOut, int savedErr)
    {
        _out = savedOut;
        _err = savedErr;
    }

    public static QuietTerminal Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietTerminal(-1, -1);
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            int nul = open("/dev/null", 1);
            if (nul < 0) return new QuietTerminal(-1, -1);
            int savedOut = dup(1), savedErr = dup(2);
            dup2(nul, 1);
            dup2(nul, 2);
            close(nul);
            return new QuietTerminal(savedOut, savedErr);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietTerminal(-1, -1);
        }
    }

    public void Dispose()
    {
        if (_out < 0 && _err < 0) return;
        // The C library buffers stdout when it is not a terminal: empty it while it still goes nowhere.
        fflush(IntPtr.Zero);
        if (_out >= 0) { dup2(_out, 1); close(_out); }
        if (_err >= 0) { dup2(_err, 2); close(_err); }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc")] private static extern int dup(int fd);
    [DllImport("libc")] private static extern int dup2(int from, int to);
    [DllImport("libc")] private static extern int close(int fd);
    [DllImport("libc")] private static extern int fflush(IntPtr stream);
}
