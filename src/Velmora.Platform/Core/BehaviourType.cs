using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Platform;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
    Collisions = 16,
}

/// <summary>
/// What the engine needs to know of a behaviour type, worked out once, when the first component of
/// the type is added or copied: the frame callbacks it overrides, and a ready call for every method
/// a delayed call can name. Looking a method up and binding a call to it allocates; done here, with
/// the scene being built, the first <see cref="Behaviour.Invoke"/> during play allocates nothing.
/// </summary>
internal sealed class BehaviourType
{
    public CallbackMask Mask { get; }
    public Type Type { get; }

    // Every name a delayed call may give, to its call; a null call marks a method without
    // parameters that cannot be called later (it returns a value, or is generic). Never changed
    // once made, so engines running side by side read it without a lock.
    private readonly Dictionary<string, Action<Behaviour>> _calls;

    private static readonly ConcurrentDictionary<Type, BehaviourType> Known = new();
    // Filled under the gate. A call bound to a method of a base type serves every type below it.
    private static readonly object Gate = new();
    private static readonly Dictionary<MethodInfo, Action<Behaviour>> CallOfMethod = new();
    private static readonly HashSet<Type> BoundTypes = new();

    private BehaviourType(Type type, CallbackMask mask, Dictionary<string, Action<Behaviour>> calls)
    {
        Type = type;
        Mask = mask;
        _calls = calls;
    }

    public static BehaviourType Of(Type type)
    {
        if (Known.TryGetValue(type, out var known)) return known;
        lock (Gate)
        {
            if (Known.TryGetValue(type, out known)) return known;
            known = new BehaviourType(type, MaskOf(type), CallsOf(type));
            Known[type] = known;
            return known;
        }
    }

    /// <summary>The call a delayed call by this name makes; an unknown name fails here, at the call.</summary>
    public Action<Behaviour> DelayedCall(string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("A delayed call needs a method name.", nameof(methodName));
        if (!_calls.TryGetValue(methodName, out var call))
            throw new ArgumentException($"{Type.Name} has no method '{methodName}' without parameters to call later.", nameof(methodName));
        return call ?? throw new ArgumentException($"{Type.Name}.{methodName} cannot be called later: a delayed call needs a plain method that takes nothing and returns nothing.", nameof(methodName));
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>An instance method without parameters, public or not, declared on the type or a base;
    /// the nearest declaration wins.</summary>
    internal static MethodInfo FindMethod(Type type, string methodName)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var method = t.GetMethod(methodName, Declared, null, Type.EmptyTypes, null);
            if (method != null) return method;
        }
        return null;
    }

    /// <summary>The same methods <see cref="FindMethod"/> finds, by name, each bound to a call.</summary>
    private static Dictionary<string, Action<Behaviour>> CallsOf(Type type)
    {
        var calls = new Dictionary<string, Action<Behaviour>>(StringComparer.Ordinal);
        for (var t = type; t != null; t = t.BaseType)
        {
            var methods = t.GetMethods(Declared);
            if (!BoundTypes.Contains(t)) Bind(t, methods);
            foreach (var method in methods)
                if (!calls.ContainsKey(method.Name) && method.GetParameters().Length == 0)
                    calls[method.Name] = CallOfMethod.GetValueOrDefault(method);
        }
        return calls;
    }

    /// <summary>Binds a call to each method of <paramref name="declaring"/> that a delayed call can
    /// make (no parameters, no result, not generic). One generic step per type rather than per
    /// method: making the generic step is most of the cost.</summary>
    private static void Bind(Type declaring, MethodInfo[] methods)
    {
        BoundTypes.Add(declaring);
        var callable = new List<MethodInfo>();
        foreach (var m in methods)
            if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.GetParameters().Length == 0) callable.Add(m);
        if (callable.Count == 0) return;
        BindAllMethod.MakeGenericMethod(declaring).Invoke(null, new object[] { callable, CallOfMethod });
    }

    private static readonly MethodInfo BindAllMethod = typeof(BehaviourType).GetMethod(nameof(BindAll), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static void BindAll<T>(List<MethodInfo> methods, Dictionary<MethodInfo, Action<Behaviour>> calls) where T : class
    {
        foreach (var method in methods)
        {
            // An open delegate over the method (virtual calls stay virtual); building one is far
            // cheaper than compiling code for it. A method none can be made for is left without a
            // call, so naming it fails at the call.
            if (Delegate.CreateDelegate(typeof(Action<T>), method, throwOnBindFailure: false) is Action<T> call)
                calls[method] = b => call((T)(object)b);
        }
    }

    private static CallbackMask MaskOf(Type type)
    {
        var m = CallbackMask.None;
        foreach (var mi in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (mi.DeclaringType == typeof(Behaviour) || !mi.IsVirtual || mi.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            m |= mi.Name switch
            {
                nameof(Behaviour.Update) => CallbackMask.Update,
                nameof(Behaviour.FixedUpdate) => CallbackMask.FixedUpdate,
                nameof(Behaviour.LateUpdate) => CallbackMask.LateUpdate,
                nameof(Behaviour.OnTriggerEnter) or nameof(Behaviour.OnTriggerStay) or nameof(Behaviour.OnTriggerExit) => CallbackMask.Triggers,
                nameof(Behaviour.OnCollisionEnter) or nameof(Behaviour.OnCollisionStay) or nameof(Behaviour.OnCollisionExit) => CallbackMask.Collisions,
                _ => CallbackMask.None,
            };
        }
        return m;
    }
}
