/*
 * Turns pointer callbacks on an object into events that other code can listen to, kept in one
 * dictionary by trigger type. Listeners attach through On; each pointer handler goes through Fire,
 * which invokes the event stored for its type.
 */
namespace Velmora.Platform;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, BeginDrag, EndDrag }

/// <summary>Event lists bound to pointer events of its object (the slider's press and release).</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly Dictionary<EventTriggerType, UIEvent> triggers = new();

    public UIEvent On(EventTriggerType type)
    {
        // The event is created on first request, and later calls for the same type return that
        // same instance, so listeners add up.
        if (!triggers.TryGetValue(type, out var e)) triggers[type] = e = new UIEvent();
        return e;
    }

    /// <summary>
    /// A type nobody asked for has no entry, so its callback does nothing.
    /// </summary>
    private void Fire(EventTriggerType t) { if (triggers.TryGetValue(t, out var e)) e.Invoke(); }
    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag);
    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit);

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        // On gives this copy its own event per source key before CopyFrom fills it.
        foreach (var kv in ((EventTrigger)source).triggers) On(kv.Key).CopyFrom(kv.Value, copies);
    }
}
