namespace Velmora.Game.Services;

/// <summary>Event lists bound in the scene to a panel's opening and closing (its object being
/// activated or deactivated), as the analytics hooks of the panels need. Leaving the scene closes
/// an open panel; quitting the game does not count as closing it.</summary>
public class PanelEvents : Behaviour
{
    public readonly UIEvent onOpened = new();
    public readonly UIEvent onClosed = new();

    public override void OnEnable() => onOpened.Invoke();
    public override void OnDisable()
    {
        if (!Application.isQuitting) onClosed.Invoke();
    }
}
