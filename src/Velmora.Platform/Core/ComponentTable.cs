using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Velmora.Platform.Binding;

/// <summary>A method without parameters that a delayed call or a routine can name, as one type
/// declares it. <see cref="Call"/> is null where it cannot be called later (it returns a value or is
/// generic); <see cref="Routine"/> is set only where it returns a routine.</summary>
public readonly struct NamedMethod
{
    public readonly string Name;
    public readonly Action<Behaviour> Call;
    public readonly Func<Behaviour, IEnumerator> Routine;

    public NamedMethod(string name, Action<Behaviour> call, Func<Behaviour, IEnumerator> routine)
    {
        Name = name;
        Call = call;
        Routine = routine;
    }
}

/// <summary>Copies the fields one type declares from a component to its copy.</summary>
public delegate void FieldCopier(Component from, Component to, ComponentCopy copy);

/// <summary>What one component type (or a base of one) declares itself, as the compiler saw it:
/// its bases' members come from their own entries.</summary>
public sealed class DeclaredMembers
{
    public readonly Type Type;
    public readonly Type BaseType;
    /// <summary>Null for an abstract type or one without a public constructor that takes nothing.</summary>
    public readonly Func<Component> Create;
    public readonly CallbackMask Callbacks;
    public readonly NamedMethod[] Methods;
    /// <summary>The fields a copy takes over, by name, in <see cref="CopyFields"/>'s order.</summary>
    public readonly string[] CopiedFields;
    public readonly FieldCopier CopyFields;

    public DeclaredMembers(Type type, Type baseType, Func<Component> create, CallbackMask callbacks,
        NamedMethod[] methods, string[] copiedFields, FieldCopier copyFields)
    {
        Type = type;
        BaseType = baseType;
        Create = create;
        Callbacks = callbacks;
        Methods = methods ?? Array.Empty<NamedMethod>();
        CopiedFields = copiedFields ?? Array.Empty<string>();
        CopyFields = copyFields;
    }
}

/// <summary>
/// The component types each assembly declares, written into it at compile time: every assembly
/// that declares components registers its entries as it loads, before any of its code runs. The
/// engine finds a type's calls, callbacks, constructor and fields here instead of by reflection.
/// </summary>
public static class ComponentTable
{
    private static readonly ConcurrentDictionary<Type, Func<DeclaredMembers>> Declared = new();
    private static readonly ConcurrentDictionary<Type, DeclaredMembers> Made = new();

    /// <summary>Called by the generated code only; the entry is made when the type is first used.</summary>
    public static void Add(Type type, Func<DeclaredMembers> declare) => Declared.TryAdd(type, declare);

    internal static DeclaredMembers Find(Type type)
    {
        if (Made.TryGetValue(type, out var made)) return made;
        if (!Declared.TryGetValue(type, out var declare))
        {
            // A type only named so far (typeof), none of its assembly's code run yet: loading it registers its entries.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            if (!Declared.TryGetValue(type, out declare)) return null;
        }
        return Made.GetOrAdd(type, declare());
    }

    /// <summary>The type and its bases up to <see cref="object"/>, nearest first; null where any of
    /// them has no entry.</summary>
    internal static List<DeclaredMembers> Chain(Type type)
    {
        var chain = new List<DeclaredMembers>(8);
        for (var t = type; t != null;)
        {
            var declared = Find(t);
            if (declared == null) return null;
            chain.Add(declared);
            t = declared.BaseType;
        }
        return chain;
    }

    internal static bool Has(Type type) => Declared.ContainsKey(type);
}

/// <summary>
/// One copy of a subtree under way: a reference into the copied subtree becomes the copy's own,
/// lists and arrays are copied, anything else is shared.
/// </summary>
public sealed class ComponentCopy
{
    private readonly Dictionary<EngineObject, EngineObject> _map;

    internal ComponentCopy(Dictionary<EngineObject, EngineObject> map) => _map = map;

    public T Object<T>(T value) where T : EngineObject =>
        value != null && _map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    public T[] Array<T>(T[] value) => (T[])Remap(value);

    public List<T> List<T>(List<T> value)
    {
        if (value == null || value.GetType() != typeof(List<T>)) return value;
        var copy = new List<T>(value.Count);
        foreach (var item in value) copy.Add((T)Remap(item));
        return copy;
    }

    /// <summary>By the value's own type, for a field whose declared type does not tell.</summary>
    public object Remap(object value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case object[] items when items.Rank == 1:
            {
                // The clone has the array's own element type, so every remapped item fits it.
                var copy = (object[])items.Clone();
                for (int i = 0; i < copy.Length; i++) copy[i] = Remap(copy[i]);
                return copy;
            }
            case System.Array arr: return arr.Clone();
            case IList list when ListCopiers.TryGetValue(value.GetType(), out var copyList): return copyList(list, this);
            case IList when IsList(value.GetType()): return ReflectionBindings.CopyList(value, this);
            default: return value;
        }
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static readonly ConcurrentDictionary<Type, Func<IList, ComponentCopy, object>> ListCopiers = new();

    /// <summary>Called by the generated code for each list type a component's fields hold, so a list
    /// held as an interface or an object is copied without reflection too.</summary>
    public static void KnowList<T>() => ListCopiers.TryAdd(typeof(List<T>), static (list, copy) => copy.List((List<T>)list));
}

/// <summary>Marks a static partial method that takes an object and returns a deep copy of it: the
/// compiler writes its body (see the generators' project).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class GeneratedDeepCopyAttribute : Attribute { }
