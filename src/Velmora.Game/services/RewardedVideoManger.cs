namespace Velmora.Game.Services;

/// <summary>The rewarded-video hooks, kept across scene loads.</summary>
public class RewardedVideoManger : Behaviour
{
    public static RewardedVideoManger instance;
}
