using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velmora.Generators;

/// <summary>
/// Writes the assembly's component table: for every component type it declares (and every base of
/// one declared here), the methods a delayed call or a routine can name with a direct call to each,
/// the frame callbacks it overrides, its constructor and a copy of its fields. The engine reads
/// the table instead of looking members up by name, so a trimmed build keeps all it needs.
/// A member the generated code may not name (private, protected) is reached through an accessor
/// the runtime binds to it by name at compile time, never by reflection.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTableGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) =>
        {
            var writer = new TableWriter(compilation);
            var source = writer.Write();
            foreach (var diagnostic in writer.Diagnostics) spc.ReportDiagnostic(diagnostic);
            if (source != null) spc.AddSource("ComponentTable.g.cs", source);
        });
    }
}

internal sealed class TableWriter
{
    private const string Binding = "global::Velmora.Platform.Binding";
    private static readonly Dictionary<string, string> CallbackOf = new()
    {
        ["Update"] = "Update",
        ["FixedUpdate"] = "FixedUpdate",
        ["LateUpdate"] = "LateUpdate",
        ["OnTriggerEnter"] = "Triggers", ["OnTriggerStay"] = "Triggers", ["OnTriggerExit"] = "Triggers",
        ["OnCollisionEnter"] = "Collisions", ["OnCollisionStay"] = "Collisions", ["OnCollisionExit"] = "Collisions",
    };

    private readonly Compilation _compilation;
    private readonly INamedTypeSymbol _component, _behaviour, _engineObject, _nonCopied, _list, _enumerator;
    private readonly StringBuilder _accessors = new();
    private readonly HashSet<string> _knownLists = new();
    private int _accessorCount;
    public readonly List<Diagnostic> Diagnostics = new();

    private static readonly DiagnosticDescriptor HiddenValueField = new(
        "VLM001", "A copied field's type cannot be named",
        "Field '{0}' of component '{1}' has the type '{2}', which the component table cannot name; make the type internal, or mark the field [NonCopied] if a copy must not take it over",
        "Velmora.ComponentTable", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public TableWriter(Compilation compilation)
    {
        _compilation = compilation;
        _component = compilation.GetTypeByMetadataName("Velmora.Platform.Component");
        _behaviour = compilation.GetTypeByMetadataName("Velmora.Platform.Behaviour");
        _engineObject = compilation.GetTypeByMetadataName("Velmora.Platform.EngineObject");
        _nonCopied = compilation.GetTypeByMetadataName("Velmora.Platform.NonCopiedAttribute");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        _enumerator = compilation.GetTypeByMetadataName("System.Collections.IEnumerator");
    }

    public string Write()
    {
        if (_component == null || _behaviour == null || _engineObject == null) return null;
        var entries = new List<INamedTypeSymbol>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var type in AllTypes(_compilation.Assembly.GlobalNamespace))
        {
            if (type.TypeKind != TypeKind.Class || type.IsGenericType && type.IsDefinition && type.TypeParameters.Length > 0) continue;
            if (!DerivesFrom(type, _component) || !Nameable(type)) continue;
            // The type and every base declared in this assembly; bases from elsewhere have their own table.
            for (var t = type; t != null && Declares(t); t = t.BaseType)
            {
                if (!Nameable(t)) break;
                if (seen.Add(t)) entries.Add(t);
            }
        }
        // The engine's assembly also answers for the root of every chain.
        bool root = Declares(_engineObject);
        if (entries.Count == 0 && !root) return null;

        var body = new StringBuilder();
        var register = new StringBuilder();
        int n = 0;
        foreach (var type in entries)
        {
            string method = "Declare" + n++;
            register.AppendLine($"            {Binding}.ComponentTable.Add(typeof({Name(type)}), {method});");
            body.Append(Entry(type, method));
        }
        if (root)
        {
            register.AppendLine($"            {Binding}.ComponentTable.Add(typeof(object), DeclareObject);");
            body.Append(Entry(_compilation.GetSpecialType(SpecialType.System_Object), "DeclareObject"));
        }
        foreach (var list in _knownLists.OrderBy(l => l, System.StringComparer.Ordinal))
            register.AppendLine($"            {Binding}.ComponentCopy.KnowList<{list}>();");

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace Velmora.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    internal static class ComponentTableOfThisAssembly");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        sb.Append(register);
        sb.AppendLine("        }");
        sb.Append(body);
        sb.Append(_accessors);
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private string Entry(INamedTypeSymbol type, string method)
    {
        string name = Name(type);
        string baseType = type.BaseType == null ? "null" : $"typeof({Name(type.BaseType)})";
        string create = DerivesFrom(type, _component) && CanCreate(type) ? $"static () => new {name}()" : "null";
        var callbacks = new SortedSet<string>(System.StringComparer.Ordinal);
        var methods = new List<string>();
        foreach (var member in type.GetMembers())
        {
            if (member is not IMethodSymbol m || m.IsStatic) continue;
            if (m.IsOverride && m.DeclaredAccessibility == Accessibility.Public && CallbackOf.TryGetValue(m.Name, out var cb))
            {
                var rootMethod = m;
                while (rootMethod.OverriddenMethod != null) rootMethod = rootMethod.OverriddenMethod;
                if (SymbolEqualityComparer.Default.Equals(rootMethod.ContainingType, _behaviour)) callbacks.Add(cb);
            }
            if (m.Parameters.Length != 0) continue;
            if (m.MethodKind is not (MethodKind.Ordinary or MethodKind.PropertyGet or MethodKind.Destructor or MethodKind.ExplicitInterfaceImplementation)) continue;
            string call = "null", routine = "null";
            if (m.ReturnsVoid && !m.IsGenericMethod) call = $"static b => {Invocation(type, m, "b")}";
            else if (!m.IsGenericMethod && ReturnsRoutine(m)) routine = $"static b => {Invocation(type, m, "b")}";
            methods.Add($"new {Binding}.NamedMethod(\"{m.Name}\", {call}, {routine})");
        }

        var fieldNames = new List<string>();
        var copies = new StringBuilder();
        if (DerivesFrom(type, _component) && !SymbolEqualityComparer.Default.Equals(type, _component) && !SymbolEqualityComparer.Default.Equals(type, _behaviour))
        {
            foreach (var member in type.GetMembers())
            {
                // An event declared like a field keeps its handlers in a field of its own name.
                if (member is IEventSymbol { IsStatic: false, IsAbstract: false, AddMethod.IsImplicitlyDeclared: true } ev)
                {
                    if (FieldMarkedNonCopied(ev)) continue;
                    fieldNames.Add(ev.Name);
                    copies.Append("                ").Append(HiddenFieldCopy(type, ev.Name, ev.Type)).AppendLine();
                    continue;
                }
                if (member is not IFieldSymbol f || f.IsStatic || f.IsConst || f.IsReadOnly) continue;
                if (f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _nonCopied))) continue;
                fieldNames.Add(f.Name);
                copies.Append("                ").Append(FieldCopy(type, f)).AppendLine();
            }
        }

