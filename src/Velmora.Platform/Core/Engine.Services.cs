namespace Velmora.Platform;

public sealed partial class Engine
{
    /// <summary>Services and settings the game hangs on the engine (ads, analytics, options).</summary>
    public Dictionary<Type, object> Services { get; } = new();
    internal BusyIndicatorStyle BusyStyle;

    public T GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class
    {
        if (service == null) Services.Remove(typeof(T));
        else Services[typeof(T)] = service;
    }
}
