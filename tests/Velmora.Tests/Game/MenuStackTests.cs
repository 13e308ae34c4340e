/*
 * Drives the menu stack on a headless engine host, in a scene built in code with five screens, a
 * MenuManager and a GameManager. StackScene builds that scene in its constructor and can load it
 * again on the same host, which is how the reload test leaves and re-enters it. Tests push, pop or
 * tap Escape and then compare two views that can differ: Stack holds the entries from bottom to
 * top, Shown the active screens sorted by state. The last test needs no menu and checks sorting
 * offsets on a host of its own.
 */
using Velmora.Game.Frontend;
using static Velmora.Game.Frontend.GameManager;

namespace Velmora.Tests.Game;

/// <summary>The menu stack in a small scene of five screens, in both show modes.</summary>
public class MenuStackTests
{
    private sealed class StackScene : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions());
        private readonly MenuManager.Mode _mode;
        private readonly bool _baseMain;

        public StackScene(MenuManager.Mode mode = MenuManager.Mode.Objects, bool baseMain = false)
        {
            _mode = mode;
            _baseMain = baseMain;
            Load();
        }

        /// <summary>Builds (or builds again) the scene "Stack": the game manager stays across loads.</summary>
        public void Load() => Host.Load(() =>
        {
            // Only a load that finds no game manager creates one and sets its initial state. On a
            // second Load the existing one is kept, and with it the stack from which the new scene
            // reopens.
            if (!GameManager.Exists) new GameObject("GameManager").AddComponent<GameManager>().initialState = GameState.MainMenuScene;
            var root = new GameObject("Root") { tag = "Root" };
            // The type of the first screen decides what Escape does there: a plain BaseMenu opens
            // the exit screen, while MainMenuScene leaves the stack as it is.
            BaseMenu main = _baseMain ? Screen<BaseMenu>(root, "Main", GameState.MainMenuScene) : Screen<MainMenuScene>(root, "Main", GameState.MainMenuScene);
            var menus = new[]
            {
                main,
                Screen<SelectionScene>(root, "Selection", GameState.SelectionScene),
                Screen<Gameplay>(root, "Gameplay", GameState.GamePlayScene),
                Screen<BaseMenu>(root, "Exit", GameState.ExitPanel, popup: true),
                Screen<DummyScene>(root, "Dummy", GameState.DummyScene),
            };
            // The menus and the mode are set after the component is added, so this scene works
            // only while the manager leaves reading them until later.
            var manager = new GameObject("MenuManager").AddComponent<MenuManager>();
            manager.menus = menus;
            manager.mode = _mode;
        }, "Stack");

        /// <summary>
        /// Returns the screen as BaseMenu so that different screen types fit into one array. The
        /// state is the key by which tests push a screen and recognise it in Shown.
        /// </summary>
        private static BaseMenu Screen<T>(GameObject root, string name, GameState state, bool popup = false) where T : BaseMenu, new()
        {
            var m = new GameObject(name, root.transform).AddComponent<T>();
            m.state = state;
            m.isPopup = popup;
            return m;
        }

        public MenuManager Manager => MenuManager.Instance;
        /// <summary>
        /// The stack enumerates from the top down, hence the reversal: with the selection screen
        /// pushed on the main menu, this gives MainMenuScene, SelectionScene.
        /// </summary>
        public GameState[] Stack => Manager.navigationStack.Reverse().ToArray();

        /// <summary>The screens up, by state: in prefab mode the live copies, otherwise the scene objects.</summary>
        public GameState[] Shown => Host.Engine.FindObjectsOfType<BaseMenu>(false).Select(m => m.state).OrderBy(s => s).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Both modes must give the same result at each step, although one switches scene objects and
    /// the other makes and removes copies, so a single body serves both.
    /// </summary>
    [Theory]
    [InlineData(MenuManager.Mode.Objects)]
    [InlineData(MenuManager.Mode.Prefabs)]
    public void Push_hides_the_covered_screen_a_popup_does_not_and_pop_shows_it_again(MenuManager.Mode mode)
    {
        using var s = new StackScene(mode);
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Stack);
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Shown);

        s.Manager.PushMenu(GameState.SelectionScene);
        Assert.Equal(new[] { GameState.SelectionScene }, s.Shown);
        // The game manager's view of the top must follow the menu manager's stack, so it is
        // checked after a push and again after the pops.
        Assert.Equal(GameState.SelectionScene, GameManager.Instance.Stack_Peek);

        // ExitPanel was built as a popup, so the selection screen stays up beneath it. Expected
        // values for Shown must be listed in the order of the GameState values, because Shown
        // sorts them.
        s.Manager.PushMenu(GameState.ExitPanel);
        Assert.Equal(new[] { GameState.SelectionScene, GameState.ExitPanel }, s.Shown);

        s.Manager.PopMenu();
        Assert.Equal(new[] { GameState.SelectionScene }, s.Shown);
        s.Manager.PopMenu();
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Shown);
        Assert.Equal(GameState.MainMenuScene, GameManager.Instance.Stack_Peek);

        // The last screen stays: there would be nothing to show.
        s.Manager.PopMenu();
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Stack);
    }

    [Fact]
    public void Prefab_mode_makes_a_new_copy_each_time_a_screen_is_shown()
    {
        using var s = new StackScene(MenuManager.Mode.Prefabs);
        s.Manager.PushMenu(GameState.SelectionScene);
        var first = s.Manager.createdMenus[GameState.SelectionScene];
        Assert.Equal("Root", first.transform.parent.name);
        s.Manager.PopMenu();
        // The old copy has to be gone only after a frame has run, so one step comes before the
        // check that its reference tests false.
        s.Host.Step();
        Assert.False(first);
        s.Manager.PushMenu(GameState.SelectionScene);
        Assert.NotSame(first, s.Manager.createdMenus[GameState.SelectionScene]);
    }

    /// <summary>
    /// The named state stays and what lies above it goes: two of the four entries are removed here.
    /// The gameplay screen was still up beneath the popup, so both have to be hidden, not just the
    /// top one.
    /// </summary>
    [Fact]
    public void Pop_to_a_state_hides_everything_above_it()
    {
        using var s = new StackScene();
        s.Manager.PushMenu(GameState.SelectionScene);
        s.Manager.PushMenu(GameState.GamePlayScene);
        s.Manager.PushMenu(GameState.ExitPanel);
        s.Manager.PopMenuToState(GameState.SelectionScene);
        Assert.Equal(new[] { GameState.MainMenuScene, GameState.SelectionScene }, s.Stack);
        Assert.Equal(new[] { GameState.SelectionScene }, s.Shown);
        // A state not on the stack changes nothing.
        s.Manager.PopMenuToState(GameState.DummyScene);
        Assert.Equal(new[] { GameState.MainMenuScene, GameState.SelectionScene }, s.Stack);
    }

    /// <summary>
    /// Load builds a new menu manager, so the stack can come back only through the game manager
    /// that outlives the scene. Manager reads the instance afresh on each use and therefore reaches
    /// the new one after the load.
    /// </summary>
    [Fact]
    public void A_reloaded_scene_opens_on_the_screen_it_was_left_on()
    {
        using var s = new StackScene();
        s.Manager.PushMenu(GameState.SelectionScene);
        s.Load();
        Assert.Equal(new[] { GameState.MainMenuScene, GameState.SelectionScene }, s.Stack);
        Assert.Equal(new[] { GameState.SelectionScene }, s.Shown);
        // The saved stack is used up when the scene reopens, so a later load cannot pick up an old
        // one.
        Assert.Empty(GameManager.Instance.navigationManager.navigationStacks);

        // Back from there leads to the screen below, as before the reload.
        s.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Shown);
    }

    /// <summary>
    /// Each row gives whether the first screen is a plain BaseMenu, the states pushed on top of it,
    /// and the whole stack expected after one Escape, bottom first.
    /// </summary>
    public static TheoryData<bool, GameState[], GameState[]> BackCases => new()
    {
        // base back handling on the first screen: one press opens the exit screen, one more closes it
        { true, new GameState[0], new[] { GameState.MainMenuScene, GameState.ExitPanel } },
        // the main menu's own screen keeps its place
        { false, new GameState[0], new[] { GameState.MainMenuScene } },
        // one step back from the selection screen, never two
        { false, new[] { GameState.SelectionScene }, new[] { GameState.MainMenuScene } },
        { false, new[] { GameState.SelectionScene, GameState.GamePlayScene }, new[] { GameState.MainMenuScene, GameState.SelectionScene } },
        // a popup over a screen: only the popup goes
        { false, new[] { GameState.SelectionScene, GameState.ExitPanel }, new[] { GameState.MainMenuScene, GameState.SelectionScene } },
        // the dummy screen only logs
        { false, new[] { GameState.DummyScene }, new[] { GameState.MainMenuScene, GameState.DummyScene } },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void The_back_key_takes_one_step_on_the_screen_on_top(bool baseMain, GameState[] pushed, GameState[] after)
    {
        using var s = new StackScene(baseMain: baseMain);
        foreach (var state in pushed) s.Manager.PushMenu(state);
        s.Host.TapKey(KeyCode.Escape);
        Assert.Equal(after, s.Stack);
    }

    /// <summary>
    /// The main screen stays active under the popup, so both could react to the second press.
    /// Ending with the main screen alone shows that the press closed the popup and did not open it
    /// again.
    /// </summary>
    [Fact]
    public void The_exit_screen_opened_by_back_closes_with_the_next_back()
    {
        using var s = new StackScene(baseMain: true);
        s.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { GameState.MainMenuScene, GameState.ExitPanel }, s.Shown);
        s.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { GameState.MainMenuScene }, s.Shown);
    }

    /// <summary>
    /// With inHundreds set, the offsets count a hundredfold and are added to the order already
    /// there: the sprite gets 1 + 2 × 100 = 201, the canvas 0 + 3 × 100 = 300. The sprite hangs
    /// under an inactive object, so inactive children must be reached too.
    /// </summary>
    [Fact]
    public void Panel_depth_adds_its_offsets_in_hundreds_to_every_sprite_and_canvas_below_it()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SpriteRenderer sprite = null;
        Canvas canvas = null;
        host.Load(() =>
        {
            var screen = new GameObject("Screen");
            var hidden = new GameObject("Hidden", screen.transform);
            hidden.SetActive(false);
            sprite = new GameObject("Sprite", hidden.transform).AddComponent<SpriteRenderer>();
            sprite.sortingOrder = 1;
            canvas = new GameObject("Canvas", screen.transform).AddComponent<Canvas>();
            var depth = screen.AddComponent<PanelDepthManager>();
            depth.SpriteRenderer_Depth_Offset = 2;
            depth.Canvas_Depth_Offset = 3;
            depth.inHundreds = true;
        });
        host.Step();
        Assert.Equal((201, 300), (sprite.sortingOrder, canvas.sortingOrder));
    }
}
