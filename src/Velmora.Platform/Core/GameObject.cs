/*
 * Builds scene objects as nodes of a tree: each holds a list of components, the first being its
 * transform, and the transforms' parent and child links carry the hierarchy. Activity is stored
 * twice, as the object's own flag and as a cached result that includes the ancestors; SetActive
 * changes the first and, through PropagateActivation, leaves the second to the engine's
 * ChangeActivation. Creation and attachment register with the engine captured at construction,
 * while the static finders ask Engine.Current. Component searches skip destroyed components, which
 * can still be listed.
 */
namespace Velmora.Platform;

public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's cached value. Children read it instead of
    /// walking up, so a parent must be settled before its children.
    /// </summary>
    internal bool _activeInHierarchy;
    internal bool _kept;
    // Created inside a deferred scope (a scene build, a copy) and not yet given Awake/OnEnable.
    internal bool _awaitingAwake;
    // A destroyed component is still listed until the end of the frame, so loops over the list survive it.
    internal bool _hasDeadComponents;
    /// <summary>
    /// Taken from Engine.Current at construction; a later MakeCurrent on another engine does not
    /// move the object.
    /// </summary>
    internal Engine _engine;
    internal int _creationIndex;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, Transform parent = null)
    {
        this.name = name;
        _engine = Engine.Current ?? throw new InvalidOperationException("No engine is running; create objects inside a scene build or a running game.");
        transform = new Transform { gameObject = this };
        _components.Add(transform);
        // Register sees the object with its transform listed, but with no parent yet and not
        // active; both are settled below.
        _engine.Register(this);
        Census.Note(CensusKind.GameObject, this);
        // A destroyed parent compares equal to null, so the object then becomes a root.
        if (parent != null)
        {
            transform._parent = parent;
            parent._children.Add(transform);
            transform.Invalidate();
            // Inherited here because SetKeptInSubtree reaches only the children present when it
            // runs.
            _kept = parent.gameObject._kept;
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public bool isKeptAcrossLoads => _kept;

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (transform._parent == null || transform._parent.gameObject._activeInHierarchy);

    /// <summary>Activates or deactivates this object and, through it, its whole subtree.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        PropagateActivation(was);
    }

    internal void PropagateActivation(bool wasActiveInHierarchy)
    {
        bool now = ComputeActiveInHierarchy();
        _engine.StructureVersion++;
        // Under an inactive parent, SetActive(true) finds the old, new and cached values all
        // false, so only StructureVersion moves. The cached flag is tested too, so that a stale
        // one still reaches ChangeActivation when the caller's earlier value equals the new one.
        if (now == wasActiveInHierarchy && now == _activeInHierarchy) return;
        _engine.ChangeActivation(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = BehaviourType.Of(type).Create();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The owner and the list entry come first, so the component has its gameObject and can be
    /// found by GetComponent when RegisterComponent runs.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
        _engine.RegisterComponent(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>
    /// T is only known to be a class, so this is a plain reference test; it suffices because
    /// GetComponent has already passed over destroyed components.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first; inactive objects only when asked for.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it counts as
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy)) return;
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Begins at this object and ignores activity, so an inactive ancestor can answer.
        for (var t = transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void SetKeptInSubtree(bool kept)
    {
        _kept = kept;
        foreach (var child in transform._children) child.gameObject.SetKeptInSubtree(kept);
    }

    /// <summary>Finds an active object by name, or by a slash-separated path from a root ("Canvas/Panel/Button").
    /// Returns null when there is none.</summary>
    public static GameObject Find(string nameOrPath) => Engine.Current.Find(nameOrPath);

    public static GameObject FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject FindGameObjectWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>A primitive shape with a renderer and a matching collider, as a builder would place one.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            // The flat shapes get a box 0.01 thick: the plane 10 by 10 in x and z, the quad 1 by 1
            // in x and y.
            case PrimitiveType.Plane: go.AddComponent<BoxCollider>().size = new Vector3(10f, 0.01f, 10f); break;
            case PrimitiveType.Quad: go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.01f); break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        return go;
    }
}
