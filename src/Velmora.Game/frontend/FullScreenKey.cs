namespace Velmora.Game.Frontend;

/// <summary>The full-screen key (F11 unless rebound), in every scene; the window follows <see cref="Screen.fullScreen"/>.</summary>
public class FullScreenKey : Behaviour
{
    public override void Update()
    {
        if (Input.GetActionDown(GameActions.Current?.FullScreen)) Screen.fullScreen = !Screen.fullScreen;
    }
}
