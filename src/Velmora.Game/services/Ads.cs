namespace Velmora.Game.Services;

/// <summary>
/// The advertising service as the game's components call it. "Available" means the service exists
/// (it is left out with --no-ads); every request is skipped when it does not.
/// </summary>
public static class Ads
{
    /// <summary>The service, or null when it is left out or the player turned the house adverts off.</summary>
    public static IAdsService Service => HouseAdsSetting.On ? Engine.Current?.GetService<IAdsService>() : null;
    public static bool Available => Service != null;

    public static void Initialise(bool consent) => Service?.Initialise(consent);
    public static void ShowInterstitial(int placement) => Service?.ShowInterstitial(placement);
    public static void LoadRewardedVideo(int placement) => Service?.LoadRewardedVideo(placement);
    public static bool IsRewardedVideoAvailable(int placement) => Service?.IsRewardedVideoAvailable(placement) ?? false;
    public static void ShowRewardedVideo(int placement) => Service?.ShowRewardedVideo(placement);
    public static void HideAllAds() => Service?.HideAllAds();

    /// <summary>Subscribes to the completed event of the service there is now; nothing without one.</summary>
    public static void SubscribeRewardCompleted(Action handler)
    {
        var s = Service;
        if (s != null) s.RewardedVideoCompleted += handler;
    }

    public static void UnsubscribeRewardCompleted(Action handler)
    {
        var s = Service;
        if (s != null) s.RewardedVideoCompleted -= handler;
    }
}
