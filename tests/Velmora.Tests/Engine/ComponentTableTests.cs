/*
 * Compares two ways of binding component types: the entries of ComponentTable and the lookups of
 * ReflectionBindings. One test sweeps the component types of three assemblies and gathers the
 * differences before it asserts. The others build twin components, a public one bound from the
 * table and a private nested one bound by reflection, and give both the same delayed call, routine
 * or copy; _type.FromTable tells which way a twin was bound. The last class turns the reflection
 * fallback off through an AppContext switch and has to turn it on again before other tests run.
 */
using System.Collections;
using System.Reflection;
using Velmora.Tests.Desktop;
using Velmora.Platform.Binding;

namespace Velmora.Tests.Engine;

/// <summary>
/// The component table the compiler writes must answer exactly as reflection would: the same method
/// for every name a delayed call or a routine can give, the same callbacks, the same constructor and
/// the same copied fields, for every component type the game and the engine declare.
/// </summary>
public class ComponentTableTests : GameTest
{
    /// <summary>
    /// The third assembly is loaded from a path, so that file has to exist when this field is
    /// initialised, or LoadFrom throws before the sweep begins.
    /// </summary>
    private static readonly Assembly[] GameAssemblies =
    {
        typeof(Component).Assembly,
        typeof(Velmora.Game.GameBoot).Assembly,
        Assembly.LoadFrom(ProgramRunner.ProgramDll),
    };

