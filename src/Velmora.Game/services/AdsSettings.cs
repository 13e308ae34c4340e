namespace Velmora.Game.Services;

/// <summary>Settings of the advertising service, carried by <see cref="GameOptions"/>.</summary>
public sealed class AdsSettings
{
    /// <summary>A test-device identifier for the advertising service; empty unless a developer sets one.</summary>
    public string TestDeviceId = "";
    /// <summary>Real seconds a rewarded video runs before its reward.</summary>
    public float RewardedVideoSeconds = 5f;
    /// <summary>Real seconds a rewarded video takes to load.</summary>
    public float RewardedVideoLoadSeconds = 1f;
    /// <summary>The adverts' canvas draws over every canvas of the game.</summary>
    public int SortingOrder = 1000;
}
