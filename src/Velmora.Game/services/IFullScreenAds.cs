namespace Velmora.Game.Services;

/// <summary>An advertising service whose full-screen cards the back key can close.</summary>
public interface IFullScreenAds
{
    /// <summary>Closes the interstitial or rewarded video on show, as its close button would; false when none is.</summary>
    bool CloseFullScreen();
}
