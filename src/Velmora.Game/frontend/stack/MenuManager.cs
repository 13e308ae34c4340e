namespace Velmora.Game.Frontend;

/// <summary>
/// The menu stack of one scene: the screen of the state on top is shown, the one it covers hidden
/// (a popup leaves it up). At unload the stack goes to the <see cref="GameManager"/>, and the next
/// load of the same scene takes it back, so the player returns to the screen they left.
/// </summary>
public class MenuManager : Services.Singleton<MenuManager>
{
    public enum Mode { Prefabs = 0, Objects = 1 }

    public BaseMenu[] menus = Array.Empty<BaseMenu>();
    public Mode mode = Mode.Objects;
    public Dictionary<GameManager.GameState, BaseMenu> menuTable = new();
    public Stack<GameManager.GameState> navigationStack = new();
    public Dictionary<GameManager.GameState, BaseMenu> createdMenus = new();

    /// <summary>The panels outside the stack that the back key can close, the highest layer first.</summary>
    private readonly List<BackStep> _backSteps = new();

    public int StackCount => navigationStack.Count;

    public override void Awake()
    {
        base.Awake();
        if (!this) return;
        PopulateMenuHashTable();
        InitializeNavigationStack();
        HideAllMenus();
        if (navigationStack.Count > 0) ShowMenuAtState(navigationStack.Peek());
        else PushMenu(GameManager.Instance.initialState);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (!GameManager.Exists) return;
        GameManager.Instance.navigationManager.navigationStacks[SceneManager.GetActiveScene().name] = navigationStack;
    }

    public void PushMenu(GameManager.GameState state)
    {
        var menu = GetMenuForState(state);
        if (menu == null)
        {
            Debug.LogWarning($"No screen stands for {state}; the stack stays as it is.");
            return;
        }
        if (!menu.isPopup && navigationStack.Count > 0) HideMenuAtState(navigationStack.Peek());
        navigationStack.Push(state);
        GameManager.Instance.Stack_Peek = state;
        ShowMenu(menu);
    }

    public void PopMenu()
    {
        // The last screen is never popped: there would be nothing to show.
        if (navigationStack.Count < 2)
        {
            Debug.LogWarning("The menu stack holds its last screen; nothing is popped.");
            return;
        }
        HideMenuAtState(navigationStack.Pop());
        var top = navigationStack.Peek();
        GameManager.Instance.Stack_Peek = top;
        ShowMenuAtState(top);
    }

    public void PopMenuToState(GameManager.GameState state)
    {
        if (!navigationStack.Contains(state))
        {
            Debug.LogWarning($"{state} is not on the menu stack; nothing is popped.");
            return;
        }
        HideMenuAtState(navigationStack.Peek());
        while (navigationStack.Peek() != state)
        {
            navigationStack.Pop();
            HideMenuAtState(navigationStack.Peek());
        }
        GameManager.Instance.Stack_Peek = state;
        ShowMenuAtState(state);
    }

    public GameManager.GameState NavigationStackPeek() => navigationStack.Count > 0 ? navigationStack.Peek() : GameManager.Instance.initialState;

    public void PurgeNavigationStack()
    {
        if (!GameManager.Instance.navigationManager.navigationStacks.ContainsKey(SceneManager.GetActiveScene().name)) navigationStack.Clear();
    }

    /// <summary>The one reader of the back key in a scene with a stack.</summary>
    public override void Update()
    {
        if (Input.GetKeyDown(Input.BackKey)) Back();
    }

    /// <summary>
    /// One step back from whatever is on top: the shown panel of the highest layer, or the stack's top
    /// screen when no panel stands above its <see cref="BaseMenu.backLayer"/>. A cover such as the
    /// splash takes the step and does nothing.
    /// </summary>
    public void Back()
    {
        var top = TopScreen();
        int screenLayer = top != null ? top.backLayer : int.MinValue;
        for (int i = 0; i < _backSteps.Count; i++)
        {
            var step = _backSteps[i];
            if (step.Layer < screenLayer) break;
            if (step.TryBack()) return;
        }
        top?.OnBackBtnPress();
    }

