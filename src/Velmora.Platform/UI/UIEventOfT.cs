/*
 * Keeps an ordered list of handlers that take one value. Changes to the list only mark it dirty;
 * the next Invoke rebuilds the array it loops over, so repeated calls allocate no new array.
 */
namespace Velmora.Platform;

public class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public void AddListener(Action<T> handler) { _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler))); _dirty = true; }
    public void RemoveListener(Action<T> handler) { if (_handlers.Remove(handler)) _dirty = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }
    public int Count => _handlers.Count;

    internal void CopyFrom(UIEvent<T> source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        // Appends to the handlers already here rather than replacing them.
        foreach (var h in source._handlers) _handlers.Add(UIEventCopy.Rebind(h, copies));
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        // A nested Invoke may replace the field; this loop keeps its own array.
        var snapshot = _snapshot;
        var e = Engine.Current;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}
