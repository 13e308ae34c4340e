namespace Velmora.Platform;

public sealed partial class Engine
{
    /// <summary>An active object by name (the first in creation order), or by a path of names from
    /// a root ("Canvas/Panel/Button"; a leading slash asks for a root). Null when there is none.</summary>
    public GameObject Find(string nameOrPath) => Find(nameOrPath, includeInactive: false);

    /// <summary>Like Find, but also sees inactive objects (for tests, scripts and builders).</summary>
    public GameObject FindIncludingInactive(string nameOrPath) => Find(nameOrPath, includeInactive: true);

    private GameObject Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.AsSpan();
        bool rootOnly = path[0] == '/';
        if (rootOnly) path = path[1..];
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var o in Objects)
        {
            if (o._destroyed || (rootOnly || slash >= 0) && o.transform._parent is not null || !first.SequenceEqual(o.name)) continue;
            var found = slash < 0 ? o : o.transform.Find(path[(slash + 1)..])?.gameObject;
            if (found is not null && (includeInactive || found._activeInHierarchy)) return found;
        }
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        foreach (var o in Objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) list.Add(o);
        return list.ToArray();
    }

    public T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in Objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var c in o._components)
            {
                if (c._destroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour b && !b._enabled) continue;
                return t;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var c in o._components)
            {
                if (c._destroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour b && !b._enabled) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Live objects of the running scenes, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects;

    /// <summary>How many components of the type there are, active or not.</summary>
    public int CountOf<T>() where T : class
    {
        int n = 0;
        foreach (var o in Objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components) if (!c._destroyed && c is T) n++;
        }
        return n;
    }
}
