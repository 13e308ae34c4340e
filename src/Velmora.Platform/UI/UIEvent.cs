namespace Velmora.Platform;

/// <summary>A list of handlers bound in the scene or added at run time, called in order. A handler
/// that adds or removes handlers changes the list from the next call on.</summary>
public class UIEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public void AddListener(Action handler) { _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler))); _dirty = true; }
    public void RemoveListener(Action handler) { if (_handlers.Remove(handler)) _dirty = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }
    public int Count => _handlers.Count;
    public int GetPersistentEventCount() => _handlers.Count;

    /// <summary>Takes over another list's handlers (a copied widget); handlers on objects of the copied
    /// tree are bound to their copies.</summary>
    internal void CopyFrom(UIEvent source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        foreach (var h in source._handlers) _handlers.Add(UIEventCopy.Rebind(h, copies));
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        var e = Engine.Current;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}
