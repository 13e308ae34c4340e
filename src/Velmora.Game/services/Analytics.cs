namespace Velmora.Game.Services;

/// <summary>The analytics service the running game hangs on its engine, or null when there is none.</summary>
public static class Analytics
{
    public static IAnalyticsService Service => Engine.Current?.GetService<IAnalyticsService>();
}
