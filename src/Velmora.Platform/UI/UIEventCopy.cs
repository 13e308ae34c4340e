/*
 * Points an instance handler at the copy of its target, so a copied widget calls into its own
 * tree; other handlers come back unchanged.
 */
namespace Velmora.Platform;

internal static class UIEventCopy
{
    public static TDelegate Rebind<TDelegate>(TDelegate handler, IReadOnlyDictionary<EngineObject, EngineObject> copies) where TDelegate : Delegate
    {
        if (copies != null && handler.Target is EngineObject target && copies.TryGetValue(target, out var copy) && !handler.Method.IsStatic)
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, handler.Method);
        return handler;
    }
}
