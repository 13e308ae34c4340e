using System.Collections;
using System.Collections.Concurrent;
using Velmora.Platform.Binding;

namespace Velmora.Platform;

[Flags]
public enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
    Collisions = 16,
}

/// <summary>
/// What the engine needs to know of a component type, worked out once, when the first component of
/// the type is added or copied: the frame callbacks it overrides, a ready call for every method a
/// delayed call or a routine can name, how to make one and how to copy its fields. All of it comes
/// from the table the compiler wrote (<see cref="ComponentTable"/>); done here, with the scene being
/// built, the first <see cref="Behaviour.Invoke"/> during play allocates nothing.
/// </summary>
internal sealed class BehaviourType
{
    public CallbackMask Mask { get; }
    public Type Type { get; }
    /// <summary>False for a type the table does not cover, found by reflection instead.</summary>
    public bool FromTable { get; }

    // Every name a delayed call may give, to its method. Never changed once made, so engines running
    // side by side read it without a lock.
    private readonly Dictionary<string, NamedMethod> _methods;
    private readonly Func<Component> _create;
    private readonly FieldCopier[] _copiers;

    private static readonly ConcurrentDictionary<Type, BehaviourType> Known = new();
    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<Type, bool> Reflected = new();

    private BehaviourType(Type type, CallbackMask mask, Dictionary<string, NamedMethod> methods, Func<Component> create, FieldCopier[] copiers, bool fromTable)
    {
        Type = type;
        Mask = mask;
        _methods = methods;
        _create = create;
        _copiers = copiers;
        FromTable = fromTable;
    }

    public static BehaviourType Of(Type type)
    {
        if (Known.TryGetValue(type, out var known)) return known;
        lock (Gate)
        {
            if (Known.TryGetValue(type, out known)) return known;
            known = FromChain(type, ComponentTable.Chain(type)) ?? ByReflection(type);
            Known[type] = known;
            return known;
        }
    }

    /// <summary>The types that were found by reflection so far (a test shows the game has none).</summary>
    internal static ICollection<Type> ReflectedTypes => Reflected.Keys;

    private static BehaviourType FromChain(Type type, List<DeclaredMembers> chain)
    {
        if (chain == null) return null;
        var mask = CallbackMask.None;
        var methods = new Dictionary<string, NamedMethod>(StringComparer.Ordinal);
        var copiers = new List<FieldCopier>();
        bool copyable = true;
        foreach (var declared in chain)
        {
            mask |= declared.Callbacks;
            // Nearest first: a name declared nearer the type hides the same name further up.
            foreach (var m in declared.Methods) methods.TryAdd(m.Name, m);
            // The engine's own state is never copied: the copy stops at Behaviour or Component.
            if (declared.Type == typeof(Behaviour) || declared.Type == typeof(Component)) copyable = false;
            if (copyable && declared.CopyFields != null) copiers.Add(declared.CopyFields);
        }
        return new BehaviourType(type, mask, methods, chain[0].Create, copiers.ToArray(), fromTable: true);
    }

    private static BehaviourType ByReflection(Type type)
    {
        if (!ReflectionBindings.IsSupported)
            throw new InvalidOperationException($"{type.FullName} has no entry in the component table made at compile time; a component type the generated code cannot name (a private nested one) cannot be used in this build.");
        Reflected[type] = true;
        var methods = new Dictionary<string, NamedMethod>(StringComparer.Ordinal);
        foreach (var (name, found) in ReflectionBindings.MethodsOf(type)) methods[name] = found.Method;
        return new BehaviourType(type, ReflectionBindings.MaskOf(type), methods, ReflectionBindings.CreatorOf(type),
            new[] { ReflectionBindings.CopierOf(type) }, fromTable: false);
    }

    /// <summary>The call a delayed call by this name makes; an unknown name fails here, at the call.</summary>
    public Action<Behaviour> DelayedCall(string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("A delayed call needs a method name.", nameof(methodName));
        if (!_methods.TryGetValue(methodName, out var method))
            throw new ArgumentException($"{Type.Name} has no method '{methodName}' without parameters to call later.", nameof(methodName));
        return method.Call ?? throw new ArgumentException($"{Type.Name}.{methodName} cannot be called later: a delayed call needs a plain method that takes nothing and returns nothing.", nameof(methodName));
    }

    /// <summary>The routine the method of that name starts; a name that is no routine method fails here.</summary>
    public IEnumerator Routine(Behaviour owner, string methodName)
    {
        if (!_methods.TryGetValue(methodName ?? "", out var method) || method.Routine == null)
            throw new ArgumentException($"{Type.Name} has no routine method '{methodName}' without parameters.", nameof(methodName));
        return method.Routine(owner);
    }

    /// <summary>A new component of the type, made with its constructor that takes nothing.</summary>
    public Component Create()
    {
        if (_create == null)
            throw new MissingMethodException($"Cannot create an instance of {Type.FullName}: it is abstract or has no public constructor that takes nothing.");
        return _create();
    }

    public void CopyFields(Component from, Component to, ComponentCopy copy)
    {
        foreach (var copier in _copiers) copier(from, to, copy);
    }
}
