using System.Runtime.CompilerServices;

namespace Velmora.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so "is it still there" reads as a null test, the way component code expects.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool _destroyed;

    /// <summary>A component's name is its object's name, as trigger rules that read other.name expect.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    // Forced inline: these run for every null test in the game, and a build without a run-time
    // profile otherwise keeps them as calls.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject o) => o is not null && !o._destroyed;

    public override bool Equals(object obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    public static void Destroy(EngineObject obj) => Engine.Current.Destroy(obj, 0f);
    public static void Destroy(EngineObject obj, float delay) => Engine.Current.Destroy(obj, delay);
    public static void DestroyImmediate(EngineObject obj) => Engine.Current.Destroy(obj, 0f);
    public static void DontDestroyOnLoad(EngineObject obj) => Engine.Current.DontDestroyOnLoad(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Engine.Current.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject => Engine.Current.Instantiate(original, parent, null, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Engine.Current.Instantiate(original, null, position, rotation);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent) where T : EngineObject =>
        Engine.Current.Instantiate(original, parent, position, rotation);

    /// <summary>The first active, enabled component of the type in the running scenes, or null.</summary>
    public static T FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>(false);
    public static T FindObjectOfType<T>(bool includeInactive) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>() where T : class => Engine.Current.FindObjectsOfType<T>(false);
    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);
}
