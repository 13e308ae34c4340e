namespace Velmora.Game.Frontend;

/// <summary>Clocks that ignore the time scale, for what must move while the game is paused.</summary>
public static class RealTime
{
    public static float time => Time.unscaledTime;
    public static float deltaTime => Time.unscaledDeltaTime;
}