    /// <summary>
    /// Component itself and abstract types stay in, since they need entries too. Open generic types
    /// are dropped because no instance of them can exist. The ordinal sort gives a failing run the
    /// same order of faults each time.
    /// </summary>
    public static IEnumerable<Type> GameComponentTypes() =>
        GameAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>
    /// Differences go into a list instead of failing at the first one, so one run shows how far the
    /// table and reflection have drifted apart.
    /// </summary>
    [Fact]
    public void The_table_answers_for_every_component_type_as_reflection_does()
    {
        var faults = new List<string>();
        int types = 0;
        foreach (var type in GameComponentTypes())
        {
            types++;
            // The chain runs from the type itself towards its bases. The checks below rely on that
            // order: chain[0] has to be the type, and a nearer method has to come before the one
            // it hides.
            var chain = ComponentTable.Chain(type);
            if (chain == null) { faults.Add($"{type}: no entry"); continue; }
            if (!BehaviourType.Of(type).FromTable) faults.Add($"{type}: found by reflection");

            if (typeof(Behaviour).IsAssignableFrom(type))
            {
                // Each entry holds the callbacks of its own level, so they are joined with OR to
                // give the set that an instance answers to, inherited overrides included.
                var mask = chain.Aggregate(CallbackMask.None, (m, d) => m | d.Callbacks);
                if (mask != ReflectionBindings.MaskOf(type)) faults.Add($"{type}: callbacks {mask}, reflection {ReflectionBindings.MaskOf(type)}");
            }

            var generated = new Dictionary<string, string>(StringComparer.Ordinal);
            // TryAdd keeps the first entry for a name, so the nearest declaration wins. For
            // CallsDerived, its own Hidden is stored first and the one from CallsBase is then
            // ignored.
            foreach (var declared in chain)
                foreach (var m in declared.Methods)
                    generated.TryAdd(m.Name, Describe(declared.Type, m));
            var reflected = ReflectionBindings.MethodsOf(type)
                .Where(p => !p.Key.Contains('<')) // made by the compiler (lambdas, local functions): no name can reach them
                .ToDictionary(p => p.Key, p => Describe(p.Value.DeclaringType, p.Value.Method));
            // This loop finds names that the table lacks or binds differently; the one after it
            // finds names that reflection doesn't give. Both are needed for the two sets to be
            // equal.
            foreach (var (name, what) in reflected)
                if (!generated.TryGetValue(name, out var mine) || mine != what) faults.Add($"{type}.{name}: table {mine ?? "none"}, reflection {what}");
            foreach (var name in generated.Keys.Except(reflected.Keys)) faults.Add($"{type}.{name}: only in the table");

            // GetConstructor with no types finds a public constructor without parameters, so a
            // type with a private one counts as not creatable, and its entry must have a null
            // Create.
            bool creatable = !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null;
            if ((chain[0].Create != null) != creatable) faults.Add($"{type}: table {(creatable ? "cannot" : "can")} make one");

            // The walk stops at the engine's base types, whose fields are left out of this
            // comparison. SequenceEqual also compares order, so the same names in another order
            // are a fault.
            var copied = chain.TakeWhile(d => d.Type != typeof(Behaviour) && d.Type != typeof(Component)).SelectMany(d => d.CopiedFields);
            var fields = ReflectionBindings.FieldsOf(type).Select(f => f.Name);
            if (!copied.SequenceEqual(fields)) faults.Add($"{type}: copies [{string.Join(", ", copied)}], reflection [{string.Join(", ", fields)}]");
        }
        // Without a lower bound, a sweep that found no types would have no faults and pass.
        Assert.True(types > 150, $"only {types} component types found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Puts the declaring type, the name and the two possible uses into one text, so that both
    /// sources can be compared by value and a fault is readable, as in "CallsBase.Walk (no call,
    /// routine)".
    /// </summary>
    private static string Describe(Type declaring, NamedMethod m) =>
        $"{declaring.Name}.{m.Name} ({(m.Call != null ? "call" : "no call")}, {(m.Routine != null ? "routine" : "no routine")})";

    // The same members on two types: one the table covers, and one nested out of its reach, which
    // the engine finds by reflection. Each case must pick the same method both ways.
    public class CallsBase : Behaviour
    {
        /// <summary>
        /// Each method notes its class and name here, so the list tells which of several methods
        /// with the same name has run.
        /// </summary>
        public readonly List<string> Calls = new();
        public virtual void Ping() => Calls.Add("Base.Ping");
        public void Hidden() => Calls.Add("Base.Hidden");
        /// <summary>
        /// Private in both classes, so the derived one doesn't override this one; a call by name
        /// has to choose the nearer of two unrelated methods.
        /// </summary>
        private void Secret() => Calls.Add("Base.Secret");
        /// <summary>
        /// Reflection on a derived type doesn't return the private methods of its base, so finding
        /// this one takes a walk up the chain.
        /// </summary>
        private void BaseOnly() => Calls.Add("Base.BaseOnly");
        protected virtual void Guarded() => Calls.Add("Base.Guarded");
        public void Overloaded() => Calls.Add("Base.Overloaded()");
        public void Overloaded(int times) => Calls.Add("Base.Overloaded(int)");
        public int Count() => Calls.Count;
        /// <summary>
        /// An iterator's body doesn't run when the method is called but when it is first advanced,
        /// so this note proves that the routine was really started.
        /// </summary>
        public IEnumerator Walk() { Calls.Add("Base.Walk"); yield break; }
        public IEnumerator Shadowed() { Calls.Add("Base.Shadowed"); yield break; }
    }

    public class CallsDerived : CallsBase
    {
        public override void Ping() => Calls.Add("Derived.Ping");
        public new void Hidden() => Calls.Add("Derived.Hidden");
        private void Secret() => Calls.Add("Derived.Secret");
        protected override void Guarded() => Calls.Add("Derived.Guarded");
        // Written "Overloaded()" this would call this one; a call by name takes the method without parameters.
        public void Overloaded(string how = "") => Calls.Add("Derived.Overloaded(string)");
        // Nearest by name wins, even where it is no routine.
        public new void Shadowed() => Calls.Add("Derived.Shadowed");
    }

    /// <summary>
    /// Neither twin adds a member. They differ in access: code outside the test class can name the
    /// public one but not the private one.
    /// </summary>
    public sealed class CallsByTable : CallsDerived { }
    private sealed class CallsByReflection : CallsDerived { }

    /// <summary>
    /// Pairs of the name given to Invoke and the note that the chosen method leaves. BaseOnly and
    /// Overloaded are the two rows where the base class's method must be picked.
    /// </summary>
    public static TheoryData<string, string> DelayedCalls => new()
    {
        { nameof(CallsBase.Ping), "Derived.Ping" },
        { nameof(CallsBase.Hidden), "Derived.Hidden" },
        { "Secret", "Derived.Secret" },
        { "BaseOnly", "Base.BaseOnly" },
        { "Guarded", "Derived.Guarded" },
        { nameof(CallsBase.Overloaded), "Base.Overloaded()" },
        { nameof(CallsDerived.Shadowed), "Derived.Shadowed" },
    };

    [Theory]
    [MemberData(nameof(DelayedCalls))]
    public void A_delayed_call_by_name_calls_the_same_method_from_the_table_as_by_reflection(string name, string called)
    {
        var (byTable, byReflection) = Game.Build(() => (new GameObject("T").AddComponent<CallsByTable>(), (CallsBase)new GameObject("R").AddComponent<CallsByReflection>()));
        // Without these two checks both twins could be bound the same way, and the comparison
        // would prove nothing.
        Assert.True(byTable._type.FromTable);
        Assert.False(byReflection._type.FromTable);

        byTable.Invoke(name, 0f);
        byReflection.Invoke(name, 0f);
        // Even with a delay of zero the call waits for the frame, so a step is needed before the
        // lists are read.
        Game.Step();

        Assert.Equal(new[] { called }, byTable.Calls);
        Assert.Equal(new[] { called }, byReflection.Calls);
    }

    /// <summary>
    /// The {0} stands for the twin's kind. Missing isn't found at all, while the other three names
    /// are found but return something: an int, an IEnumerator and, for the property getter, its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("Missing", "CallsBy{0} has no method 'Missing' without parameters to call later.")]
    [InlineData(nameof(CallsBase.Count), "CallsBy{0}.Count cannot be called later: a delayed call needs a plain method that takes nothing and returns nothing.")]
    [InlineData(nameof(CallsBase.Walk), "CallsBy{0}.Walk cannot be called later: a delayed call needs a plain method that takes nothing and returns nothing.")]
    [InlineData("get_enabled", "CallsBy{0}.get_enabled cannot be called later: a delayed call needs a plain method that takes nothing and returns nothing.")]
    public void A_name_no_delayed_call_can_make_gets_the_same_message_both_ways(string name, string message)
    {
        var (byTable, byReflection) = Game.Build(() => (new GameObject("T").AddComponent<CallsByTable>(), (CallsBase)new GameObject("R").AddComponent<CallsByReflection>()));

        // StartsWith, because ArgumentException adds the parameter's name to the end of its
        // Message when it has one.
        Assert.StartsWith(string.Format(message, "Table"), Assert.Throws<ArgumentException>(() => byTable.Invoke(name, 1f)).Message);
        Assert.StartsWith(string.Format(message, "Reflection"), Assert.Throws<ArgumentException>(() => byReflection.Invoke(name, 1f)).Message);
    }

    /// <summary>
    /// A null second value means that the name must be refused. Shadowed is refused because the
    /// derived method, which returns nothing, hides the base's routine; the search doesn't go on to
    /// the base.
    /// </summary>
    [Theory]
    [InlineData(nameof(CallsBase.Walk), "Base.Walk")]
    [InlineData(nameof(CallsDerived.Shadowed), null)]
    [InlineData(nameof(CallsBase.Ping), null)]
    [InlineData("Missing", null)]
    public void A_routine_by_name_starts_the_same_method_both_ways(string name, string walked)
    {
        var (byTable, byReflection) = Game.Build(() => (new GameObject("T").AddComponent<CallsByTable>(), (CallsBase)new GameObject("R").AddComponent<CallsByReflection>()));

        foreach (var (probe, kind) in new[] { ((CallsBase)byTable, "Table"), (byReflection, "Reflection") })
        {
            if (walked == null)
                Assert.Equal($"CallsBy{kind} has no routine method '{name}' without parameters. (Parameter 'methodName')",
                    Assert.Throws<ArgumentException>(() => probe.StartCoroutine(name)).Message);
            else
            {
                // No step follows, so this also requires StartCoroutine to run the body up to its
                // first yield before it returns.
                probe.StartCoroutine(name);
                Assert.Equal(new[] { walked }, probe.Calls);
            }
        }
    }

    // A copy takes over every field but read-only and marked ones, whatever their access or type.
    public class CopiedBase : Behaviour
    {
        public GameObject inside;
        public Component outside;
        private Transform _hiddenInside;
        protected List<GameObject> _list = new();
        public Transform[] array;
        public int[] numbers;
        /// <summary>
        /// Declared as object, so a copy can learn that it holds a list of transforms only from the
        /// value itself.
        /// </summary>
        public object heldList;
        public IWindowOnly heldAsInterface;
        /// <summary>
        /// An event written this way keeps its handlers in a private delegate field, which is
        /// copied like other fields.
        /// </summary>
        public event Action Fired;
        [NonCopied] public int notCopied;
        /// <summary>
        /// Read-only, so the copy keeps the list that its own initialiser made.
        /// </summary>
        public readonly List<int> own = new();
        public int Auto { get; set; }

        public Transform HiddenInside { get => _hiddenInside; set => _hiddenInside = value; }
        public List<GameObject> List => _list;
        public void Fire() => Fired?.Invoke();
    }

    public sealed class CopiedByTable : CopiedBase { }
    private sealed class CopiedByReflection : CopiedBase { }
    public sealed class WindowOnlyMark : Behaviour, IWindowOnly { }

    /// <summary>
    /// Builds a template whose fields point both into its own hierarchy and out of it, then copies
    /// it. References to the child must lead to the copied child, references to Outside must stay
    /// as they are, and arrays and lists must be new.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_remaps_the_same_fields_from_the_table_as_by_reflection(bool fromTable)
    {
        int fired = 0;
        var (template, outside) = Game.Build(() =>
        {
            var root = new GameObject("Template");
            var t = (CopiedBase)(fromTable ? root.AddComponent<CopiedByTable>() : root.AddComponent<CopiedByReflection>());
            var child = new GameObject("Child", root.transform);
            var mark = child.AddComponent<WindowOnlyMark>();
            var o = new GameObject("Outside").AddComponent<Rigidbody>();
            (t.inside, t.outside, t.HiddenInside) = (child, o, child.transform);
            t.List.Add(child);
            t.List.Add(o.gameObject);
            t.array = new[] { child.transform, o.transform };
            t.numbers = new[] { 1, 2 };
            t.heldList = new List<Transform> { child.transform };
            t.heldAsInterface = mark;
            t.Fired += () => fired++;
            (t.notCopied, t.Auto) = (5, 9);
            t.own.Add(3);
            return (t, o);
        });
        // Makes sure that the case really takes the way its flag names.
        Assert.Equal(fromTable, template._type.FromTable);

        var copy = EngineObject.Instantiate(template);
        var copiedChild = copy.transform.Find("Child");

        Assert.Same(copiedChild.gameObject, copy.inside);
        Assert.Same(outside, copy.outside);
        Assert.Same(copiedChild, copy.HiddenInside);
        Assert.NotSame(template.List, copy.List);
        Assert.Equal(new[] { copiedChild.gameObject, outside.gameObject }, copy.List);
        Assert.Equal(new[] { copiedChild, outside.transform }, copy.array);
        Assert.NotSame(template.numbers, copy.numbers);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
        var heldList = Assert.IsType<List<Transform>>(copy.heldList);
        Assert.NotSame(template.heldList, heldList);
        Assert.Same(copiedChild, Assert.Single(heldList));
        Assert.Same(copiedChild.GetComponent<WindowOnlyMark>(), copy.heldAsInterface);
        // The copy holds the same handler as the template, so firing the copy raises the shared
        // counter from 0 to 1.
        copy.Fire();
        Assert.Equal(1, fired);
        // The marked field has its default of 0 and not the template's 5, while the auto
        // property's hidden field carries the 9 over.
        Assert.Equal((0, 9), (copy.notCopied, copy.Auto));
        Assert.Empty(copy.own);
    }

    [Fact]
    public void A_component_added_by_its_type_is_made_by_the_table()
    {
        var (added, abstractType) = Game.Build(() =>
        {
            var go = new GameObject("A");
            // The base type of CopiedBase is Behaviour, which can't be made. The exception is
            // recorded inside the build so that the valid component is still returned beside it.
            return (go.AddComponent(typeof(CopiedByTable)), Record.Exception(() => go.AddComponent(typeof(CopiedBase).BaseType!)));
        });

        Assert.IsType<CopiedByTable>(added);
        Assert.True(((Behaviour)added)._type.FromTable);
        Assert.IsType<MissingMethodException>(abstractType);
    }
}

/// <summary>
/// AppContext switches hold for the whole process, so this collection must not run beside tests
/// that still need the reflection fallback.
/// </summary>
[CollectionDefinition(nameof(ReflectionSwitchedOff), DisableParallelization = true)]
public sealed class ReflectionSwitchedOff { }

/// <summary>As a natively compiled build runs: with the reflection fallback switched off, a type the
/// table cannot name is refused with its name, and the table's own types work as before.</summary>
[Collection(nameof(ReflectionSwitchedOff))]
public class ComponentTableWithoutReflectionTests : GameTest
{
    private const string Switch = "Velmora.ReflectionBindings";

    /// <summary>
    /// Private, so the table can't name it, and used by no other test here, so its first lookup
    /// happens with the switch off.
    /// </summary>
    private sealed class OutOfReach : Behaviour { }

    [Fact]
    public void A_type_out_of_the_tables_reach_is_refused_by_name()
    {
        AppContext.SetSwitch(Switch, false);
        try
        {
            // The scene build logs the refusal as the error it is and goes on.
            Game.ExpectError($"InvalidOperationException: {typeof(OutOfReach).FullName} has no entry in the component table");
            Game.Build(() => new GameObject("Out").AddComponent<OutOfReach>());

            var reached = Game.Build(() => new GameObject("In").AddComponent<ComponentTableTests.CallsByTable>());
            reached.Invoke(nameof(ComponentTableTests.CallsBase.Ping), 0f);
            Game.Step();
            Assert.Equal(new[] { "Derived.Ping" }, reached.Calls);
        }
        finally
        {
            // The switch outlives the test, so it goes back on even when an assertion fails;
            // otherwise later tests would have their private components refused.
            AppContext.SetSwitch(Switch, true);
        }
    }
}
