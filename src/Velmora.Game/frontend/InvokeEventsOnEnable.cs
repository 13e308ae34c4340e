/*
 * Runs one list of listeners when its object is activated and another when it is deactivated; the
 * flag gates only the first, and the manual call ignores the flag.
 */
namespace Velmora.Game.Frontend;

/// <summary>Relays its object's activation to event lists bound in the scene.</summary>
public class InvokeEventsOnEnable : Behaviour
{
    public bool invokeOnEnable = true;
    public readonly UIEvent eventsOnEnable = new();
    public readonly UIEvent eventsOnDisable = new();

    public override void OnEnable()
    {
        if (invokeOnEnable) eventsOnEnable.Invoke();
    }

    public override void OnDisable() => eventsOnDisable.Invoke();

    public void InvokeEventsManually() => eventsOnEnable.Invoke();

    public void ReportDesignEvent(string eventSyntax) { }
}
