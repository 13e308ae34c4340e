namespace Velmora.Platform;

public sealed partial class Engine
{
    public int SceneIndex { get; private set; } = -1;
    public string SceneName { get; private set; } = "";
    /// <summary>Scenes built so far (a reload of the same scene counts too): how a backend knows the last scene's assets are free.</summary>
    public int ScenesBuilt { get; private set; }
    private int _requestedScene = -1;
    private AsyncOperation _pendingLoad;
    private readonly List<AsyncOperation> _supersededLoads = new();

    internal AsyncOperation RequestLoad(int index)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            Log.Error($"Scene index {index} is not in the scene list (0 to {Scenes.Count - 1}); the load is ignored.");
            return new AsyncOperation { isDone = true, sceneIndex = -1 };
        }
        // A later request in the same frame wins; the earlier one still finishes with it, so
        // nothing waits on it for ever.
        if (_pendingLoad != null) _supersededLoads.Add(_pendingLoad);
        _requestedScene = index;
        _pendingLoad = new AsyncOperation { sceneIndex = index };
        return _pendingLoad;
    }

    /// <summary>Builds the first scene; hosts call this once before the first frame.</summary>
    public void Boot(int sceneIndex)
    {
        Current = this;
        if (sceneIndex < 0 || sceneIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), $"Scene index {sceneIndex} is not in the scene list (0 to {Scenes.Count - 1}).");
        _requestedScene = sceneIndex;
        DoLoad();
    }

    /// <summary>Replaces the running scene with one built by <paramref name="build"/> (test fixtures).</summary>
    public void LoadAdHoc(string name, Action build)
    {
        Current = this;
        UnloadScene();
        SceneIndex = -1;
        SceneName = name;
        ScenesBuilt++;
        Build(build);
    }

    private void DoLoad()
    {
        int index = _requestedScene;
        var op = _pendingLoad;
        _requestedScene = -1;
        _pendingLoad = null;
        UnloadScene();
        FlushStore();
        SceneIndex = index;
        SceneName = Scenes.NameOf(index);
        ScenesBuilt++;
        Build(Scenes.BuilderOf(index));
        if (op != null) op.isDone = true;
        foreach (var earlier in _supersededLoads) earlier.isDone = true;
        _supersededLoads.Clear();
    }

    private void FlushStore()
    {
        try { Store.Save(); }
        catch (Exception ex) { Log.Exception(ex, "saving the store"); }
    }

    private void Build(Action build)
    {
        SceneStartTime = GameTime;
        BeginDeferredAwake();
        try { build(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{SceneName}'"); }
        finally { EndDeferredAwake(); }
    }

    /// <summary>OnDisable on all old objects, then OnDestroy on all of them; kept objects stay.</summary>
    private void UnloadScene()
    {
        var old = ListPool<GameObject>.Get();
        foreach (var o in Objects)
            if (!o._destroyed && !o._kept) old.Add(o);
        TearDown(old);
        ListPool<GameObject>.Release(old);
        _delayedDestroys.RemoveAll(static d => d.Target._destroyed);
        Compact();
        Physics.OnSceneUnloaded();
        UI.OnSceneUnloaded();
    }

    /// <summary>Keeps the object's whole tree (from its root) across scene loads.</summary>
    public void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go._destroyed) return;
        go.transform.root.gameObject.SetKeptInSubtree(true);
    }
}
