/*
 * Copies an object, or the object that carries a given component, and uses the map from originals
 * to copies to return the counterpart of what was passed in.
 */
namespace Velmora.Platform;

public sealed partial class Engine
{
    public T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || original._destroyed) throw new ArgumentException("The object to copy is missing or destroyed.", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}."),
        };
        BeginDeferredAwake();
        GameObject copy;
        Dictionary<EngineObject, EngineObject> map;
        try
        {
            map = ObjectCopier.Copy(source, parent, position, rotation);
            copy = (GameObject)map[source];
        }
        finally
        {
            // Runs even when the copy throws, so each begun deferral is ended.
            EndDeferredAwake();
        }
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }
}
