using Rl = Raylib_cs;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Sends the mix to the sound card through one raylib audio stream, refilled each frame. With no
/// audio device the game runs silent and says so once in the log.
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
        Rl.Raylib.InitAudioDevice();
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
