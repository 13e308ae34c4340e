using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

// What the desktop adds to the menu's screens: the buttons sliding in, the analytics hooks of the
// screens, the notice of a link that did not open, and the slides of the loading screen.
public static partial class MenuScreens
{
    /// <summary>The main menu's buttons slide in from the left edge each time the menu shows (and
    /// again when the splash lifts, so the player sees it).</summary>
    private static void SlideIn(GameObject menuPanel, GameObject splash, params string[] buttons)
    {
        var tweens = new List<TweenBtn>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = menuPanel.transform.Find(buttons[i]);
            if (button == null) continue;
            var tween = button.gameObject.AddComponent<TweenBtn>();
            tween.val = button.GetComponent<RectTransform>().anchoredPosition.x;
            // Further buttons start further out, so they arrive one after another within the second.
            tween.from = -260f - i * 160f;
            tween.Speed = 1;
            tween.delay = 0;
            tweens.Add(tween);
        }
        var relay = splash.GetComponent<InvokeEventsOnEnable>() ?? splash.AddComponent<InvokeEventsOnEnable>();
        relay.eventsOnDisable.AddListener(() =>
        {
            foreach (var t in tweens) if (t != null && t.isActiveAndEnabled) t.Replay();
        });
    }

    /// <summary>The screens' opening and closing and the quit dialog's, as the analytics events name them.</summary>
    private static void WireAnalytics(MenuScript menu)
    {
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        if (listener == null) return;
        Hooks(menu.MenuPanel, listener.MenuScreenOpen, listener.MenuScreenClose);
        Hooks(menu.QuitPanel, listener.Exit_Panel_Opened, listener.Exit_Panel_Closed);
        Hooks(menu.TrainSelectionPanel, listener.TrainSelectionOpen, listener.TrainSelectionClose);
        Hooks(menu.TrainSelectionArea, listener.TruckSelectionOpen, listener.TruckSelectionClose);
        Hooks(menu.ChallangeModeLevelsPanel, listener.LevelSelectionOpen, listener.LevelSelectionClose);
        Hooks(menu.RaceModeLevelsPanel, listener.LevelSelectionOpen, listener.LevelSelectionClose);
    }

    private static void Hooks(GameObject panel, Action opened, Action closed)
    {
        if (panel == null) return;
        var events = panel.AddComponent<PanelEvents>();
        events.onOpened.AddListener(opened);
        events.onClosed.AddListener(closed);
    }

    /// <summary>Said on screen when an outside link does not open, with the address to type in by hand.</summary>
    private static void BuildLinkFailed(Transform canvas, MenuScript menu)
    {
        var panel = Screen(canvas, "LinkFailedPanel", Theme.Menu.Dim);
        menu.LinkFailedPanel = panel;
        var card = Card(panel.transform, new Vector2(760, 360));
        Label(card, "Title", "menu.link_failed.title", 40, new Vector2(0, 110), new Vector2(700, 60), bold: true);
        Label(card, "Text", "menu.link_failed.text", 26,
            new Vector2(0, 40), new Vector2(700, 60), color: Theme.Menu.Muted);
        menu.LinkFailedAddress = Value(card, "Address", "", 26, new Vector2(0, -20), new Vector2(700, 44), color: Theme.Menu.Gold);
        Btn(card, "OkBtn", "menu.ok", new Vector2(0, -120), new Vector2(260, 80), Theme.Menu.Blue, null, 34, menu.CloseLinkFailed);
    }

    /// <summary>
    /// The menu stack of the desktop's own screens. The main menu keeps switching its panels itself;
    /// the stack holds an empty root screen and, over it, the notices (and any further screen of the
    /// desktop's), so that the back key closes them first and a reload comes back to them.
    /// </summary>
    private static MenuManager BuildMenuStack(Transform canvas, MenuScript menu)
    {
        var root = new GameObject("MainMenuScreen", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var main = root.AddComponent<MainMenuScene>();
        main.state = GameManager.GameState.MainMenuScene;
        main.backLayer = MenuScript.BackLayers.RootScreen;
        var notice = menu.LinkFailedPanel.AddComponent<BaseMenu>();
        notice.state = GameManager.GameState.Notice;
        notice.isPopup = true;
        notice.backLayer = MenuScript.BackLayers.Notice;

        var stack = new GameObject("MenuStack").AddComponent<MenuManager>();
        stack.mode = MenuManager.Mode.Objects;
        stack.menus = new BaseMenu[] { main, notice };
        return stack;
    }

    /// <summary>The loading screen shows the game's trains in turn while the level loads.</summary>
    private static void LoadingSlides(GameObject loading)
    {
        var t = loading.transform;
        // Below the caption: the busy indicator turns in the middle of the screen.
        var slides = Ui.Rect(t, "Slides", new Vector2(0, -260), new Vector2(520, 110));
        var show = slides.AddComponent<SlideShow>();
        show.slideRoot = slides.transform;
        show.secondsPerSlide = 0.75f;

        // One template, one copy per picture, made by the loader a frame after the screen first shows.
        var template = Ui.Rect(t, "SlideTemplate", Vector2.zero, new Vector2(520, 110));
        var picture = template.AddComponent<Image>();
        picture.raycastTarget = false;
        picture.cornerRadius = 16f;
        // A train seen from the side; the picture of each slide gives its body colour.
        Box(template.transform, "Windows", new Vector2(-20, 14), new Vector2(420, 30), Color.Rgb(28, 36, 52), corner: 6f).raycastTarget = false;
        Shape(template.transform, "Stripe", SpriteShape.Rectangle, new Vector2(0, -22), new Vector2(520, 10), Color.Rgb(240, 226, 190));
        for (int w = 0; w < 6; w++)
            Shape(template.transform, "Wheel" + w, SpriteShape.Circle, new Vector2(-220 + w * 88, -58), new Vector2(34, 34), Color.Rgb(40, 42, 48));
        template.SetActive(false);

        var loader = loading.AddComponent<ImageLoader>();
        loader.imagePrefab = template;
        loader.slideSource = slides.transform;
        loader.slideImageCollection = new[]
        {
            SlidePicture("Slide1", Color.Rgb(196, 44, 40)),
            SlidePicture("Slide2", Color.Rgb(38, 112, 204)),
            SlidePicture("Slide3", Color.Rgb(46, 170, 92)),
            SlidePicture("Slide4", Color.Rgb(242, 168, 36)),
        };
    }

    /// <summary>The garage's browse arrows light up while held.</summary>
    private static void PressFeedback(Button button)
    {
        var feedback = button.gameObject.AddComponent<SpriteButton>();
        feedback.onPress = Theme.Menu.Amber;
        feedback.onRelease = ((Image)button.targetGraphic).color;
    }

    private static Sprite SlidePicture(string name, Color color)
    {
        var sprite = Sprite.Solid(name, SpriteShape.RoundedRectangle);
        sprite.tint = color;
        return sprite;
    }
}
