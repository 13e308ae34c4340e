namespace Velmora.Game.Services;

/// <summary>The advertising hooks, kept across scene loads.</summary>
public class AdsManager : Behaviour
{
    public static AdsManager Instance;
}
