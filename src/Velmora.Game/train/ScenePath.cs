namespace Velmora.Game.Train;

/// <summary>Looks objects up by their scene path. The root must be active; the rest of the path may
/// be hidden, so a rule finds its widgets while their panel is switched off.</summary>
internal static class ScenePath
{
    public static GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return GameObject.Find(path);
        var root = GameObject.Find(path.Substring(0, slash));
        var t = root != null ? root.transform.Find(path.Substring(slash + 1)) : null;
        return t != null ? t.gameObject : null;
    }

    public static T FindComponent<T>(string path) where T : class
    {
        var go = Find(path);
        return go != null ? go.GetComponent<T>() : null;
    }
}
