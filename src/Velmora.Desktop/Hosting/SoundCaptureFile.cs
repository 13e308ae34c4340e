namespace Velmora.Desktop.Hosting;

/// <summary>--sound-capture: writes what the game plays, mixed, into a WAV file. A file that cannot
/// be written is said in the log, and the game goes on without it.</summary>
public sealed class SoundCaptureFile : RunPart
{
    private readonly string _file;
    private SoundCapture _capture;

    public SoundCaptureFile(string file) => _file = file;

    public override void AfterBoot(Host host)
    {
        var log = host.Engine.Log;
        string path = Path.GetFullPath(_file);
        try
        {
            _capture = new SoundCapture(path, host.Engine);
            log.Info($"Sound capture: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The sound capture could not be written to {path}: {ex.Message}; the game goes on without it.");
        }
    }

    public override bool AfterFrame(Host host)
    {
        _capture?.Frame(host.Engine, host.Engine.UnscaledDeltaTime);
        return false;
    }

    public override int? Finish(Host host)
    {
        _capture?.Dispose();
        _capture = null;
        return null;
    }
}