    /// <summary>Lets the back key close <paramref name="panel"/> while it is shown, by <paramref name="goBack"/>,
    /// as the panel's own back button would.</summary>
    public void AddBackStep(int layer, GameObject panel, Action goBack)
    {
        if (panel == null) return;
        AddBackStep(layer, () =>
        {
            if (!panel.activeInHierarchy) return false;
            goBack();
            return true;
        });
    }

    /// <summary>A cover the back key cannot go back from while it is shown: the key does nothing.</summary>
    public void AddBackCover(int layer, GameObject cover)
    {
        if (cover == null) return;
        AddBackStep(layer, () => cover.activeInHierarchy);
    }

    /// <summary>A step of its own: <paramref name="tryBack"/> takes the key (going back, or doing nothing
    /// on purpose) and says so, or says there was nothing on its layer to go back from.</summary>
    public void AddBackStep(int layer, Func<bool> tryBack)
    {
        var step = new BackStep(layer, tryBack);
        int at = 0;
        // Highest layer first; a later step of the same layer goes below the earlier ones.
        while (at < _backSteps.Count && _backSteps[at].Layer >= step.Layer) at++;
        _backSteps.Insert(at, step);
    }

    private sealed record BackStep(int Layer, Func<bool> TryBack);

    /// <summary>The live screen of the top state (its copy in <see cref="Mode.Prefabs"/> mode).</summary>
    public BaseMenu TopScreen()
    {
        if (navigationStack.Count == 0) return null;
        var state = navigationStack.Peek();
        if (mode == Mode.Prefabs) return createdMenus.TryGetValue(state, out var copy) ? copy : null;
        return GetMenuForState(state);
    }

    public void HandleGameStateChanged(GameManager.GameState state) { }
    public void InformGameManager(GameManager.GameState state) { }

    internal void ShowMenu(BaseMenu bm)
    {
        if (mode == Mode.Objects)
        {
            Appear(bm);
            return;
        }
        if (!createdMenus.TryGetValue(bm.state, out var copy))
        {
            var root = GameObject.FindWithTag("Root");
            copy = Instantiate(bm, root != null ? root.transform : null);
            copy.transform.localScale = Vector3.one;
            createdMenus[bm.state] = copy;
        }
        Appear(copy);
    }

    internal void HideMenu(BaseMenu bm)
    {
        if (mode == Mode.Objects)
        {
            Disappear(bm);
            return;
        }
        if (!createdMenus.TryGetValue(bm.state, out var copy)) return;
        Disappear(copy);
        createdMenus.Remove(bm.state);
        Destroy(copy.gameObject);
    }

    private static void Appear(BaseMenu bm)
    {
        bm.MenuWillAppear();
        bm.gameObject.SetActive(true);
        bm.MenuDidAppear();
    }

    private static void Disappear(BaseMenu bm)
    {
        bm.MenuWillDisappear();
        bm.gameObject.SetActive(false);
        bm.MenuDidDisappear();
    }

    internal void ShowMenuAtState(GameManager.GameState state)
    {
        var menu = GetMenuForState(state);
        if (menu != null) ShowMenu(menu);
    }

    internal void HideMenuAtState(GameManager.GameState state)
    {
        var menu = GetMenuForState(state);
        if (menu != null) HideMenu(menu);
    }

    internal void HideAllMenus()
    {
        foreach (var menu in menuTable.Values) HideMenu(menu);
    }

    public BaseMenu GetMenuForState(GameManager.GameState state) => menuTable.TryGetValue(state, out var menu) ? menu : null;

    internal void PopulateMenuHashTable()
    {
        menuTable.Clear();
        createdMenus.Clear();
        foreach (var menu in menus)
        {
            if (menu == null) continue;
            // Two screens for one state is a fault of the scene: the first one keeps the state.
            if (!menuTable.TryAdd(menu.state, menu))
                Debug.LogError($"Two screens stand for {menu.state} (\"{menuTable[menu.state].name}\" and \"{menu.name}\"); the second is left out.");
            menu.gameObject.SetActive(false);
        }
    }

    internal void InitializeNavigationStack()
    {
        var stacks = GameManager.Instance.navigationManager.navigationStacks;
        string scene = SceneManager.GetActiveScene().name;
        if (stacks.TryGetValue(scene, out var saved))
        {
            navigationStack = saved;
            stacks.Remove(scene);
        }
        else navigationStack = new Stack<GameManager.GameState>();
    }
}