        string mask = callbacks.Count == 0 ? $"{Binding}.CallbackMask.None" : string.Join(" | ", callbacks.Select(c => $"{Binding}.CallbackMask.{c}"));
        mask = mask.Replace(Binding + ".CallbackMask", "global::Velmora.Platform.CallbackMask");
        var sb = new StringBuilder();
        sb.AppendLine($"        private static {Binding}.DeclaredMembers {method}() => new {Binding}.DeclaredMembers(");
        sb.AppendLine($"            typeof({name}), {baseType}, {create}, {mask},");
        sb.AppendLine(methods.Count == 0 ? "            null," : $"            new {Binding}.NamedMethod[] {{ {string.Join(", ", methods)} }},");
        if (fieldNames.Count == 0) sb.AppendLine("            null, null);");
        else
        {
            sb.AppendLine($"            new string[] {{ {string.Join(", ", fieldNames.Select(f => "\"" + f + "\""))} }},");
            sb.AppendLine("            static (fromComponent, toComponent, copy) =>");
            sb.AppendLine("            {");
            sb.AppendLine($"                var from = ({name})fromComponent;");
            sb.AppendLine($"                var to = ({name})toComponent;");
            sb.Append(copies);
            sb.AppendLine("            });");
        }
        return sb.ToString();
    }

    /// <summary>A call to the method as the type declares it: a plain call where the generated code may
    /// make one (a virtual method stays virtual), else an accessor bound to it by name.</summary>
    private string Invocation(INamedTypeSymbol type, IMethodSymbol m, string target)
    {
        if (m.MethodKind == MethodKind.Ordinary && Accessible(m) && m.Name != "Finalize")
            return $"(({Name(type)})(object){target}).{m.Name}()";
        if (m.MethodKind == MethodKind.PropertyGet && m.AssociatedSymbol is IPropertySymbol p && Accessible(m) && !p.IsIndexer)
            return $"(({Name(type)})(object){target}).{p.Name}";
        string accessor = "Method" + _accessorCount++;
        string returns = m.ReturnsVoid ? "void" : Name(m.ReturnType);
        _accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{m.Name}\")]");
        _accessors.AppendLine($"        private static extern {returns} {accessor}({Name(type)} self);");
        return $"{accessor}(({Name(type)})(object){target})";
    }

    private string FieldCopy(INamedTypeSymbol type, IFieldSymbol f)
    {
        if (Accessible(f) && Nameable(f.Type) && !f.IsImplicitlyDeclared)
            return $"to.{f.Name} = {Remap(f.Type, $"from.{f.Name}")};";
        if (!Nameable(f.Type) && (f.Type.IsValueType || f.Type is not INamedTypeSymbol))
        {
            Diagnostics.Add(Diagnostic.Create(HiddenValueField, f.Locations.FirstOrDefault(), f.Name, type.Name, f.Type.ToDisplayString()));
            return "";
        }
        return HiddenFieldCopy(type, f.Name, f.Type);
    }

    private string HiddenFieldCopy(INamedTypeSymbol type, string fieldName, ITypeSymbol fieldType)
    {
        string accessor = "Field" + _accessorCount++;
        _accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{fieldName}\")]");
        if (Nameable(fieldType))
        {
            _accessors.AppendLine($"        private static extern ref {Name(fieldType)} {accessor}({Name(type)} self);");
            return $"{accessor}(to) = {Remap(fieldType, $"{accessor}(from)")};";
        }
        var hidden = (INamedTypeSymbol)fieldType;
        // A class the generated code may not name: the runtime finds it by its name, as the compiler wrote it.
        _accessors.AppendLine($"        [return: global::System.Runtime.CompilerServices.UnsafeAccessorType(\"{RuntimeName(hidden)}\")]");
        _accessors.AppendLine($"        private static extern ref object {accessor}({Name(type)} self);");
        return $"{accessor}(to) = copy.Remap({accessor}(from));";
    }

    private static string RuntimeName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var t = type; t != null; t = t.ContainingType) parts.Insert(0, t.MetadataName);
        string ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", parts) + ", " + type.ContainingAssembly.Name;
    }

    /// <summary>The copy's value of a field: references into the copied subtree become the copy's,
    /// lists and arrays are copied, anything else is shared (values copy themselves).</summary>
    private string Remap(ITypeSymbol type, string value)
    {
        if (type.IsValueType) return value;
        if (type is INamedTypeSymbol named && DerivesFrom(named, _engineObject)) return $"copy.Object({value})";
        if (type is IArrayTypeSymbol array && array.Rank == 1) return $"copy.Array({value})";
        if (type is INamedTypeSymbol list && SymbolEqualityComparer.Default.Equals(list.OriginalDefinition, _list))
        {
            _knownLists.Add(Name(list.TypeArguments[0]));
            return $"copy.List({value})";
        }
        if (type.SpecialType == SpecialType.System_Object || type.SpecialType == SpecialType.System_Array || type.TypeKind is TypeKind.Interface or TypeKind.TypeParameter || type is IArrayTypeSymbol)
        {
            // The declared type does not tell what the field holds; a list it could hold is known ahead.
            if (type is INamedTypeSymbol { IsGenericType: true } face && face.TypeArguments.Length == 1 && Nameable(face.TypeArguments[0]))
                _knownLists.Add(Name(face.TypeArguments[0]));
            return $"({Name(type)})copy.Remap({value})";
        }
        // Any other class can hold neither an engine object, nor a list, nor an array.
        return value;
    }

    /// <summary>An event's own field carries its attributes on the declaration, as [field: NonCopied].</summary>
    private static bool FieldMarkedNonCopied(IEventSymbol ev)
    {
        foreach (var reference in ev.DeclaringSyntaxReferences)
        {
            var declaration = reference.GetSyntax().FirstAncestorOrSelf<EventFieldDeclarationSyntax>();
            if (declaration == null) continue;
            foreach (var list in declaration.AttributeLists)
                if (list.Target?.Identifier.ValueText == "field" && list.Attributes.Any(a => a.Name.ToString() is "NonCopied" or "NonCopiedAttribute" or "Velmora.Platform.NonCopied" or "Velmora.Platform.NonCopiedAttribute"))
                    return true;
        }
        return false;
    }

    private bool ReturnsRoutine(IMethodSymbol m) =>
        SymbolEqualityComparer.Default.Equals(m.ReturnType, _enumerator) ||
        m.ReturnType.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, _enumerator));

    private static bool CanCreate(INamedTypeSymbol type) =>
        !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    private bool Declares(INamedTypeSymbol type) =>
        SymbolEqualityComparer.Default.Equals(type.OriginalDefinition.ContainingAssembly, _compilation.Assembly);

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    private bool Accessible(ISymbol symbol) => _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

    /// <summary>Whether the generated code, outside every type, may write the type's name.</summary>
    private bool Nameable(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol a => Nameable(a.ElementType),
        INamedTypeSymbol n => Accessible(n) && n.TypeArguments.All(Nameable) && (n.ContainingType == null || Nameable(n.ContainingType)),
        ITypeParameterSymbol => false,
        _ => Accessible(type),
    };

    private static string Name(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in AllTypes(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }
}
