namespace Velmora.Game.Frontend;

/// <summary>
/// A minimal single-instance base for the menu stack's two managers: the instance is the live one
/// of its type in the running game, found on first use and made when the scene has none.
/// </summary>
public abstract class MenuSingleton<T> : Behaviour where T : MenuSingleton<T>, new()
{
    private static T _instance;

    public static T Instance
    {
        get
        {
            if (_instance) return _instance;
            _instance = FindObjectOfType<T>(true);
            if (_instance == null) _instance = new GameObject(typeof(T).Name).AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>True while a live instance exists, without making one.</summary>
    public static bool Exists => _instance || FindObjectOfType<T>(true) != null;

    public override void Awake()
    {
        if (_instance && _instance != this)
        {
            Debug.LogWarning($"A second {typeof(T).Name} on \"{name}\" is removed; the first one stays.");
            Destroy(this);
            return;
        }
        _instance = (T)this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
