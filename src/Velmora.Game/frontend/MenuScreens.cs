/*
 * Creates the menu's 2D screens in code under one canvas and ties their buttons to the handlers of
 * MenuScript. BuildScreens calls the builders one after another, and as later siblings draw over
 * earlier ones, that order decides what covers what. A builder typically makes a full-screen
 * panel, fills it with the widget kit's helpers and stores in the menu's fields whatever the menu
 * has to show, hide or fill later. Of the main panels, just the main menu and the splash start
 * visible. BuildBackdrop must have run before, because the end of the splash starts the show train
 * it left behind.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

// The menu's screens, bottom to top in drawing order: main menu, mode, train type, level screens,
// briefing, settings, achievements, the offer and no-video dialogs, quit, loading, splash.
public static partial class MenuScreens
{
    /// <summary>
    /// Entry point for the whole canvas. The steps after the splash work on panels that earlier
    /// steps have stored in the menu, so moving one of them up can leave it with an empty field.
    /// </summary>
    internal static void BuildScreens(MenuScript menu, TractorContainer garage)
    {
        var canvas = Ui.Canvas("MenuCanvas", 0).transform;

        // The builders append their panels to the canvas, so moving a call moves its screen in the
        // drawing order too.
        menu.MenuPanel = BuildMainMenu(canvas, menu);
        menu.ModePanel = BuildModeScreen(canvas, menu);
        menu.TrainSelectionPanel = BuildTrainTypeScreen(canvas, menu);
        BuildLevelScreens(canvas, menu);
        BuildBriefing(canvas, menu);
        menu.SettingsPanel = BuildSettings(canvas, menu);
        menu.AchivementPanel = BuildAchievements(canvas, menu);
        BuildPlayOnceOffer(canvas, menu);
        BuildLinkFailed(canvas, menu);
        // Kept for AddBackSteps at the end, which also needs the controls and routes screens that
        // are found or built further down.
        var stack = BuildMenuStack(canvas, menu);
        menu.QuitPanel = BuildQuitDialog(canvas, menu);
        menu.LoadingPanel = BuildLoading(canvas);
        LoadingSlides(menu.LoadingPanel);
        menu.SplashPanel = BuildSplash(canvas);
        // Needs both panels, so it follows the splash. The strings are the object names given in
        // BuildMainMenu, and a button renamed there has to be renamed here.
        SlideIn(menu.MenuPanel, menu.SplashPanel, "PlayBtn", "SettingsBtn", "AchievementsBtn", "QuitBtn");
        WireAnalytics(menu);
        var routes = BuildCustomRoutes(canvas, menu);
        BuildCustomRoutesButton(menu, routes);
        // Comes after the custom routes button, because the dialog has to be the last child to
        // cover the others. A button added to the main menu after this call would show above it.
        RaisePrivacyDialog(menu);
        // The true includes inactive objects, so the controls screen is found even while hidden.
        // BuildSettings has put it on the canvas by now.
        var controls = canvas.GetComponentInChildren<ControlsScreen>(true);
        AddGamepadFocus(canvas, controls);
        menu.AddBackSteps(stack, controls, routes);
        // The show train starts its run as the cover lifts, so the player sees it pull in.
        var relay = menu.SplashPanel.AddComponent<InvokeEventsOnEnable>();
        // The handler below captures this local and not the static, which is cleared on the next
        // line and would be null by the time the cover lifts.
        var train = ShowTrain;
        ShowTrain = null; // handed over: a static must not keep this scene alive once it is gone
        if (train != null) relay.eventsOnDisable.AddListener(() => { if (train != null) train.SetActive(true); });
    }

    /// <summary>The privacy dialog over every button of the main menu, those added after it included, so it
    /// holds the pointer and the pad while it is up; dark enough that the menu's buttons do not read through.</summary>
    private static void RaisePrivacyDialog(MenuScript menu)
    {
        // As the last sibling it is drawn over, and receives clicks before, the other children of
        // the main menu.
        menu.PrivacyDialog.transform.SetAsLastSibling();
        menu.PrivacyDialog.GetComponent<Image>().color = Theme.Menu.DeepDim;
        var card = menu.PrivacyDialog.transform.Find("Card").GetComponent<Image>();
        // Keeps the card's colour and makes it fully opaque, so the buttons behind do not shine
        // through the text.
        card.color = new Color(card.color.r, card.color.g, card.color.b, 1f);
    }

    /// <summary>The pad's D-pad and A on every screen of the menu canvas.</summary>
    private static void AddGamepadFocus(Transform canvas, ControlsScreen controls)
    {
        // Without input actions no focus component is added, and the menu is left to the pointer.
        var actions = GameActions.Current;
        if (actions == null) return;
        var focus = canvas.gameObject.AddComponent<GamepadFocus>();
        focus.Up = actions.FocusUp;
        focus.Down = actions.FocusDown;
        focus.Left = actions.FocusLeft;
        focus.Right = actions.FocusRight;
        focus.Confirm = actions.Confirm;
        // Asked afresh through the function rather than read once. While the controls screen is
        // waiting, the focus rests, so a pad press meant for that screen does not also move
        // through or press the buttons.
        if (controls != null) focus.Paused = () => controls.Waiting;
    }

    // ---------------------------------------------------------------- main menu

    private static GameObject BuildMainMenu(Transform canvas, MenuScript menu)
    {
        // Transparent, since the 3D backdrop is this screen's picture, and active from the start
        // because the splash covers it until it goes.
        var panel = Screen(canvas, "MenuPanel", Color.clear, active: true).transform;

        // A dark strip on the left keeps the buttons readable over the moving backdrop.
        var strip = Ui.Image(panel, "Strip", new Vector2(250, 0), new Vector2(500, 0), Theme.Menu.Strip, Left);
        // Anchored from bottom to top with a height of 0 added, so the strip fills any window
        // height. Its width stays 500 and, centred at x 250, it touches the left edge.
        strip.rectTransform.anchorMin = new Vector2(0, 0);
        strip.rectTransform.anchorMax = new Vector2(0, 1);
        strip.raycastTarget = false;

        Label(panel, "Title", "menu.title", 84, new Vector2(250, -92), new Vector2(460, 110), TopLeft, Theme.Menu.Text, bold: true);
        var subtitle = new GameObject("Subtitle", panel);
        // Filling the panel gives the two labels the same corners to anchor to as the title, so
        // their TopLeft offsets mean the same thing.
        subtitle.AddComponent<RectTransform>().Stretch();
        // English at 30, every other language at 34; either object shows the stored language's text.
        var subtitleEn = Label(subtitle.transform, "English", "menu.subtitle", 30, new Vector2(250, -158), new Vector2(460, 44), TopLeft, Theme.Menu.Gold, bold: true);
        var subtitleZh = Label(subtitle.transform, "Chinese", "menu.subtitle", 34, new Vector2(250, -158), new Vector2(460, 44), TopLeft, Theme.Menu.Gold, bold: true);
        // Receives both labels, which lie on the same spot. They differ in font size, so the two
        // must not be shown together.
        var languageObjects = subtitle.AddComponent<LanguageObjects>();
        languageObjects.English_Object = subtitleEn.gameObject;
        languageObjects.Chinese_Object = subtitleZh.gameObject;

        // The column ends above the privacy button in the shortest area a scaled-up interface leaves (660 units).
        Btn(panel, "PlayBtn", "menu.main.play", new Vector2(250, -248), new Vector2(380, 96), Theme.Menu.Primary, TopLeft, 46, menu.Play_Click);
        // From here the buttons are 80 high and 92 apart, which leaves 12 between them. Another
        // button in the column has to keep that step and still end above the bottom limit.
        Btn(panel, "SettingsBtn", "menu.main.settings", new Vector2(250, -350), new Vector2(380, 80), Theme.Menu.Blue, TopLeft, 34, menu.Settings_Click);
        Btn(panel, "AchievementsBtn", "menu.main.achievements", new Vector2(250, -442), new Vector2(380, 80), Theme.Menu.Blue, TopLeft, 34, menu.click_btn_sound, menu.AchivementsBtnClick);
        Btn(panel, "QuitBtn", "menu.main.quit", new Vector2(250, -534), new Vector2(380, 80), Theme.Menu.Slate, TopLeft, 34, menu.QuitFunction);

        // Cash and the video that pays for more, below the advert strip.
        Box(panel, "CashBox", new Vector2(-180, -80), new Vector2(300, 76), Theme.Menu.Header, TopRight, 38f).raycastTarget = false;
        Coin(panel, new Vector2(-292, -80), 50, TopRight);
        // The menu writes the cash into this field. The text is aligned right, so a growing amount
        // extends towards the coin, which sits to its left.
        menu.ScoreText = Value(panel, "ScoreText", "0", 40, new Vector2(-160, -80), new Vector2(210, 64), TopRight, Theme.Menu.Gold, TextAnchor.MiddleRight, bold: true);
        var video = Btn(panel, "CashVideoBtn", "menu.main.free_cash", new Vector2(-180, -168), new Vector2(300, 72), Theme.Menu.Amber, TopRight, 30, menu.RewardedVideoButton);
        // Makes room for the play sign: the label shrinks to 300 - 90 = 210 and moves 36 right, so
        // it spans -69 to 141 from the button's centre, while the sign ends at -83.
        video.GetComponentInChildren<Text>(true).rectTransform.sizeDelta = new Vector2(-90, -6);
        video.GetComponentInChildren<Text>(true).rectTransform.anchoredPosition = new Vector2(36, 0);
        Value(video.transform, "VideoIcon", "▶", 34, new Vector2(-108, 0), new Vector2(50, 50), color: Theme.Menu.Dark);

        // The three buttons of the bottom row are set by hand with 10 between them: from the right
        // edge they span -690 to -490, -480 to -270 and -260 to -40. A wider one needs its
        // neighbours moved.
        Btn(panel, "RateBtn", "menu.main.rate_us", new Vector2(-590, 58), new Vector2(200, 64), Theme.Menu.Slate, BottomRight, 26, menu.RateUs);
        Btn(panel, "MoreGamesBtn", "menu.main.more_games", new Vector2(-375, 58), new Vector2(210, 64), Theme.Menu.Slate, BottomRight, 26, menu.moreGames);
        Btn(panel, "PrivacyBtn", "menu.main.privacy_policy", new Vector2(-150, 58), new Vector2(220, 64), Theme.Menu.Slate, BottomRight, 26, menu.OpenPrivacyPolicy);

        // The share pages exist only on the phones; elsewhere their handlers do nothing, so no buttons.
        if (Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            SymbolBtn(panel, "FacebookBtn", "f", new Vector2(-520, 140), new Vector2(64, 64), Color.Rgb(59, 89, 152), BottomRight, 34, menu.FBBtn_Click);
            SymbolBtn(panel, "GooglePlusBtn", "G+", new Vector2(-440, 140), new Vector2(64, 64), Color.Rgb(219, 68, 55), BottomRight, 28, menu.g_plusBtn_Click);
            SymbolBtn(panel, "TwitterBtn", "t", new Vector2(-360, 140), new Vector2(64, 64), Color.Rgb(29, 161, 242), BottomRight, 34, menu.TwitterBtn_Click);
        }

        // The advertising-consent answer can be changed from the main menu (the start-up scene's panel).
        var consent = ConsentPanel.Build(panel, null);
        // Stored for RaisePrivacyDialog, which reads it once the remaining buttons of this screen
        // have been added.
        menu.PrivacyDialog = consent.TermsPanel;
        return panel.gameObject;
    }

    // ---------------------------------------------------------------- mode screen

    private static GameObject BuildModeScreen(Transform canvas, MenuScript menu)
    {
        // Starts hidden and opaque enough to be a screen of its own. The menu shows it through
        // ModePanel.
        var panel = Screen(canvas, "ModePanel", Theme.Menu.Screen);
        var t = panel.transform;
        // Going back runs the menu's handler first and then hides this panel, so the panel is
        // hidden whatever that handler does with it, unless it throws.
        Header(t, "menu.mode.title", menu.CarrerMode_Back_Click, Hides(panel));

        // The two cards are 420 wide and centred at -240 and 240, which leaves a gap of 60 in the
        // middle.
        ModeCard(t, "PassengerModeBtn", "menu.mode.passenger", "menu.mode.passenger.note",
            new Vector2(-240, 30), Theme.Menu.Blue, menu.PassangerTrain_Select_Click);
        ModeCard(t, "RaceModeBtn", "menu.mode.race", "menu.mode.race.note",
            new Vector2(240, 30), Theme.Menu.Red, menu.RaceMode_Click);
        // Hides this panel before the menu's handler runs, so the train screen does not open
        // underneath it.
        Btn(t, "ChangeTrainBtn", "menu.mode.change_train", new Vector2(0, 80), new Vector2(360, 76), Theme.Menu.Slate, Bottom, 30,
            Hides(panel), menu.Train_Back_Click);
        return panel;
    }

    /// <summary>
    /// One large button carrying a title, a note and a painted "go" pill. It is created without a
    /// key, so Btn adds no text of its own that would lie over these.
    /// </summary>
    private static void ModeCard(Transform parent, string name, string titleKey, string noteKey,
        Vector2 position, Color color, Action onClick)
    {
        var b = Btn(parent, name, null, position, new Vector2(420, 320), color, null, 32, onClick);
        ((Image)b.targetGraphic).cornerRadius = 26f;
        var t = b.transform;
        Label(t, "Title", titleKey, 52, new Vector2(0, 70), new Vector2(380, 80), bold: true);
        Label(t, "Note", noteKey, 26, new Vector2(0, -40), new Vector2(360, 110), color: new Color(1, 1, 1, 0.9f));
        // Decoration and not a second button: it takes no clicks, so pressing it counts as
        // pressing the card.
        Box(t, "Go", new Vector2(0, -118), new Vector2(160, 50), new Color(0, 0, 0, 0.25f), corner: 25f).raycastTarget = false;
        Label(t, "GoText", "menu.mode.go", 28, new Vector2(0, -118), new Vector2(150, 46), bold: true);
    }

    /// <summary>A top bar with a back button and a title; the back handlers run in order.</summary>
    private static void Header(Transform screen, string titleKey, params Action[] back)
    {
        // Anchored to both upper corners with a width of 0 added, so the bar spans any window
        // width. It is 100 high and centred 50 below the top, flush with the edge.
        var bar = Ui.Image(screen, "HeaderBar", new Vector2(0, -50), new Vector2(0, 100), Theme.Menu.Header, Top);
        bar.rectTransform.anchorMin = new Vector2(0, 1);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        Label(screen, "Title", titleKey, Theme.Menu.HeaderTitleFont, new Vector2(0, -50), new Vector2(700, 80), Top, bold: true);
        // Added after the bar, so it is drawn on top of it. With several back handlers, a later
        // one sees what the earlier ones have done.
        Btn(screen, "BackBtn", "menu.header.back", new Vector2(120, -50), Theme.Menu.HeaderBackSize, Theme.Menu.Slate, TopLeft, Theme.Menu.HeaderBackFont, back);
    }

    // ---------------------------------------------------------------- train-type screen

    private static GameObject BuildTrainTypeScreen(Transform canvas, MenuScript menu)
    {
        // Clear, so the garage shows through and its own buttons take the clicks.
        var panel = Screen(canvas, "TrainSelectionPanel", Color.clear);
        var t = panel.transform;
        // The same bar as in Header, 100 high across the full width.
        var bar = Ui.Image(t, "HeaderBar", new Vector2(0, -50), new Vector2(0, 100), Theme.Menu.Header, Top);
        bar.rectTransform.anchorMin = new Vector2(0, 1);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        Label(t, "Title", "menu.train.title", Theme.Menu.HeaderTitleFont, new Vector2(0, -50), new Vector2(600, 80), Top, bold: true);
        // A single handler, with no Hides as on the mode screen: what happens to this panel on
        // going back is left to the menu.
        Btn(t, "BackBtn", "menu.header.back", new Vector2(120, -50), Theme.Menu.HeaderBackSize, Theme.Menu.Slate, TopLeft, Theme.Menu.HeaderBackFont, menu.CarrerMode_Back_Click);
        return panel;
    }

    // ---------------------------------------------------------------- level screens

    private static void BuildLevelScreens(Transform canvas, MenuScript menu)
    {
        // One always-active holder, so the lock icons of both screens stay current.
        var holder = new GameObject("LevelScreens", canvas);
        // The holder fills the canvas, so the two full-screen panels inside it get the whole area
        // to stretch over.
        holder.AddComponent<RectTransform>().Stretch();
        var locks = holder.AddComponent<LevelUnlock>();
        // Indexed by level number, hence the extra slot, with 0 unused. An entry stays null for a
        // level that gets no lock.
        var lockIcons = new GameObject[LevelCatalogue.LastLevel + 1];

        var passenger = Screen(holder.transform, "ChallangeModeLevelsPanel", Theme.Menu.Screen);
        menu.ChallangeModeLevelsPanel = passenger;
        var p = passenger.transform;
        Header(p, "menu.levels.passenger.title", menu.ModeBack_Click);
        // Indexed from 0, so level n has its glow at n - 1, unlike the lock icons, which use n
        // itself.
        menu.levelGlow = new GameObject[LevelCatalogue.LastPassengerLevel];
        var grid = new GameObject("Levels", p);
        grid.AddComponent<RectTransform>().Stretch();
        for (int n = LevelCatalogue.FirstLevel; n <= LevelCatalogue.LastPassengerLevel; n++)
        {
            // Five columns, filled row by row. Level 8 gives column 7 % 5 = 2 and row 7 / 5 = 1,
            // so it stands at x -420 + 420 = 0 and y 170 - 162 = 8.
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var position = new Vector2(-420 + col * 210, 170 - row * 162);
            // A copy per pass for the click handlers. They would otherwise share the loop's
            // variable, and each button would report the number after the last level.
            int level = n;
            // Created before the button, so it lies behind it. At 186 × 156 against 164 × 134 it
            // shows as a rim of 11 on each side.
            menu.levelGlow[n - 1] = Box(grid.transform, "Glow" + n, position, new Vector2(186, 156), Theme.Menu.Glow, corner: 26f).gameObject;
            menu.levelGlow[n - 1].GetComponent<Image>().raycastTarget = false;
            // Hidden at first, since no level is marked as chosen when the screen is built.
            menu.levelGlow[n - 1].SetActive(false);
            var button = LevelButton(grid.transform, n, position, new Vector2(164, 134), Theme.Menu.Blue,
                () => menu.ButtonInput(level), () => menu.LevelClick(level));
            // Only levels 1 to 10 have a "Completed" key; 11 to 15 have nothing that stars could show.
            if (n <= Keys.LastCompletedLevel) StarMark(button.transform, Keys.CompletedLevel(n));
            // A level whose rule is Always gets no lock icon. Its slot stays null, and LevelUnlock
            // receives that null.
            bool lockable = LevelCatalogue.Get(n).OpenRule != OpenRule.Always;
            BestStopMark(button.transform, n, lockable);
            if (lockable) lockIcons[n] = LockIcon(button.transform, new Vector2(164, 134));
            PortraitGridPlace(button.gameObject, menu.levelGlow[n - 1], n - 1, 3, 210, 162, 330);
        }
        // Acts on the level marked by an earlier click, so the handler takes no level number.
        Btn(p, "SelectBtn", "menu.levels.continue", new Vector2(0, 60), new Vector2(420, 80), Theme.Menu.Primary, Bottom, 32, menu.SelectButtonPressed);

        // Built like the passenger screen, but with one row of larger buttons and without glow,
        // stars or best-stop mark.
        var race = Screen(holder.transform, "RaceModeLevelsPanel", Theme.Menu.Screen);
        menu.RaceModeLevelsPanel = race;
        var r = race.transform;
        Header(r, "menu.levels.race.title", menu.ModeBack_Click);
        // Kept in a variable because its place depends on the window's shape: 200 above the middle
        // here, with a second position for tall windows.
        var hint = Label(r, "Hint", "menu.levels.race.hint", 30, new Vector2(0, 200), new Vector2(900, 50), color: Theme.Menu.Muted);
        // A tall window stacks the buttons higher: the hint goes above their first row.
        PortraitPlacement.Add(hint.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 380));
        var raceGrid = new GameObject("Levels", r);
        raceGrid.AddComponent<RectTransform>().Stretch();
        for (int n = LevelCatalogue.FirstRaceLevel; n <= LevelCatalogue.LastLevel; n++)
        {
            // Copied for the handler, for the same reason as in the passenger grid.
            int level = n;
            // Buttons 200 wide at steps of 230, so 30 lie between them. The first stands at x -460
            // and the third at -460 + 2 * 230 = 0.
            var position = new Vector2(-460 + (n - LevelCatalogue.FirstRaceLevel) * 230, 20);
            var button = LevelButton(raceGrid.transform, n, position, new Vector2(200, 190), Theme.Menu.Red, () => menu.LevelClick(level));
            // Each race level gets a lock icon without a look at its opening rule. Whether it
            // shows is decided by LevelUnlock.
            lockIcons[n] = LockIcon(button.transform, new Vector2(200, 190));
            // The null stands in the glow's place, as race buttons have none. The index starts at
            // 0 for the first race level, not at the level number.
            PortraitGridPlace(button.gameObject, null, n - LevelCatalogue.FirstRaceLevel, 2, 230, 220, 230);
        }

        // LevelUnlock has one field per level, so the icons are handed over one at a time. Level 1
        // has no field. The array must reach index 20, so a LastLevel below that would fail here,
        // and a level above 20 needs a new field and line.
        locks.LockLevel2 = lockIcons[2]; locks.LockLevel3 = lockIcons[3]; locks.LockLevel4 = lockIcons[4];
        locks.LockLevel5 = lockIcons[5]; locks.LockLevel6 = lockIcons[6]; locks.LockLevel7 = lockIcons[7];
        locks.LockLevel8 = lockIcons[8]; locks.LockLevel9 = lockIcons[9]; locks.LockLevel10 = lockIcons[10];
        locks.LockLevel11 = lockIcons[11]; locks.LockLevel12 = lockIcons[12]; locks.LockLevel13 = lockIcons[13];
        locks.LockLevel14 = lockIcons[14]; locks.LockLevel15 = lockIcons[15]; locks.LockLevel16 = lockIcons[16];
        locks.LockLevel17 = lockIcons[17]; locks.LockLevel18 = lockIcons[18]; locks.LockLevel19 = lockIcons[19];
        locks.LockLevel20 = lockIcons[20];
    }

    /// <summary>
    /// A button showing the level's number, used by both level screens. The caller adds stars,
    /// marks and locks as children, so they are drawn over its face.
    /// </summary>
    private static Button LevelButton(Transform parent, int level, Vector2 position, Vector2 size, Color color, params Action[] onClick)
    {
        var b = Btn(parent, "Level" + level + "Btn", null, position, size, color, null, 52, onClick);
        ((Image)b.targetGraphic).cornerRadius = 22f;
        // Written with the invariant culture, so the digits do not depend on the system's
        // settings. The number sits 14 above the middle to leave the lower edge to the stars.
        Value(b.transform, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, new Vector2(0, 14), new Vector2(size.x - 20, 72), bold: true);
        return b;
    }

    /// <summary>Three gold stars, covered by grey ones until the level's "Completed" key holds 1.</summary>
    private static void StarMark(Transform button, string completedKey)
    {
        // Gold is created first and grey second on exactly the same places, so grey hides gold
        // until it is switched off. Swapping the two would show every level as completed.
        var gold = new GameObject("GoldStars", button);
        gold.AddComponent<RectTransform>().Stretch();
        var grey = new GameObject("Stars", button);
        grey.AddComponent<RectTransform>().Stretch();
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -36, 0 and 36. At 32 wide they leave 4 between them.
            var at = new Vector2(-36 + i * 36, -42);
            Shape(gold.transform, "Star" + i, SpriteShape.Star, at, new Vector2(32, 32), Theme.Menu.Gold);
            Shape(grey.transform, "Star" + i, SpriteShape.Star, at, new Vector2(32, 32), new Color(0.55f, 0.62f, 0.74f));
        }
        // Gets the key to look up and the grey group, which is the one to hide. The gold stars
        // need no switching.
        var check = button.gameObject.AddComponent<CheckStars>();
        check.ID = completedKey;
        check.Stars = grey;
    }

    /// <summary>
    /// Diameter of the lock's round badge. LockBadgeLeft depends on it, so a larger badge also
    /// shifts the limit for what may stand beside it.
    /// </summary>
    private const float LockBadgeSize = 46f;
    /// <summary>
    /// The badge's centre, measured from the button's centre and 26 in from the right and top
    /// edges. For a 164 × 134 button that is (56, 41), so with its radius of 23 the badge stays 3
    /// inside both edges.
    /// </summary>
    private static Vector2 LockBadgeCentre(Vector2 button) => new(button.x / 2 - 26, button.y / 2 - 26);
    /// <summary>
    /// The badge's left edge, beyond which other marks would run under it: 56 - 23 = 33 on a 164
    /// wide button.
    /// </summary>
    private static float LockBadgeLeft(Vector2 button) => LockBadgeCentre(button).x - LockBadgeSize / 2;

    /// <summary>A dark cover with a lock badge over a level button; the number still shows, and the click
    /// still goes through to the button.</summary>
    private static GameObject LockIcon(Transform button, Vector2 size)
    {
        // Badge and lock are children of the cover, so hiding the returned object removes the
        // whole lock in one step.
        var cover = Box(button, "Lock", Vector2.zero, size, Theme.Menu.LockShade, corner: 22f);
        cover.raycastTarget = false;
        var corner = LockBadgeCentre(size);
        Shape(cover.transform, "LockBadge", SpriteShape.Circle, corner, new Vector2(LockBadgeSize, LockBadgeSize), Theme.Menu.Dark);
        Shape(cover.transform, "LockIcon", SpriteShape.Lock, corner + new Vector2(0, 1), new Vector2(24, 28), Theme.Menu.Gold);
        return cover.gameObject;
    }

    // ---------------------------------------------------------------- briefing

    private static void BuildBriefing(Transform canvas, MenuScript menu)
    {
        // Dims what lies behind instead of replacing it, since the briefing is a dialog over the
        // level screen. The menu fills in its text and shows it through InstructionPanel.
        var panel = Screen(canvas, "InstructionPanel", Theme.Menu.Dim);
        menu.InstructionPanel = panel;
        // The returned transform is the card's face, so positions below count from the card's
        // centre: 430 to each side and 235 up and down.
        var card = Card(panel.transform, new Vector2(860, 470));
        Label(card, "Title", "menu.briefing.title", 48, new Vector2(0, 180), new Vector2(600, 70), color: Theme.Menu.Gold, bold: true);
        Shape(card, "Rule", SpriteShape.Rectangle, new Vector2(0, 138), new Vector2(720, 3), Theme.Menu.CardEdge);
        menu.InstructionText = Value(card, "InstructionText", "", 36, new Vector2(0, 30), new Vector2(760, 190));
        // The briefing types itself out; its box keeps the full text's size, so it does not jump.
        menu.InstructionText.resizeTextForBestFit = false;
        // Sits on the text's own object and writes into that same text, so the menu starts a
        // briefing through the typer and needs no second reference to the label.
        menu.InstructionTyper = menu.InstructionText.gameObject.AddComponent<TypeWritter>();
        menu.InstructionTyper.ShowText = menu.InstructionText;
        BriefingStopsLine(card, menu);
        Btn(card, "PlayBtn", "menu.briefing.play", new Vector2(150, -160), new Vector2(260, 86), Theme.Menu.Primary, null, 40, menu.PlayLoadLevel_Click);
        Btn(card, "BackBtn", "menu.back", new Vector2(-150, -160), new Vector2(260, 86), Theme.Menu.Slate, null, 36, menu.PlayLoadLevelBack_Click);
    }

    // ---------------------------------------------------------------- settings

    /// <summary>The rows the settings card is laid out for: the seven it has and room for one more at
    /// <c>RowY(7)</c>; a further row is counted here, and the rows close up to make room.</summary>
    public const int SettingsRows = 8;
    /// <summary>
    /// Turns the number of rows into their heights and positions. The row helpers below ask it
    /// instead of using fixed numbers, so changing SettingsRows moves labels and controls together.
    /// </summary>
    private static readonly SettingsCardLayout SettingsCard = new(SettingsRows);
    /// <summary>The buttons on the line under the rows.</summary>
    private const int SettingsButtons = 4;
    /// <summary>Every control of a row spans the same column, x 40 to 380, so toggles and language buttons line up.</summary>
    private const float ControlColumnLeft = 40f, ControlColumnX = 210f;

    /// <summary>
    /// Row numbers count from 0, so the last valid one is SettingsRows - 1.
    /// </summary>
    private static float RowY(int row) => SettingsCard.RowY(row);
    private static float RowSpacing => SettingsCard.Spacing;

    private static GameObject BuildSettings(Transform canvas, MenuScript menu)
    {
        // Rows are placed by number: 0 to 2 are toggles, 3 is the language, AidSettingsRows starts
        // at 4, and 6 and 7 close the list. Two builders given the same number would draw over
        // each other.
        var panel = Screen(canvas, "SettingsPanel", Theme.Menu.Dim);
        var card = Card(panel.transform, new Vector2(SettingsCardLayout.Width, SettingsCardLayout.Height), new Vector2(0, SettingsCardLayout.CentreY));
        Label(card, "Title", "settings.title", Theme.Menu.HeaderTitleFont, new Vector2(0, SettingsCardLayout.TitleY), new Vector2(600, SettingsCardLayout.TitleHeight), bold: true);

        RowLabel(card, "SoundLabel", "settings.sound", RowY(0));
        // The button has no text of its own. Its on and off faces cover it completely and carry
        // the words.
        var sound = RowControl(card, "SoundBtn", RowY(0), Theme.Menu.Slate, menu.SoundBtn_Click);
        (menu.SondONBtn, menu.SondOffBtn) = OnOffFaces(sound.transform, RowControlSize);
        // Any value but "True" keeps the game silent, so the toggle starts on its off face.
        menu.SondONBtn.SetActive(false);
        // The reverse of what OnOffFaces returns, which is the on face showing. Both lines are
        // needed, or the two faces would lie over each other.
        menu.SondOffBtn.SetActive(true);

        RowLabel(card, "VibrationLabel", "settings.vibration", RowY(1));
        // No adjustment follows here or for the house adverts, so these two show their on face
        // until the menu sets them.
        var vibration = RowControl(card, "VibrationBtn", RowY(1), Theme.Menu.Slate, menu.VibrationBtn_Click);
        (menu.VibrationONBtn, menu.VibrationOffBtn) = OnOffFaces(vibration.transform, RowControlSize);

        RowLabel(card, "HouseAdsLabel", "settings.house_adverts", RowY(2));
        var houseAds = RowControl(card, "HouseAdsBtn", RowY(2), Theme.Menu.Slate, menu.HouseAdsBtn_Click);
        (menu.HouseAdsOnBtn, menu.HouseAdsOffBtn) = OnOffFaces(houseAds.transform, RowControlSize);

        RowLabel(card, "LanguageLabel", "settings.language", RowY(3));
        LanguageButtons(card, menu, RowY(3));
        // Starts at row 4 and has to end by row 5, as the shadows take row 6.
        AidSettingsRows(card, menu, 4);

        BuildShadowsRow(card, RowY(6));
        // Row 7 is the last one that SettingsRows = 8 provides. A further row needs that constant
        // raised first, or it would run into the line of buttons.
        BuildDetailRow(card, RowY(7));

        // One line of buttons under the rows: the privacy link, Back in the middle, Controls.
        var privacy = SettingsButton(card, "PrivacyLink", "settings.privacy_policy", 0, Color.clear, 26, menu.ShowingPrivacyPolicyLink);
        // With its clear background and muted text this button reads as a link, yet it is found by
        // pointer and pad like the others.
        privacy.GetComponentInChildren<Text>(true).color = Theme.Menu.Muted;
        SettingsButton(card, "BackBtn", "menu.back", 1, Theme.Menu.Blue, Theme.Menu.DialogButtonFont, menu.SettingsBack_Click);
        // Built on the canvas and not in the card, and after the settings panel, so it opens over
        // that panel instead of being confined to it.
        var controls = ControlsScreen.Build(canvas);
        SettingsButton(card, "ControlsBtn", "settings.controls", 2, Theme.Menu.Slate, 26, () => controls.gameObject.SetActive(true));
        // Takes slot 3, the last of the four that SettingsButtons divides the line into. A fifth
        // button needs that count raised, which narrows them all.
        BuildVolume(canvas, card, 3);
        return panel;
    }

    /// <summary>
    /// Worked out at each use, because the row height follows from the number of rows. The faces of
    /// a toggle take the same size, so they cover their button exactly.
    /// </summary>
    private static Vector2 RowControlSize => new(Theme.Menu.SettingsControlWidth, SettingsCard.RowHeight);

    /// <summary>Button <paramref name="slot"/> of the line under the settings rows.</summary>
    private static Button SettingsButton(Transform card, string name, string key, int slot, Color color, int fontSize, Action onClick) =>
        Btn(card, name, key, new Vector2(SettingsCardLayout.ButtonX(slot, SettingsButtons), SettingsCardLayout.ButtonsY),
            new Vector2(SettingsCardLayout.ButtonWidth(SettingsButtons), SettingsCardLayout.ButtonHeight), color, null, fontSize, onClick);

    /// <summary>
    /// The label's height is limited to the row spacing, so when more rows move closer together the
    /// labels shrink with them and do not overlap.
    /// </summary>
    private static void RowLabel(Transform card, string name, string key, float y) =>
        Label(card, name, key, Theme.Menu.SettingsLabelFont, new Vector2(-170, y), new Vector2(Theme.Menu.SettingsLabelSize.x, MathF.Min(Theme.Menu.SettingsLabelSize.y, RowSpacing)),
            alignment: TextAnchor.MiddleLeft);

    /// <summary>
    /// A button without text in the control column. The caller adds the faces, and RowY supplies
    /// the height so that it lines up with its label.
    /// </summary>
    private static Button RowControl(Transform card, string name, float y, Color color, params Action[] onClick) =>
        Btn(card, name, null, new Vector2(ControlColumnX, y), RowControlSize, color, null, Theme.Menu.SettingsControlFont, onClick);

    /// <summary>
    /// One button per text catalogue, in "LanguageSet" order, sharing the row's column; each shows its
    /// language's own name. The first two keep the scene's names and handlers (EnglishBtn, ChineseBtn);
    /// the chosen language's button wears a gold frame.
    /// </summary>
    private static void LanguageButtons(Transform card, MenuScript menu, float y)
    {
        var languages = TextCatalogue.Languages;
        // At least 1, so that an empty catalogue does not lead to a division by zero. The loop
        // then runs zero times, and the row stays empty.
        int count = Math.Max(languages.Count, 1);
        // Shares the column equally. With a width of 340 and two languages the step is 170, the
        // centres are 40 + 85 = 125 and 295, and each button is 164 wide.
        float step = Theme.Menu.SettingsControlWidth / count;
        var marks = new GameObject("LanguageMarks", card);
        marks.AddComponent<RectTransform>().Stretch();
        // First among the card's children, so the gold marks lie behind the language buttons and
        // show just as frames around them.
        marks.transform.SetAsFirstSibling();
        var chosen = marks.AddComponent<LanguageMarks>();
        // Marks and Indices run in parallel by list position. LanguageMarks can then match the
        // stored language number against Indices even where that number is not the position in the
        // list.
        chosen.Marks = new GameObject[languages.Count];
        chosen.Indices = new int[languages.Count];
        for (int i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            // The language's own number, which is what gets stored, as opposed to i, its place in
            // the row. The click handler captures this one.
            int index = language.Index;
            var x = ControlColumnLeft + step * (i + 0.5f);
            string name = index switch { 0 => "English", 1 => "Chinese", _ => "Language" + index };
            Action click = index switch { 0 => menu.EnglishBtn_Click, 1 => menu.ChineseBtn_Click, _ => () => menu.LanguageBtn_Click(index) };
            // English's name at 28, as its button always had; the others at the row's 30.
            SymbolBtn(card, name + "Btn", language.Name, new Vector2(x, y), new Vector2(step - 6f, SettingsCard.RowHeight), Theme.Menu.Slate, null,
                index == 0 ? 28 : Theme.Menu.SettingsControlFont, click);
            // 12 wider and 12 higher than the button in front of it, which leaves a frame of 6 on
            // each side. It takes no clicks, so the gap between buttons does nothing.
            var mark = Box(marks.transform, name + "Mark", new Vector2(x, y), new Vector2(step + 6f, SettingsCard.RowHeight + 12), Theme.Menu.Gold, corner: 24f);
            mark.raycastTarget = false;
            chosen.Marks[i] = mark.gameObject;
            chosen.Indices[i] = index;
        }
    }

    /// <summary>The sun's shadows, on or off (for slow machines).</summary>
    private static void BuildShadowsRow(Transform card, float y)
    {
        RowLabel(card, "ShadowsLabel", "settings.shadows", y);
        // The button needs its handler before the component behind it can exist, as that is added
        // to the button itself. The handler captures the variable and reads it at the click, when
        // it has long been set.
        ShadowsSetting setting = null;
        var button = RowControl(card, "ShadowsBtn", y, Theme.Menu.Slate, () => setting.ShadowsBtn_Click());
        // Added before ShadowsSetting, so the audio source is already on the object when that
        // component comes to life.
        button.gameObject.AddComponent<AudioSource>();
        setting = button.gameObject.AddComponent<ShadowsSetting>();
        (setting.OnFace, setting.OffFace) = OnOffFaces(button.transform, RowControlSize);
    }

    /// <summary>The on and off faces of a toggle button; the menu shows one of them.</summary>
    private static (GameObject on, GameObject off) OnOffFaces(Transform button, Vector2 size)
    {
        // Both faces have the button's size and let clicks pass to it, so the button works the
        // same whichever is showing.
        var on = Box(button, "On", Vector2.zero, size, Theme.Menu.Primary, corner: 20f);
        on.raycastTarget = false;
        Label(on.transform, "Text", "settings.on", Theme.Menu.ToggleFont, Vector2.zero, size, bold: true);
        var off = Box(button, "Off", Vector2.zero, size, Theme.Menu.OffFace, corner: 20f);
        off.raycastTarget = false;
        Label(off.transform, "Text", "settings.off", Theme.Menu.ToggleFont, Vector2.zero, size, bold: true);
        // Leaves the on face visible. A caller whose setting starts as off has to swap the two
        // itself.
        off.gameObject.SetActive(false);
        return (on.gameObject, off.gameObject);
    }

    // ---------------------------------------------------------------- achievements

    private static GameObject BuildAchievements(Transform canvas, MenuScript menu)
    {
        // The badges are returned hidden and kept in the menu's fields, so this screen decides
        // nothing about which ones have been earned.
        var panel = Screen(canvas, "AchivementPanel", Theme.Menu.Dim);
        var card = Card(panel.transform, new Vector2(960, 520));
        Label(card, "Title", "menu.achievements.title", 50, new Vector2(0, 200), new Vector2(700, 70), bold: true);
        menu.ProffesionalAchive = Badge(card, "Professional", "menu.achievements.professional", "menu.achievements.professional.note", new Vector2(-300, 10), Color.Rgb(80, 170, 240));
        menu.ExpertAchive = Badge(card, "Expert", "menu.achievements.expert", "menu.achievements.expert.note", new Vector2(0, 10), Color.Rgb(170, 110, 240));
        menu.LegendaryAchive = Badge(card, "Legendary", "menu.achievements.legendary", "menu.achievements.legendary.note", new Vector2(300, 10), Theme.Menu.Gold);
        Btn(card, "BackBtn", "menu.back", new Vector2(0, -196), new Vector2(280, 78), Theme.Menu.Blue, null, 34, menu.Achivements_BackBtnClick, menu.click_btn_sound);
        return panel;
    }

    /// <summary>A badge slot: grey and locked until the badge itself is shown over it.</summary>
    private static GameObject Badge(Transform card, string name, string nameKey, string noteKey, Vector2 position, Color color)
    {
        // Builds two layers: the grey slot, which stays, and the coloured badge inside it. Showing
        // the returned badge covers the slot's disc, lock and name but leaves its note readable.
        var slot = Box(card, name + "Slot", position, new Vector2(260, 300), new Color(1, 1, 1, 0.06f), corner: 22f).transform;
        slot.GetComponent<Image>().raycastTarget = false;
        Shape(slot, "Disc", SpriteShape.Circle, new Vector2(0, 50), new Vector2(150, 150), new Color(0.32f, 0.36f, 0.44f));
        Shape(slot, "LockIcon", SpriteShape.Lock, new Vector2(0, 50), new Vector2(52, 60), new Color(0.6f, 0.65f, 0.74f));
        Label(slot, "Name", nameKey, 30, new Vector2(0, -60), new Vector2(240, 44), color: Theme.Menu.Muted, bold: true);
        Label(slot, "Note", noteKey, 22, new Vector2(0, -100), new Vector2(240, 36), color: Theme.Menu.Muted);

        var badge = new GameObject(name + "Badge", slot);
        badge.AddComponent<RectTransform>().Stretch();
        // The white ring is 158 wide, so it hides the grey disc of 150 completely, and the
        // coloured disc of 146 leaves 6 of it as a rim.
        Shape(badge.transform, "Ring", SpriteShape.Circle, new Vector2(0, 50), new Vector2(158, 158), Color.white);
        Shape(badge.transform, "Disc", SpriteShape.Circle, new Vector2(0, 50), new Vector2(146, 146), color);
        Shape(badge.transform, "Star", SpriteShape.Star, new Vector2(0, 50), new Vector2(92, 92), Color.white);
        // At 250 × 46 this plate covers the slot's grey name, which is 240 × 44. The name is then
        // written again in dark on top.
        Shape(badge.transform, "NameBack", SpriteShape.RoundedRectangle, new Vector2(0, -60), new Vector2(250, 46), color);
        Label(badge.transform, "Name", nameKey, 30, new Vector2(0, -60), new Vector2(240, 44), color: Theme.Menu.Dark, bold: true);
        badge.SetActive(false);
        return badge;
    }

    // ---------------------------------------------------------------- play-once offer and no video

    private static void BuildPlayOnceOffer(Transform canvas, MenuScript menu)
    {
        // Two dialogs in one method: the offer to play a locked level for a video, and the notice
        // that no video is available.
        var offer = Screen(canvas, "playLevelOneTimePanel", Theme.Menu.Dim);
        menu.playLevelOneTimePanel = offer;
        var card = Card(offer.transform, new Vector2(740, 420));
        Shape(card, "LockIcon", SpriteShape.Lock, new Vector2(0, 140), new Vector2(56, 64), Theme.Menu.Gold);
        Label(card, "Title", "menu.offer.title", 44, new Vector2(0, 76), new Vector2(640, 64), bold: true);
        Label(card, "Text", "menu.offer.text", 32, new Vector2(0, 4), new Vector2(640, 80), color: Theme.Menu.Muted);
        // The scene's name for the accept button: the rewarded-video manager starts the level only for "YesBtn".
        var yes = Btn(card, "YesBtn", "menu.offer.watch_video", new Vector2(160, -130), new Vector2(290, 86), Theme.Menu.Amber, null, 32, menu.playLevelOneTimeFunc);
        // The menu keeps the button as well as the panel, so it can change the accept button
        // without closing the offer.
        menu.playLevelOneTimeBtn = yes.gameObject;
        // Declining hides the panel directly, then plays the click. The menu is not told of the
        // refusal in any other way.
        Btn(card, "NoBtn", "menu.offer.no_thanks", new Vector2(-160, -130), new Vector2(290, 86), Theme.Menu.Slate, null, 32, Hides(offer), menu.click_btn_sound);

        // Added after the offer, so it is drawn over it when both are open, and closing it brings
        // the offer back into view.
        var noVideo = Screen(canvas, "noAdsAvailablePanel", Theme.Menu.Dim);
        menu.noAdsAvailablePanel = noVideo;
        var card2 = Card(noVideo.transform, new Vector2(700, 360));
        Label(card2, "Title", "menu.no_video.title", 44, new Vector2(0, 100), new Vector2(600, 64), bold: true);
        Label(card2, "Text", "menu.no_video.text", 30, new Vector2(0, 10), new Vector2(620, 90), color: Theme.Menu.Muted);
        Btn(card2, "OkBtn", "menu.ok", new Vector2(0, -110), new Vector2(260, 80), Theme.Menu.Blue, null, 34, Hides(noVideo), menu.click_btn_sound);
    }

    // ---------------------------------------------------------------- quit

    private static GameObject BuildQuitDialog(Transform canvas, MenuScript menu)
    {
        // Later in the canvas than the screens and dialogs above, so the question appears over
        // whichever of them is open.
        var panel = Screen(canvas, "QuitPanel", Theme.Menu.Dim);
        var card = Card(panel.transform, new Vector2(640, 340));
        Label(card, "Title", "menu.quit.title", 42, new Vector2(0, 70), new Vector2(560, 80), bold: true);
        // Yes is on the left and in red, No on the right, the reverse of the offer dialog.
        Btn(card, "YesBtn", "menu.quit.yes", new Vector2(-140, -80), new Vector2(230, 84), Theme.Menu.Red, null, 36, menu.Yes_Btn_Click);
        Btn(card, "NoBtn", "menu.quit.no", new Vector2(140, -80), new Vector2(230, 84), Theme.Menu.Blue, null, 36, menu.No_Btn_Click);
        return panel;
    }

    // ---------------------------------------------------------------- loading and splash

    private static GameObject BuildLoading(Transform canvas)
    {
        // Hidden until a level is loaded. BuildScreens adds the slides to it afterwards, once the
        // panel is stored in the menu.
        var panel = Screen(canvas, "LoadingPanel", Theme.Menu.LoadingBack);
        var t = panel.transform;
        // The busy indicator turns in the middle of the screen, between the title and the bar.
        Label(t, "Title", "menu.title", 72, new Vector2(0, 130), new Vector2(700, 100), bold: true);
        Box(t, "BarBack", new Vector2(0, -90), new Vector2(620, 26), new Color(1, 1, 1, 0.12f), corner: 13f).raycastTarget = false;
        // Same place, size and rounding as the bar behind it, so a full bar covers its background
        // exactly.
        var fill = Box(t, "BarFill", new Vector2(0, -90), new Vector2(620, 26), Theme.Menu.Primary, corner: 13f);
        fill.raycastTarget = false;
        // The fill amount has an effect just for the Filled type; with another type the bar would
        // be drawn at full length from the start.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        Label(t, "Text", "menu.loading", 34, new Vector2(0, -145), new Vector2(600, 56), color: Theme.Menu.Muted);
        // Moves the bar by changing the image's fill amount from the 0 set above, so it needs this
        // reference and not the background.
        var bar = panel.AddComponent<LoadingBar>();
        bar.fill = fill;
        return panel;
    }

    private static GameObject BuildSplash(Transform canvas)
    {
        // Active from the start, so it covers the main menu from the first frame. Disabling the
        // panel is also the signal that starts the show train, so it must not be switched off
        // early.
        var panel = Screen(canvas, "SplashPanel", Theme.Menu.SplashBack, active: true);
        var t = panel.transform;
        Shape(t, "Glow", SpriteShape.Circle, new Vector2(0, 40), new Vector2(760, 520), Color.Rgb(22, 40, 70));
        Shape(t, "Moon", SpriteShape.Circle, new Vector2(330, 190), new Vector2(90, 90), Color.Rgb(250, 236, 200));
        Label(t, "Title", "menu.title", 120, new Vector2(0, 150), new Vector2(1000, 150), color: Theme.Menu.Text, bold: true);
        Label(t, "Subtitle", "menu.subtitle", 40, new Vector2(0, 60), new Vector2(800, 60), color: Theme.Menu.Gold, bold: true);

        // A train standing on the line, seen from the side.
        Shape(t, "Rail", SpriteShape.Rectangle, new Vector2(0, -150), new Vector2(1000, 8), Color.Rgb(150, 160, 178));
        // Twenty-one sleepers, 48 apart, run from x -480 to 480, just inside the rail's ends at
        // -500 and 500.
        for (int i = 0; i < 21; i++)
            Shape(t, "Sleeper" + i, SpriteShape.Rectangle, new Vector2(-480 + i * 48, -160), new Vector2(26, 10), Color.Rgb(90, 70, 52));
        // Positions are the cars' centres: they span -400 to -180, -160 to 60 and 80 to 320, with
        // 20 between them. Changing a width means moving the neighbours.
        SplashCar(t, "Coach2", -290f, 220f, Color.Rgb(196, 44, 40));
        SplashCar(t, "Coach1", -50f, 220f, Color.Rgb(196, 44, 40));
        SplashCar(t, "Engine", 200f, 240f, Color.Rgb(196, 44, 40), engine: true);
        Label(t, "Loading", "menu.splash.loading", 28, new Vector2(0, 70), new Vector2(800, 50), Bottom, Theme.Menu.Muted);
        return panel;
    }

    /// <summary>
    /// Draws one car from flat shapes placed from its centre and derived from its width, so coaches
    /// and the engine share the code. The engine has its front on the right.
    /// </summary>
    private static void SplashCar(Transform parent, string name, float x, float width, Color body, bool engine = false)
    {
        var car = Box(parent, name, new Vector2(x, -100), new Vector2(width, 84), body, corner: 14f);
        car.raycastTarget = false;
        var c = car.transform;
        Shape(c, "Stripe", SpriteShape.Rectangle, new Vector2(0, -22), new Vector2(width, 10), Color.Rgb(240, 226, 190));
        // A coach's window band leaves 18 free at both ends. The engine's is shorter and moved
        // left, from -99 to 51 at a width of 240, which keeps clear of the yellow front starting
        // at 76.
        Box(c, "Windows", new Vector2(engine ? -24 : 0, 12), new Vector2(width - (engine ? 90 : 36), 26), Color.Rgb(28, 36, 52), corner: 6f).raycastTarget = false;
        if (engine)
        {
            // Centred 22 in from the end and 44 wide, so it closes flush with the body. Cab window
            // and lamp come after it in order to be drawn on top.
            Box(c, "Front", new Vector2(width / 2 - 22, 0), new Vector2(44, 84), Color.Rgb(250, 210, 40), corner: 14f).raycastTarget = false;
            Box(c, "Cab", new Vector2(width / 2 - 30, 14), new Vector2(34, 26), Color.Rgb(28, 36, 52), corner: 6f).raycastTarget = false;
            Shape(c, "Lamp", SpriteShape.Circle, new Vector2(width / 2 - 12, -26), new Vector2(14, 14), Color.Rgb(255, 246, 200));
        }
        for (int w = 0; w < 4; w++)
        {
            // The first two wheels count from the left end and the last two from the right, as
            // mirror images: a width of 220 gives -80, -46, 46 and 80.
            float wx = (w < 2 ? -width / 2 + 30 + w * 34 : width / 2 - 64 + (w - 2) * 34);
            Shape(c, "Wheel" + w, SpriteShape.Circle, new Vector2(wx, -46), new Vector2(28, 28), Color.Rgb(40, 42, 48));
        }
    }
}
