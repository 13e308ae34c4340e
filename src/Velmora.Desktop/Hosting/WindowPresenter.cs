using Velmora.Desktop.Audio;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Hosting;

/// <summary>The window's presenter: draws the frame (with the busy spinner while the device shows one)
/// and feeds the sound card.</summary>
public sealed class WindowPresenter : IPresenter
{
    private readonly FrameRenderer _renderer;
    private readonly AudioOutput _audio;
    private readonly DesktopDevice _device;

    public WindowPresenter(FrameRenderer renderer, AudioOutput audio, DesktopDevice device)
    {
        _renderer = renderer;
        _audio = audio;
        _device = device;
    }

    public int Draws => _renderer.Draws;
    public int Triangles => _renderer.Triangles;

    public void Present(Engine engine)
    {
        Draw(engine);
        _audio.Update(engine);
    }

    /// <summary>Draws without advancing the sound: the extra frame of a screenshot at exit.</summary>
    public void Draw(Engine engine) => _renderer.Draw(engine, _device.BusyIndicatorShown);
}
