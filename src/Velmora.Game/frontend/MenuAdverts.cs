using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

/// <summary>
/// The menu's one door to the advertising hooks. Every request is skipped when the service is
/// not there, as the menu expects.
/// </summary>
internal static class MenuAdverts
{
    public const int QuitPlacement = 0;
    public const int MenuPlacement = 1;
    public const int LevelLoadPlacement = 2;
    public const int RewardedPlacement = 3;

    public static bool Available => Ads.Available;

    public static void ShowInterstitial(int placement) => Ads.ShowInterstitial(placement);
    public static void LoadRewardedVideo(int placement) => Ads.LoadRewardedVideo(placement);
    public static void ShowRewardedVideo(int placement) => Ads.ShowRewardedVideo(placement);

    public static void ShowBanner(int placement)
    {
        if (AdsManager.Instance != null) AdsManager.Instance.ShowBanner(placement);
    }

    public static void HideBanners()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.HideBanner(0);
    }

    public static void SubscribeRewardCompleted(Action handler) => Ads.SubscribeRewardCompleted(handler);
    public static void UnsubscribeRewardCompleted(Action handler) => Ads.UnsubscribeRewardCompleted(handler);

    /// <summary>The rewarded-video manager has a video ready; without a manager there is none.</summary>
    public static bool PlayOnceVideoReady() => RewardedVideoManger.instance != null && RewardedVideoManger.instance.IsLoaded();

    /// <summary>Shows the play-once video for the given button through the rewarded-video manager.</summary>
    public static void ShowPlayOnceVideo(GameObject button)
    {
        if (RewardedVideoManger.instance != null) RewardedVideoManger.instance.Show(button);
    }
}
