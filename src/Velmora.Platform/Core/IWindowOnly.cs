namespace Velmora.Platform;

/// <summary>
/// A behaviour whose frame callbacks change only what a window shows or the speakers play (wheel
/// models, dust, drifting clouds, chase cameras, engine sounds). An engine in batch mode never calls
/// its FixedUpdate, Update or LateUpdate, so a run that nothing shows or hears pays nothing for it;
/// it still wakes, starts and takes its other callbacks.
/// </summary>
public interface IWindowOnly { }
