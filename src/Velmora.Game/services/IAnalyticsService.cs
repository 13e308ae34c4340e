namespace Velmora.Game.Services;

/// <summary>The analytics event service: named events without parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Events are taken only once this holds.</summary>
    bool IsInitialised { get; }
    void LogEvent(string name);
}
