namespace Velmora.Game.Services;

/// <summary>
/// The base of the game's single-instance services: <see cref="Instance"/> finds the one component
/// of type <typeparamref name="T"/> among the scene's active objects, or makes one on an object of
/// its own that outlives scene loads; once the application is quitting it hands back nothing.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;
    // The statics outlive one run of the engine (every test starts a new one): a new engine starts afresh.
    // Held weakly, so a finished engine is not kept alive by the record of it.
    private static readonly WeakReference<Engine> _engine = new(null);

    public static T Instance
    {
        get
        {
            ForgetOtherRuns();
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (Engine.Current == null) return null;
            lock (_lock)
            {
                if (_instance == null)
                {
                    var found = EngineObject.FindObjectsOfType<T>();
                    _instance = found.Length > 0 ? found[0] : null;
                    if (found.Length > 1)
                    {
                        Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }
                    if (_instance == null)
                    {
                        var holder = new GameObject("(singleton) " + typeof(T).Name);
                        _instance = holder.AddComponent<T>();
                        EngineObject.DontDestroyOnLoad(holder);
                        Debug.Log("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder.name + "' was created with DontDestroyOnLoad.");
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>True while a live instance exists, without making one; false once the application is
    /// quitting, as <see cref="Instance"/> then hands back nothing (the object may not be torn down yet).</summary>
    public static bool Exists
    {
        get
        {
            ForgetOtherRuns();
            if (applicationIsQuitting || Engine.Current == null) return false;
            return _instance != null || EngineObject.FindObjectOfType<T>() != null;
        }
    }

    private static void ForgetOtherRuns()
    {
        var current = Engine.Current;
        // With no engine running (the last one has shut down) the records of that one still hold.
        if (current == null || (_engine.TryGetTarget(out var known) && ReferenceEquals(known, current))) return;
        _engine.SetTarget(current);
        _instance = null;
        applicationIsQuitting = false;
    }

    /// <summary>Only the application's end stops the service for good. A scene's own instance that goes
    /// with its scene is let go, so the next scene finds or makes another instead of getting nothing.</summary>
    public override void OnDestroy()
    {
        ForgetOtherRuns();
        if (Engine.Current.IsQuitting) applicationIsQuitting = true;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
