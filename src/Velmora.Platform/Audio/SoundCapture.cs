namespace Velmora.Platform;

/// <summary>
/// Writes what the game plays to a WAV file (16-bit stereo): each frame the mix of the frame's
/// real time, through a mixer of its own, so a run can be heard afterwards with or without a sound
/// card. The header's lengths are filled in when the capture is closed.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    public const int SampleRate = 44100;
    private const int MaxFrames = SampleRate / 5;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly Stream _stream;
    private readonly float[] _mix = new float[MaxFrames * 2];
    private readonly byte[] _bytes = new byte[MaxFrames * 4];
    private double _owed;
    public long FramesWritten { get; private set; }
    public string Path { get; }

    /// <summary>Opens the file; <paramref name="engine"/> is the one whose frames it will hear,
    /// told now so that a run without a window places its sounds from the first frame.</summary>
    public SoundCapture(string path, Engine engine)
    {
        Path = path;
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader(0);
        engine.Audio.Listen();
    }

    /// <summary>The mix of <paramref name="seconds"/> of play, written to the file.</summary>
    public void Frame(Engine engine, float seconds)
    {
        _owed += Math.Max(0f, seconds) * SampleRate;
        int frames = (int)Math.Min(_owed, MaxFrames);
        if (frames <= 0) return;
        _owed -= frames;
        if (_owed > MaxFrames) _owed = 0;
        _mixer.Mix(engine, _mix, frames);
        Write(_mix, frames);
    }

    /// <summary>Stereo samples in -1..1 as they go to the speakers.</summary>
    public void Write(ReadOnlySpan<float> stereo, int frames)
    {
        for (int i = 0; i < frames * 2; i++)
        {
            short v = (short)Math.Round(Math.Clamp(stereo[i], -1f, 1f) * short.MaxValue);
            _bytes[i * 2] = (byte)v;
            _bytes[i * 2 + 1] = (byte)(v >> 8);
        }
        _stream.Write(_bytes, 0, frames * 4);
        FramesWritten += frames;
    }

    private void WriteHeader(long frames)
    {
        long data = frames * 4;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16u);
        BitConverter.TryWriteBytes(h[20..], (ushort)1);
        BitConverter.TryWriteBytes(h[22..], (ushort)2);
        BitConverter.TryWriteBytes(h[24..], (uint)SampleRate);
        BitConverter.TryWriteBytes(h[28..], (uint)(SampleRate * 4));
        BitConverter.TryWriteBytes(h[32..], (ushort)4);
        BitConverter.TryWriteBytes(h[34..], (ushort)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], (uint)Math.Min(uint.MaxValue, data));
        _stream.Seek(0, SeekOrigin.Begin);
        _stream.Write(h);
    }

    public void Dispose()
    {
        long end = _stream.Position;
        WriteHeader(FramesWritten);
        _stream.Seek(end, SeekOrigin.Begin);
        _stream.Dispose();
    }

    /// <summary>The samples of a WAV file this class wrote, as stereo floats (for tests and tools).</summary>
    public static float[] ReadSamples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int n = (bytes.Length - 44) / 2;
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / (float)short.MaxValue;
        return samples;
    }
}
