using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Services;

namespace Velmora.Tests.Game;

/// <summary>Small helpers the service and start-up tests share.</summary>
internal static class ServicesFixtures
{
    /// <summary>Short advert clocks so a video runs in a second of real time.</summary>
    public static GameOptions Options(bool noAds = false, int? level = null, string dataDir = null) => new()
    {
        NoAds = noAds,
        Level = level,
        DataDir = dataDir,
        Ads = new AdsSettings { RewardedVideoSeconds = 1f, RewardedVideoLoadSeconds = 0.5f },
    };

    /// <summary>A game on an empty fixture scene, with its kept services in place.</summary>
    public static HeadlessHost StartGame(GameOptions options, MemoryStore store = null)
    {
        var host = GameBoot.CreateHeadless(options, store ?? new MemoryStore());
        host.Load(() => new GameObject("Main Camera").AddComponent<Camera>());
        return host;
    }

    public static void AssertNoErrors(HeadlessHost host)
    {
        var errors = host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors in the log:\n" + string.Join("\n", errors));
    }

    public static LocalAnalyticsService AnalyticsOf(HeadlessHost host) =>
        (LocalAnalyticsService)host.Engine.GetService<IAnalyticsService>();

    public static string[] EventNames(HeadlessHost host) => AnalyticsOf(host).Events.Select(e => e.Name).ToArray();
}

/// <summary>Stands in for the main menu, which is built later: it counts the play-once starts.</summary>
internal sealed class PlayOnceCountingMenu : MenuScript
{
    public int PlayOnceStarts;
    public override void playLevelFunc() => PlayOnceStarts++;
}
