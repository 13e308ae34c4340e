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

    public static bool Available => false;

    public static void ShowInterstitial(int placement) { }
    public static void ShowBanner(int placement) { }
    public static void HideBanners() { }
    public static void LoadRewardedVideo(int placement) { }
    public static void ShowRewardedVideo(int placement) { }

    public static void SubscribeRewardCompleted(Action handler) { }
    public static void UnsubscribeRewardCompleted(Action handler) { }

    /// <summary>The rewarded-video manager of the running scene has a video ready.</summary>
    public static bool PlayOnceVideoReady() => false;

    /// <summary>Shows the play-once video for the given button through the rewarded-video manager.</summary>
    public static void ShowPlayOnceVideo(GameObject button) { }
}
