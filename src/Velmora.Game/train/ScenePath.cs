namespace Velmora.Game.Train;

/// <summary>Looks objects up by their scene path. The root must be active; the rest of the path may
/// be hidden, so a rule finds its widgets while their panel is switched off.</summary>
internal static class ScenePath
{
    public static GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return GameObject.Find(path);
        var rootName = path.AsSpan(0, slash);
        string rest = path.Substring(slash + 1);
        // Several roots may share the name (a kept service's canvas, say); the first that holds the path wins.
        var objects = Engine.Current.AllObjects;
        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            if (o.transform.parent != null || !o.activeInHierarchy || !rootName.SequenceEqual(o.name)) continue;
            var t = o.transform.Find(rest);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public static T FindComponent<T>(string path) where T : class
    {
        var go = Find(path);
        return go != null ? go.GetComponent<T>() : null;
    }
}
