namespace Velmora.Game.Services;

/// <summary>
/// The advertising service, addressed by placement number (0, 1, 2, 3 and 5 are used). No request
/// reports a failure to the game; one the service cannot serve is simply not shown.
/// </summary>
public interface IAdsService
{
    bool IsInitialised { get; }
    /// <summary>The player's consent to personalised adverts, as last handed over.</summary>
    bool Consent { get; }
    /// <summary>Starts (or restarts) the service with the player's consent flag.</summary>
    void Initialise(bool consent);

    void ShowInterstitial(int placement);

    BannerView CreateBannerView();
    void ShowBanner(int placement, BannerView view);
    void HideBanner(BannerView view);
    void HideAllAds();

    void LoadRewardedVideo(int placement);
    /// <summary>True once a video of the placement has loaded and until it is shown.</summary>
    bool IsRewardedVideoAvailable(int placement);
    void ShowRewardedVideo(int placement);
    /// <summary>Raised when a rewarded video was watched to the end, never when it was closed early.</summary>
    event Action RewardedVideoCompleted;
}

/// <summary>A banner slot on screen; shows the banner of whichever placement was last put in it.</summary>
public sealed class BannerView
{
    internal BannerView(GameObject strip, Text label)
    {
        Strip = strip;
        Label = label;
    }

    /// <summary>The strip drawn for this view.</summary>
    public GameObject Strip { get; }
    internal Text Label { get; }
    /// <summary>The placement last shown in it; -1 before the first.</summary>
    public int Placement { get; internal set; } = -1;
    public bool IsShown => Strip != null && Strip.activeSelf;
}
