/*
 * Keeps scenes in a list and turns load calls into requests to the current engine. A scene's index
 * is its place in the order of Add calls, and SceneManager resolves a name to that index before
 * calling RequestLoad. Engine.Current must be set before SceneManager is used.
 */
namespace Velmora.Platform;

/// <summary>The list of scenes by index; each is built in code by its builder.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action Build)> _scenes = new();

    public int Count => _scenes.Count;

    public SceneList Add(string name, Action build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public string NameOf(int index) => _scenes[index].Name;
    public Action BuilderOf(int index) => _scenes[index].Build;

    /// <summary>
    /// Matches case exactly and returns the first hit, so of two scenes sharing a name only the
    /// earlier is found; -1 means no match.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (string.Equals(_scenes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

public readonly struct Scene
{
    public readonly int buildIndex;
    public readonly string name;
    public Scene(int index, string name) { buildIndex = index; this.name = name; }
    public bool IsValid() => buildIndex >= 0;
}

public static class SceneManager
{
    public static void LoadScene(int index) => Engine.Current.RequestLoad(index);

    public static void LoadScene(string name)
    {
        var e = Engine.Current;
        int index = e.Scenes.IndexOf(name);
        if (index < 0)
        {
            e.Log.Error($"Scene '{name}' is not in the scene list.");
            return;
        }
        e.RequestLoad(index);
    }

    public static AsyncOperation LoadSceneAsync(int index) => Engine.Current.RequestLoad(index);

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var e = Engine.Current;
        int index = e.Scenes.IndexOf(name);
        if (index < 0)
        {
            e.Log.Error($"Scene '{name}' is not in the scene list.");
            // An unknown name still returns an operation, already done, so a caller waiting on
            // isDone is not left waiting.
            return new AsyncOperation { isDone = true, sceneIndex = -1 };
        }
        return e.RequestLoad(index);
    }

    public static Scene GetActiveScene() => new(Engine.Current.SceneIndex, Engine.Current.SceneName);
    public static int sceneCountInBuildSettings => Engine.Current.Scenes.Count;
}
