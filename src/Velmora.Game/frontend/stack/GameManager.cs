namespace Velmora.Game.Frontend;

/// <summary>
/// The menu stack's game-wide half: the state a scene starts in and the stacks of the scenes not
/// loaded, kept by <see cref="navigationManager"/>. It outlives scene loads.
/// </summary>
public class GameManager : Services.Singleton<GameManager>
{
    public enum GameState
    {
        MainMenuScene = 0,
        SelectionScene = 1,
        GamePlayScene = 2,
        ExitPanel = 3,
        DummyScene = 4,
        /// <summary>The desktop's notices over the menu (an outside link that did not open).</summary>
        Notice = 5,
    }

    public GameState initialState;
    public GameState Stack_Peek;
    public NavigationManager navigationManager = new();
    public event Action GameStateChanged;
    public int GamePlayCount;
    public bool Call_Rate_Us;

    public override void Awake()
    {
        base.Awake();
        if (this) DontDestroyOnLoad(gameObject);
    }

    public override void OnEnable() => GameStateChanged += OnGameStateChanged;
    public override void OnDisable() => GameStateChanged -= OnGameStateChanged;

    /// <summary>Nothing in the game raises it; push and pop keep <see cref="Stack_Peek"/> current themselves.</summary>
    public void RaiseGameStateChanged() => GameStateChanged?.Invoke();

    private void OnGameStateChanged()
    {
        if (MenuManager.Exists) Stack_Peek = MenuManager.Instance.NavigationStackPeek();
    }
}

/// <summary>The saved stacks of the scenes that are not loaded, by scene name.</summary>
public sealed class NavigationManager
{
    public readonly Dictionary<string, Stack<GameManager.GameState>> navigationStacks = new();

    /// <summary>Loads the scene of that name; the state is not used (the saved stack decides).</summary>
    public void SwitchSceneAndState(string sceneName, GameManager.GameState state) => SceneManager.LoadScene(sceneName);
}
