using Velmora.Desktop.Audio;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Hosting;

/// <summary>The window's presenter: draws the frame (with the busy spinner while the device shows one)
/// and feeds the sound card, which it opens once the first frame has been shown.</summary>
public sealed class WindowPresenter : IPresenter
{
    private readonly FrameRenderer _renderer;
    private readonly AudioOutput _audio;
    private readonly DesktopDevice _device;
    private readonly Log _log;
    private int _framesShown;

    public WindowPresenter(FrameRenderer renderer, AudioOutput audio, DesktopDevice device, Log log)
    {
        _renderer = renderer;
        _audio = audio;
        _device = device;
        _log = log;
    }

    public int Draws => _renderer.Draws;
    public int Triangles => _renderer.Triangles;

    public void Present(Engine engine)
    {
        Draw(engine);
        if (_framesShown < 2 && ++_framesShown == 2) _audio.Start(_log);
        _audio.Update(engine);
    }

    /// <summary>Draws without advancing the sound: the extra frame of a screenshot at exit.</summary>
    public void Draw(Engine engine) => _renderer.Draw(engine, _device.BusyIndicatorShown);
}
