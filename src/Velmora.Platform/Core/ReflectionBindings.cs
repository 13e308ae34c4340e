using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Platform.Binding;

namespace Velmora.Platform;

/// <summary>
/// The same bindings the component table holds, found by reflection: only for a component type
/// that no table covers (a test's own fixture nested out of the table's reach). A build compiled
/// ahead of time turns this off (the switch below), and then such a type is an error at its first use.
/// </summary>
internal static class ReflectionBindings
{
    private const string Switch = "Velmora.ReflectionBindings";

    // Off wherever code cannot be made at run time, and off in every trimmed build: the program's
    // project sets the switch there, which the analyzer cannot see, hence the one suppression.
    [FeatureSwitchDefinition(Switch)]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    [UnconditionalSuppressMessage("Trimming", "IL4000", Justification = "Velmora.Desktop.csproj sets the switch to false for every trimmed or ahead-of-time publish.")]
    internal static bool IsSupported => RuntimeFeature.IsDynamicCodeSupported && (!AppContext.TryGetSwitch(Switch, out bool on) || on);

    private const string Why = "Finds a component's members by name; the component table covers every type a trimmed build has.";

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>An instance method without parameters, public or not, declared on the type or a base;
    /// the nearest declaration wins.</summary>
    [RequiresUnreferencedCode(Why)]
    internal static MethodInfo FindMethod(Type type, string methodName)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var method = t.GetMethod(methodName, Declared, null, Type.EmptyTypes, null);
            if (method != null) return method;
        }
        return null;
    }

    // Filled under the gate. A call bound to a method of a base type serves every type below it.
    private static readonly object Gate = new();
    private static readonly Dictionary<MethodInfo, Action<Behaviour>> CallOfMethod = new();
    private static readonly HashSet<Type> BoundTypes = new();

    /// <summary>The same methods <see cref="FindMethod"/> finds, by name, each with its call and,
    /// for one that returns a routine, the routine's start.</summary>
    [RequiresUnreferencedCode(Why)]
    [RequiresDynamicCode(Why)]
    internal static Dictionary<string, (NamedMethod Method, Type DeclaringType)> MethodsOf(Type type)
    {
        var methods = new Dictionary<string, (NamedMethod, Type)>(StringComparer.Ordinal);
        lock (Gate)
        {
            for (var t = type; t != null; t = t.BaseType)
            {
                var declared = t.GetMethods(Declared);
                if (!BoundTypes.Contains(t)) Bind(t, declared);
                foreach (var method in declared)
                {
                    if (methods.ContainsKey(method.Name) || method.GetParameters().Length != 0) continue;
                    var routine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType) ? RoutineOf(method) : null;
                    methods[method.Name] = (new NamedMethod(method.Name, CallOfMethod.GetValueOrDefault(method), routine), t);
                }
            }
        }
        return methods;
    }

    [RequiresUnreferencedCode(Why)]
    private static Func<Behaviour, IEnumerator> RoutineOf(MethodInfo method) => b => (IEnumerator)method.Invoke(b, null);

    /// <summary>Binds a call to each method of <paramref name="declaring"/> that a delayed call can
    /// make (no parameters, no result, not generic). One generic step per type rather than per
    /// method: making the generic step is most of the cost.</summary>
    [RequiresUnreferencedCode(Why)]
    [RequiresDynamicCode(Why)]
    private static void Bind(Type declaring, MethodInfo[] methods)
    {
        BoundTypes.Add(declaring);
        var callable = new List<MethodInfo>();
        foreach (var m in methods)
            if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.GetParameters().Length == 0) callable.Add(m);
        if (callable.Count == 0) return;
        BindAllMethod.MakeGenericMethod(declaring).Invoke(null, new object[] { callable, CallOfMethod });
    }

    private static readonly MethodInfo BindAllMethod = typeof(ReflectionBindings).GetMethod(nameof(BindAll), BindingFlags.Static | BindingFlags.NonPublic)!;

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

    [RequiresUnreferencedCode(Why)]
    internal static CallbackMask MaskOf(Type type)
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

    [RequiresUnreferencedCode(Why)]
    internal static Func<Component> CreatorOf(Type type) => () => (Component)Activator.CreateInstance(type);

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The fields a copy takes over: every field of the type and its bases below the
    /// engine's own, neither read-only nor marked <see cref="NonCopiedAttribute"/>.</summary>
    [RequiresUnreferencedCode(Why)]
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(Declared))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NonCopiedAttribute))) list.Add(f);
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    [RequiresUnreferencedCode(Why)]
    internal static FieldCopier CopierOf(Type type)
    {
        var fields = FieldsOf(type);
        return (from, to, copy) =>
        {
            foreach (var f in fields) f.SetValue(to, copy.Remap(f.GetValue(from)));
        };
    }

    /// <summary>A list of a type no generated entry named, held where its type does not show.</summary>
    internal static object CopyList(object value, ComponentCopy copy)
    {
        if (IsSupported) return CopyListOf(value, copy);
        throw new InvalidOperationException($"A {value.GetType()} held as an object cannot be copied: no component declares a field of that list type.");
    }

    [RequiresUnreferencedCode(Why)]
    [RequiresDynamicCode(Why)]
    private static object CopyListOf(object value, ComponentCopy copy)
    {
        var list = (IList)value;
        var result = (IList)Activator.CreateInstance(value.GetType(), list.Count);
        foreach (var item in list) result.Add(copy.Remap(item));
        return result;
    }
}
