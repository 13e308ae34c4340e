namespace Velmora.Platform;

public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; }

    public override string name
    {
        get => gameObject != null ? gameObject.name : base.name;
        set
        {
            if (gameObject != null) gameObject.name = value;
            else base.name = value;
        }
    }

    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    internal int _creationIndex;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called when the component is copied by Instantiate, after a shallow field copy.
    /// References into the copied subtree have already been remapped.</summary>
    internal virtual void OnCopied(Component source) { }

    /// <summary>The same, with the copy's map from originals to copies, for references a field copy
    /// cannot see (the targets of click lists).</summary>
    internal virtual void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies) => OnCopied(source);
}
